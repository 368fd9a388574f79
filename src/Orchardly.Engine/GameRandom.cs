namespace Orchardly.Platform;

/// <summary>
/// Uniform random numbers from a seedable generator (xoshiro128**), so that a test, the playing
/// bot or a replay with the same seed sees the same game. Integer draws are from half-open
/// ranges [low, high).
/// </summary>
public sealed class GameRandom
{
    uint s0, s1, s2, s3;

    public GameRandom(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        // SplitMix64 spreads any seed, 0 included, over the four words of state.
        ulong x = seed;
        ulong Next()
        {
            x += 0x9E3779B97F4A7C15UL;
            ulong z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
        ulong a = Next(), b = Next();
        s0 = (uint)a; s1 = (uint)(a >> 32); s2 = (uint)b; s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    public uint NextUInt()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    /// <summary>
    /// The generator's whole state: saved when a level begins and put back to replay it. An
    /// all-zero state is the one a generator of this kind can never leave, so it is refused.
    /// </summary>
    public (uint, uint, uint, uint) State
    {
        get => (s0, s1, s2, s3);
        set
        {
            if ((value.Item1 | value.Item2 | value.Item3 | value.Item4) == 0) throw new ArgumentException("a random state can not be all zero");
            (s0, s1, s2, s3) = value;
        }
    }

    /// <summary>
    /// A new generator seeded from this one's present state and <paramref name="salt"/>, leaving
    /// this one untouched: for draws (such as the hint search's colour order) whose number
    /// depends on when they happen, so that they never shift the draws the rules make.
    /// </summary>
    public GameRandom Fork(ulong salt)
    {
        ulong a = ((ulong)s1 << 32 | s0) ^ salt * 0x9E3779B97F4A7C15UL;
        ulong b = (ulong)s3 << 32 | s2;
        return new GameRandom(a ^ (b * 0xBF58476D1CE4E5B9UL) ^ (b >> 29));
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>An integer drawn uniformly from [low, high); <paramref name="low"/> when the range is empty.</summary>
    public int Range(int low, int high)
    {
        if (high <= low) return low;
        uint span = (uint)((long)high - low);
        // Lemire's multiply-and-reject: no modulo bias.
        ulong m = (ulong)NextUInt() * span;
        uint l = (uint)m;
        if (l < span)
        {
            uint threshold = (uint)(-span) % span;
            while (l < threshold)
            {
                m = (ulong)NextUInt() * span;
                l = (uint)m;
            }
        }
        return (int)(low + (long)(m >> 32));
    }

    /// <summary>A float in [0, 1).</summary>
    public float value => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * ((NextUInt() >> 8) * (1f / ((1 << 24) - 1)));
}

/// <summary>The current host's game random numbers, for game code.</summary>
public static class Rng
{
    public static int Range(int low, int high) => GameHost.Current.random.Range(low, high);
    public static float Range(float min, float max) => GameHost.Current.random.Range(min, max);
    public static float value => GameHost.Current.random.value;
}
