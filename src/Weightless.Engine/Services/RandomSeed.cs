namespace Weightless.Engine;

/// <summary>
/// The seed of this run's randomness (<c>--seed N</c>). Everything random in the game and its
/// effects makes its generator through <see cref="Create"/>, so a seeded run with a fixed frame
/// time repeats exactly.
/// </summary>
public static class RandomSeed
{
    /// <summary>Set once at start; unseeded runs take the clock.</summary>
    public static int Value { get; set; } = Environment.TickCount;

    /// <summary>A generator for one independent stream (pass a constant per user of randomness).</summary>
    public static Random Create(int stream) => new(Derive(stream));

    /// <summary>A seed that mixes <see cref="Value"/> with <paramref name="stream"/> (stable across processes).</summary>
    public static int Derive(int stream)
    {
        // SplitMix-style mixing: string.GetHashCode and HashCode are randomised per process.
        ulong z = unchecked((ulong)(uint)Value << 32 | (uint)stream) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return unchecked((int)(z ^ (z >> 31)));
    }
}
