namespace Septet.LevelForge.Common;

/// <summary>
/// SplitMix64. Our own generator rather than System.Random, so that the committed levels do not
/// depend on the runtime's choice of algorithm.
/// </summary>
public sealed class ForgeRandom
{
    private ulong _state;

    public ForgeRandom(ulong seed)
    {
        _state = seed;
    }

    /// <summary>A generator for one item (a level) of a run, independent of how many numbers other items drew.</summary>
    public static ForgeRandom For(ulong seed, int item) => new(Mix(seed ^ Mix((ulong)item + 0x632BE59BD9B4E019UL)));

    public ulong NextUInt64()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    /// <summary>A uniform integer in [min, maxExclusive).</summary>
    public int Next(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), $"empty range [{min}, {maxExclusive})");
        }

        var span = (ulong)(maxExclusive - min);
        return min + (int)(NextUInt64() % span);
    }

    public bool Chance(double probability) => (NextUInt64() >> 11) * (1.0 / (1UL << 53)) < probability;

    public void Shuffle<T>(IList<T> items)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = Next(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
