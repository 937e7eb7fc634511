namespace Weightless.Engine;

/// <summary>
/// One clip being played: its position in 32.32 fixed point source samples, so mixing sample
/// by sample and skipping a whole block land on exactly the same position.
/// </summary>
internal struct Voice
{
    const int FractionBits = 32;
    const float FractionScale = 1f / (1L << FractionBits);

    public AudioClip? Clip;
    public long Position;
    public float Gain;

    /// <summary>Sounding when the game paused: it fades out with the pause, waits where it stopped, and fades back in.</summary>
    public bool Held;

    public Voice(AudioClip clip, float gain)
    {
        Clip = clip;
        Position = 0;
        Gain = gain;
    }

    public readonly bool IsEmpty => Clip is null;

    public readonly float Seconds => Clip is null ? 0f : (float)((Position >> FractionBits) / (double)Clip.SampleRate);

    public void Seek(float seconds)
    {
        if (Clip is null) return;
        long sample = (long)Math.Clamp(seconds * (double)Clip.SampleRate, 0, Math.Max(0, Clip.SampleCount - 1));
        Position = sample << FractionBits;
    }

    static long StepFor(AudioClip clip, int outputRate) => ((long)clip.SampleRate << FractionBits) / outputRate;

    /// <summary>
    /// Adds <paramref name="output"/>.Length samples times <paramref name="gain"/> to the output
    /// (resampled linearly to <paramref name="outputRate"/>). Returns false once a voice that does
    /// not loop has run past its last sample.
    /// </summary>
    public bool MixInto(Span<float> output, float gain, bool loop, int outputRate)
    {
        if (gain == 0f) return Skip(output.Length, loop, outputRate);
        return Mix(output, gain, 0f, loop, outputRate);
    }

    /// <summary>
    /// As <see cref="MixInto"/>, with the gain going in a straight line from <paramref name="from"/>
    /// to <paramref name="to"/> across the block (a fade without steps).
    /// </summary>
    public bool MixRamp(Span<float> output, float from, float to, bool loop, int outputRate)
    {
        if (from == to) return MixInto(output, from, loop, outputRate);
        return Mix(output, from, (to - from) / output.Length, loop, outputRate);
    }

    // One loop for steady and fading gains: a slope of 0 gives exactly gain × sample.
    bool Mix(Span<float> output, float gain, float slope, bool loop, int outputRate)
    {
        var clip = Clip!;
        float[] data = clip.Data;
        long count = data.Length;
        if (count == 0) return false;
        long end = count << FractionBits;
        long step = StepFor(clip, outputRate);
        long pos = Position;
        for (int i = 0; i < output.Length; i++)
        {
            long index = pos >> FractionBits;
            float frac = (pos & 0xFFFFFFFFL) * FractionScale;
            float a = data[index];
            // Past the last sample a loop blends into the first one, so the seam stays smooth.
            float b = index + 1 < count ? data[index + 1] : loop ? data[0] : 0f;
            output[i] += (a + (b - a) * frac) * (gain + slope * i);
            pos += step;
            if (pos >= end)
            {
                if (!loop)
                {
                    Position = end;
                    return false;
                }
                pos %= end;
            }
        }
        Position = pos;
        return true;
    }

    /// <summary>Moves on by <paramref name="frames"/> output samples without making sound.</summary>
    public bool Skip(int frames, bool loop, int outputRate)
    {
        var clip = Clip!;
        long count = clip.Data.Length;
        if (count == 0) return false;
        long end = count << FractionBits;
        Position += StepFor(clip, outputRate) * frames;
        if (Position < end) return true;
        if (!loop)
        {
            Position = end;
            return false;
        }
        Position %= end;
        return true;
    }
}
