/*
 * Checks the generated sounds as plain sample data: repeatable, within a loudness range, silent at
 * the edges for effects, and continuous across the loop for the theme. Names feeds the shared
 * test, where Builder makes a new clip and Shared returns the one held by Sounds, so the two can
 * be compared. The last test repeats the loop check through the real mixer.
 */
using Weightless.Engine;
using Weightless.Game.Art;

namespace Weightless.Game.Tests.Audio;

public class SoundsTests
{
    public static TheoryData<string> Names => ["theme", "click", "pop", "success", "failure"];

    /// <summary>
    /// The last arm takes any other name as "failure", so a new entry in Names needs its own arm
    /// here and in Shared.
    /// </summary>
    static Func<AudioClip> Builder(string name) => name switch
    {
        "theme" => Sounds.BuildTheme,
        "click" => Sounds.BuildClick,
        "pop" => Sounds.BuildPop,
        "success" => Sounds.BuildSuccess,
        _ => Sounds.BuildFailure,
    };

    static AudioClip Shared(string name) => name switch
    {
        "theme" => Sounds.Theme,
        "click" => Sounds.Click,
        "pop" => Sounds.Pop,
        "success" => Sounds.Success,
        _ => Sounds.Failure,
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_the_same_every_time_audible_and_never_clips(string name)
    {
        var clip = Shared(name);
        var again = Builder(name)();
        // Exact equality per sample, so a builder may not draw on unseeded randomness or on state
        // left by an earlier build.
        Assert.Equal(clip.Samples.ToArray(), again.Samples.ToArray());
        Assert.Equal(Sounds.SampleRate, clip.SampleRate);

        double sumSquares = 0;
        float peak = 0;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            sumSquares += s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }
        Assert.InRange(peak, 0.3f, 0.6f);
        // The root mean square measures overall loudness; the peak alone would let through a clip
        // with one spike and near silence elsewhere.
        Assert.True(Math.Sqrt(sumSquares / clip.SampleCount) > 0.03, "too quiet");
    }

    [Theory]
    [InlineData("click", 0.1f)]
    [InlineData("pop", 0.3f)]
    [InlineData("success", 2f)]
    [InlineData("failure", 2f)]
    public void Effects_are_short_and_start_and_end_in_silence(string name, float longest)
    {
        var clip = Shared(name);
        Assert.InRange(clip.Length, 0.02f, longest);
        Assert.True(Math.Abs(clip.Samples[0]) < 1e-3f && Math.Abs(clip.Samples[^1]) < 1e-3f, "a pop at the edge");
    }

    [Fact]
    public void The_theme_loops_without_a_click_at_the_seam()
    {
        var s = Sounds.Theme.Samples;
        Assert.InRange(Sounds.Theme.Length, 8f, 16f);

        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The 99th percentile of the sample-to-sample steps, so that a few sharp attacks do not
        // loosen the limit. With 1000 steps it is entry 990 of the sorted list.
        float ordinary = steps[(int)(steps.Length * 0.99)];
        // Across the seam the wave moves like anywhere inside: no jump, and no kink either.
        Assert.True(Math.Abs(s[0] - s[^1]) <= ordinary, $"seam step {Math.Abs(s[0] - s[^1])} vs {ordinary}");
        // Compares the first step after the seam with the last step before it; a large difference
        // is a kink, even where the two end values meet.
        float slopeChange = Math.Abs((s[1] - s[0]) - (s[^1] - s[^2]));
        Assert.True(slopeChange <= ordinary, $"seam slope change {slopeChange} vs {ordinary}");
    }

    [Fact]
    public void The_theme_plays_through_the_mixer_seamlessly_across_its_loop()
    {
        using var world = new World();
        var src = new SceneObject("music").AddComponent<AudioSource>();
        src.Loop = true;
        src.Clip = Sounds.Theme;
        src.Play();
        int n = Sounds.Theme.SampleCount;
        var mixer = world.GetSystem<AudioSystem>();
        // Skips to ten samples before the end, so the 20 mixed samples straddle the seam: ten from
        // the tail, then ten from the start.
        mixer.Advance(n - 10);
        var around = new float[20];
        mixer.Mix(around);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(Sounds.Theme.Samples[n - 10 + i], around[i]);
            Assert.Equal(Sounds.Theme.Samples[i], around[10 + i]);
        }
    }
}
