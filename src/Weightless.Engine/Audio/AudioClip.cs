namespace Weightless.Engine;

/// <summary>
/// A sound as mono 32-bit float samples (-1 to 1) at its own sample rate. Clips are shared
/// assets: any number of sources may play one at once, each with its own play position.
/// </summary>
public sealed class AudioClip : Asset
{
    readonly float[] _samples;

    /// <summary>Makes a clip of <paramref name="samples"/>; the clip keeps the array, so do not change it afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;
}
