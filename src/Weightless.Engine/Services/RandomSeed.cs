namespace Weightless.Engine;

/// <summary>
/// How a run's seed (<see cref="World.Seed"/>, <c>--seed N</c>) becomes independent streams of
/// randomness. Everything random in the game and its effects makes its generator through
/// <see cref="World.CreateRandom"/>, so a seeded run with a fixed frame time repeats exactly.
/// </summary>
public static class RandomSeed
{
    /// <summary>A seed that mixes <paramref name="seed"/> with <paramref name="stream"/> (stable across processes).</summary>
    public static int Derive(int seed, int stream)
    {
        // SplitMix-style mixing: string.GetHashCode and HashCode are randomised per process.
        ulong z = unchecked((ulong)(uint)seed << 32 | (uint)stream) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return unchecked((int)(z ^ (z >> 31)));
    }
}
