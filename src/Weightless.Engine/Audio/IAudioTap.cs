namespace Weightless.Engine;

/// <summary>
/// Hears every sample the mixer makes, in order, frame by frame: exactly what goes to the sound
/// device, or what would go to it when there is none. A recorder to a file is one.
/// </summary>
public interface IAudioTap
{
    /// <summary>The next <paramref name="samples"/> of the mix (mono, at the mixer's rate); the span is only valid during the call.</summary>
    void Write(ReadOnlySpan<float> samples);
}
