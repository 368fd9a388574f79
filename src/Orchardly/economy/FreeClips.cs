using System.Globalization;

namespace Orchardly;

/// <summary>
/// The cap on free coin clips (the shop's and the gift's together): so many an hour and so many a
/// day, counted from the clips that paid. The moments are kept in the settings, so closing the
/// game does not reset the count.
/// </summary>
public static class FreeClips
{
    public const string Key = "freeClipTimes";

    static int PerHour => Prices.ClipsPerHour.amount;
    static int PerDay => Prices.ClipsPerDay.amount;

    /// <summary>The paid clips of the last day, oldest first (stored as whole seconds since 2000).</summary>
    static List<DateTime> Recent(GameHost host)
    {
        var now = host.Now;
        var list = new List<DateTime>();
        foreach (var part in host.settings.GetString(Key, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out long s) || s < 0 || s > 10_000_000_000L) continue;
            var t = Epoch.AddSeconds(s);
            // A moment ahead of the clock (the clock was put back) counts as now, never as a day ahead.
            if (t > now) t = now;
            if (now - t < TimeSpan.FromDays(1)) list.Add(t);
        }
        list.Sort();
        return list;
    }

    static readonly DateTime Epoch = new(2000, 1, 1);

    /// <summary>A free clip may be played now.</summary>
    public static bool Available(GameHost host) => NextAt(host) == null;

    /// <summary>When the next free clip may be played, or null when one may be now.</summary>
    public static DateTime? NextAt(GameHost host)
    {
        var now = host.Now;
        var day = Recent(host);
        DateTime? next = null;
        if (day.Count >= PerDay) next = day[day.Count - PerDay] + TimeSpan.FromDays(1);
        var hour = day.Where(t => now - t < TimeSpan.FromHours(1)).ToList();
        if (hour.Count >= PerHour)
        {
            var h = hour[hour.Count - PerHour] + TimeSpan.FromHours(1);
            if (next == null || h > next) next = h;
        }
        return next;
    }

    /// <summary>The wait for the next free clip as the shop shows it: "12:05", or "3:12:05" past an hour.</summary>
    public static string WaitText(GameHost host)
    {
        var at = NextAt(host);
        if (at == null) return "";
        var left = at.Value - host.Now;
        int seconds = Math.Max(0, (int)Math.Ceiling(left.TotalSeconds));
        int h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        return h > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", h, m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s);
    }

    /// <summary>A clip has paid: it counts against the cap.</summary>
    public static void Record(GameHost host)
    {
        var kept = Recent(host);
        kept.Add(host.Now);
        host.settings.SetString(Key, string.Join(",", kept.Select(t => ((long)(t - Epoch).TotalSeconds).ToString(CultureInfo.InvariantCulture))));
        host.settings.Save();
    }
}
