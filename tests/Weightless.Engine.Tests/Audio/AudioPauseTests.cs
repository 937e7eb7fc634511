/*
 * Checks what a world pause does to sound by stepping a world and reading the samples its mixer
 * sends out. Run empties the output queue after each frame, so its result covers just the stretch
 * it was asked to play. A pause takes time: one more frame plays in full, then the gain falls to
 * zero and the playing position stands still until Resume. The tests therefore run past the fade
 * before they compare positions.
 */
using Weightless.Engine;

namespace Weightless.Engine.Tests.Audio;

public class AudioPauseTests
{
    const int Rate = AudioSystem.DefaultSampleRate;
    const float Frame = 1f / 60f;

    /// <summary>
    /// A sine that advances 0.05 radians a sample repeats about every 126 samples, so a frame holds
    /// whole periods and its peak comes out close to level.
    /// </summary>
    static AudioClip Tone(string name, float seconds, float level)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = level * MathF.Sin(i * 0.05f);
        return new AudioClip(name, s, Rate);
    }

    static AudioSource Source(World world, string name)
    {
        var src = new SceneObject(world, name).AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        return src;
    }

    /// <summary>Runs frames and returns the loudest sample the mixer sent out during them.</summary>
    static float Run(World world, AudioOutputQueue output, float seconds)
    {
        float peak = 0f;
        var block = new float[output.Capacity];
        // Rounded because the float division can land just under a whole count: 0.2 seconds must
        // give 12 frames, not 11.
        for (int f = 0; f < (int)MathF.Round(seconds / Frame); f++)
        {
            world.Frame(Frame);
            int n = output.Read(block);
            // The block is reused, so samples past n are left over from earlier frames and must
            // not count.
            for (int i = 0; i < n; i++) peak = MathF.Max(peak, MathF.Abs(block[i]));
        }
        return peak;
    }

    [Fact]
    public void A_pause_fades_out_what_sounds_keeps_its_place_plays_new_sounds_and_a_resume_fades_it_back_in_from_there()
    {
        using var world = new World();
        world.Clock.FixedFrameTime = Frame;
        var mixer = world.GetSystem<AudioSystem>();
        var output = mixer.AttachOutput(Rate);
        var music = Source(world, "music");
        music.Loop = true;
        music.Clip = Tone("theme", 30f, 0.5f);
        music.Play();
        var effects = Source(world, "effects");
        Run(world, output, 1f);
        float playedBefore = music.Time;

        world.Pause();
        Run(world, output, AudioSystem.PauseFadeSeconds + 0.1f); // the let-go frame, then the fade
        float whereItStopped = music.Time;
        Assert.Equal(0f, mixer.PauseGain);
        Assert.InRange(whereItStopped - playedBefore, AudioSystem.PauseFadeSeconds - 0.05f, AudioSystem.PauseFadeSeconds + 0.1f);

        float silence = Run(world, output, 2f);
        Assert.Equal(0f, silence);
        Assert.Equal(whereItStopped, music.Time);

        effects.PlayOneShot(Tone("click", 0.1f, 0.4f)); // the menu's click sounds at once, at full level
        float click = Run(world, output, 0.2f);
        // The music is held at zero gain, so this peak is the click's own 0.4; a pause gain
        // applied to new sounds would push it below the range.
        Assert.InRange(click, 0.39f, 0.41f);
        Assert.Equal(0, effects.OneShotCount);
        Assert.Equal(whereItStopped, music.Time);

        world.Resume();
        Run(world, output, AudioSystem.ResumeFadeSeconds + 0.05f);
        Assert.Equal(1f, mixer.PauseGain);
        Assert.InRange(music.Time - whereItStopped, AudioSystem.ResumeFadeSeconds, AudioSystem.ResumeFadeSeconds + 0.1f);
        float back = Run(world, output, 0.5f);
        Assert.InRange(back, 0.49f, 0.51f);

        // Over: a second pause holds the music again from where it plays now.
        world.Pause();
        Run(world, output, 1f);
        float second = music.Time;
        Run(world, output, 1f);
        Assert.Equal(second, music.Time);
    }

    [Fact]
    public void The_fade_goes_down_in_a_line_without_steps_between_frames()
    {
        using var world = new World();
        world.Clock.FixedFrameTime = Frame;
        var mixer = world.GetSystem<AudioSystem>();
        var output = mixer.AttachOutput(Rate);
        var hum = Source(world, "hum");
        hum.Loop = true;
        // A constant signal turns the output into the gain curve itself: a sample of 0.25 means a
        // gain of one half.
        var flat = new float[Rate];
        Array.Fill(flat, 0.5f);
        hum.Clip = new AudioClip("flat", flat, Rate);
        hum.Play();
        Run(world, output, 0.1f);
        world.Pause();
        world.Frame(Frame); // the let-go frame
        // Read and dropped, so that faded starts where the fade does.
        output.Read(new float[output.Capacity]);

        var faded = new List<float>();
        var block = new float[output.Capacity];
        for (int f = 0; f < 40; f++)
        {
            world.Frame(Frame);
            int n = output.Read(block);
            for (int i = 0; i < n; i++) faded.Add(block[i]);
        }

        float perSample = 0.5f / (AudioSystem.PauseFadeSeconds * Rate);
        Assert.Equal(0.5f, faded[0], 2);
        // A straight fade loses perSample at each step, with a little room for float error. A gain
        // set once per frame would drop a whole frame's worth at the border, and a rise would come
        // out negative; both fail.
        for (int i = 1; i < faded.Count; i++)
            Assert.InRange(faded[i - 1] - faded[i], 0f, perSample * 1.01f + 1e-6f);
        Assert.Equal(0f, faded[^1]);
    }
}
