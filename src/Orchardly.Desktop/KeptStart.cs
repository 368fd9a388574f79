namespace Orchardly.Desktop;

/// <summary>
/// Decides how much of a frame's start is copied from a picture kept from earlier frames instead
/// of drawn again. The backdrop and the board's tiles come first in the order and stay as they
/// are while the pieces above them move: once the same draws have started two frames running,
/// the picture after them is kept, and each frame after copies it (one plain copy of the view)
/// for as long as its first draws are still those, then draws the rest over it.
///
/// Each draw is known by a key that holds everything that decides its pixels; two frames whose
/// first draws have equal keys draw the same pixels there. A kept start that grows (more draws
/// settle) is drawn again only once it has been longer for a while, and one that keeps breaking
/// soon after it was kept is left for a while, so a start that changes every few frames costs no
/// more than drawing it.
/// </summary>
public sealed class KeptStart<TKey> where TKey : IEquatable<TKey>
{
    /// <summary>A start is worth keeping when its draws cover at least this many views' worth of pixels.</summary>
    public const double KeepAtLeast = 0.75;
    /// <summary>A kept start grows when it could grow by this many views' worth ...</summary>
    public const double GrowAtLeast = 0.25;
    /// <summary>... for this many frames in a row.</summary>
    public const int GrowAfter = 20;
    /// <summary>A kept start broken within this many frames of being kept ...</summary>
    public const int BrokenSoon = 10;
    /// <summary>... is not kept again for this many.</summary>
    public const int Rest = 60;

    TKey[] last = new TKey[256], kept = new TKey[256];
    int lastCount, keptCount;
    long frame, keptAt, restUntil;
    int longer;

    /// <summary>How many draws the kept picture holds; 0 when there is none.</summary>
    public int Kept => keptCount;

    /// <summary>Forgets the kept picture (the view changed size).</summary>
    public void Forget()
    {
        keptCount = 0;
        lastCount = 0;
    }

    /// <summary>
    /// This frame's draws in order, by key, with the share of the view each covers; none from
    /// <paramref name="keepable"/> on may be kept (they depend on more than their key). Returns how
    /// many leading draws come from the kept picture; <paramref name="redraw"/> says it must first
    /// be drawn anew with them.
    /// </summary>
    public int Plan(ReadOnlySpan<TKey> keys, ReadOnlySpan<double> shares, int keepable, out bool redraw)
    {
        frame++;
        redraw = false;
        int limit = Math.Min(keepable, keys.Length);
        int common = Same(keys, last.AsSpan(0, lastCount), limit);
        bool valid = keptCount > 0 && keptCount <= limit && Same(keys, kept.AsSpan(0, keptCount), keptCount) == keptCount;
        int use = 0;
        if (valid)
        {
            use = keptCount;
            longer = common > keptCount && Share(shares, keptCount, common) >= GrowAtLeast ? longer + 1 : 0;
            if (longer >= GrowAfter) use = Keep(keys, common, out redraw);
        }
        else
        {
            if (keptCount > 0 && frame - keptAt < BrokenSoon) restUntil = frame + Rest;
            keptCount = 0;
            longer = 0;
            if (frame >= restUntil && common > 0 && Share(shares, 0, common) >= KeepAtLeast) use = Keep(keys, common, out redraw);
        }
        Remember(ref last, ref lastCount, keys);
        return use;
    }

    int Keep(ReadOnlySpan<TKey> keys, int count, out bool redraw)
    {
        Remember(ref kept, ref keptCount, keys[..count]);
        keptAt = frame;
        longer = 0;
        redraw = true;
        return count;
    }

    static void Remember(ref TKey[] into, ref int count, ReadOnlySpan<TKey> keys)
    {
        if (into.Length < keys.Length) into = new TKey[keys.Length * 2];
        keys.CopyTo(into);
        count = keys.Length;
    }

    // How many leading keys of both are equal, up to limit.
    static int Same(ReadOnlySpan<TKey> a, ReadOnlySpan<TKey> b, int limit)
    {
        int n = Math.Min(limit, Math.Min(a.Length, b.Length));
        for (int k = 0; k < n; k++)
            if (!a[k].Equals(b[k])) return k;
        return n;
    }

    static double Share(ReadOnlySpan<double> shares, int from, int to)
    {
        double sum = 0;
        for (int k = from; k < to && k < shares.Length; k++) sum += shares[k];
        return sum;
    }
}
