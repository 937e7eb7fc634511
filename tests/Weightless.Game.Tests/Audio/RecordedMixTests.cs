using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Audio;

/// <summary>
/// The game's mix as the sound device would get it, taken from the mixer of a headless main scene:
/// the switch silences the music without losing its place, and the button's click sounds where it
/// is pressed.
/// </summary>
public sealed class RecordedMixTests : GameTest
{
    const int SamplesPerFrame = AudioSystem.DefaultSampleRate / 60;

    sealed class Recording : IAudioTap
    {
        public List<float> Samples { get; } = [];
        public List<int> BlockStarts { get; } = [];

        public void Write(ReadOnlySpan<float> samples)
        {
            BlockStarts.Add(Samples.Count);
            foreach (float s in samples) Samples.Add(s);
        }
    }

    /// <summary>A fresh start of the game with the sound switch saved as given, recorded from its first frame.</summary>
    Recording StartRecorded(bool soundOn)
    {
        NewRunner();
        World.Prefs.SetInt(AudioManager.SoundOnKey, soundOn ? 1 : 0);
        var recording = new Recording();
        World.GetSystem<AudioSystem>().Tap = recording;
        World.LoadScene(MainScene.Build);
        Runner.Step();
        return recording;
    }

    static float MusicTime => BGMManager.Instance!.audiosource.Time;

    [Fact]
    public void With_the_switch_off_the_mix_is_silent_while_the_music_keeps_its_place()
    {
        var on = StartRecorded(soundOn: true);
        Runner.Step(299);
        float onTime = MusicTime;

        var off = StartRecorded(soundOn: false);
        Runner.Step(299);

        Assert.Equal(300 * SamplesPerFrame, off.Samples.Count);
        Assert.All(off.Samples, s => Assert.Equal(0f, s));
        Assert.Contains(on.Samples, s => Math.Abs(s) > 0.05f);
        Assert.Equal(onTime, MusicTime);
    }

    [Fact]
    public void Switched_on_mid_run_the_music_comes_back_exactly_where_it_would_have_been()
    {
        var always = StartRecorded(soundOn: true);
        Runner.Step(399);

        var late = StartRecorded(soundOn: false);
        Runner.Step(199);
        AudioManager.SoundOn = true;
        Runner.Step(200);

        int from = late.BlockStarts[200];
        Assert.All(late.Samples.Take(from), s => Assert.Equal(0f, s));
        Assert.Equal(always.Samples.Skip(from), late.Samples.Skip(from));
    }

    [Fact]
    public void The_sound_button_clicks_in_the_frame_it_turns_the_sound_on_and_is_silent_turning_it_off()
    {
        // Off by the button: from its frame on nothing sounds, its own click included.
        var byButton = StartRecorded(soundOn: true);
        Runner.Step(60);
        int offFrame = TapSoundButton();
        Assert.False(AudioManager.SoundOn);
        Runner.Step(30);
        Assert.All(byButton.Samples.Skip(byButton.BlockStarts[offFrame - 1]), s => Assert.Equal(0f, s));

        int onFrame = TapSoundButton();
        Assert.True(AudioManager.SoundOn);
        Runner.Step(30);

        // The same run with the switch set in code at that frame: only the click tells them apart.
        var byCode = StartRecorded(soundOn: true);
        Runner.Step(offFrame - 2);
        AudioManager.SoundOn = false;
        Runner.Step(onFrame - offFrame);
        AudioManager.SoundOn = true;
        Runner.Step(byButton.BlockStarts.Count - Runner.Frame);

        int firstDifference = FirstDifference(byButton.Samples, byCode.Samples);
        int block = byButton.BlockStarts[onFrame - 1];
        Assert.InRange(firstDifference, block, block + SamplesPerFrame - 1);
    }

    /// <summary>Presses and releases on the sound button; returns the frame its click was played in.</summary>
    int TapSoundButton()
    {
        var button = World.Find("SoundBtn")!;
        var rt = RectTransform.Of(button);
        var canvas = button.GetComponent<Graphic>()!.Canvas;
        Vector2 at = RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, rt.WorldCenter);
        int clicks = LogCount("AudioManager:PlaySFXclick");
        Runner.Input.PressAt(Runner.Frame + 1, at);
        Runner.Input.ReleaseAt(Runner.Frame + 3, at);
        Assert.True(Runner.StepUntil(() => LogCount("AudioManager:PlaySFXclick") > clicks, 10), "the button did not click");
        return Runner.Frame;
    }

    static int FirstDifference(List<float> a, List<float> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return i;
        return n;
    }
}
