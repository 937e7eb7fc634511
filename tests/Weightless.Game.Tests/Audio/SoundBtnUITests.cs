/*
 * Checks the sound button against the real switch: its icon, the saved preference and the click it
 * plays. Build places the players and the button on one object and steps a frame so that the
 * button binds; clicks are then raised through OnClick, and Mix shows whether they can be heard.
 * The statics of AudioManager are reset around every test, as they outlive the world.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;

namespace Weightless.Game.Tests.Audio;

public sealed class SoundBtnUITests : IDisposable
{
    readonly string _prefsPath = Path.Combine(Path.GetTempPath(), $"weightless-soundbtn-{Guid.NewGuid():N}.json");
    readonly HeadlessRunner _run;

    /// <summary>
    /// Only four samples long, so one Mix(4) plays it to its end.
    /// </summary>
    static readonly AudioClip Click = new("click", [0.25f, 0.25f, 0.25f, 0.25f], AudioSystem.DefaultSampleRate);

    public SoundBtnUITests()
    {
        AudioManager.ResetStatics();
        _run = new HeadlessRunner(prefs: new Preferences(_prefsPath));
    }

    public void Dispose()
    {
        _run.Dispose();
        AudioManager.ResetStatics();
        File.Delete(_prefsPath);
    }

    SoundBtnUI Build(World world)
    {
        var scene = new SceneObject(world, "Canvas");
        // No music is added, so whatever the mixer returns comes from the click alone.
        AudioSetup.AddTo(scene, [], [Click]);
        var button = AudioSetup.AddSoundButton(scene, new Vector2(1, 1), new Vector2(-24, -24));
        button.btnImg!.Sprite = null; // whatever the picture was built with: the switch must set it
        _run.Step(); // first frame: the button binds to the switch
        return button;
    }

    float[] Mix(int samples)
    {
        var buffer = new float[samples];
        _run.World.GetSystem<AudioSystem>().Mix(buffer);
        return buffer;
    }

    static AudioSource Effects => SFXManager.Instance!.audiosource;

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_button_shows_the_saved_switch_from_its_first_frame(int? saved, bool on)
    {
        // Null leaves the key unset, which covers the default of on. A value has to be stored
        // before Build, where the switch is first read.
        if (saved is int value) _run.World.Prefs.SetInt(AudioManager.SoundOnKey, value);
        var button = Build(_run.World);
        Assert.Same(on ? SoundIcons.On : SoundIcons.Off, button.btnImg!.Sprite);
    }

    [Fact]
    public void Each_click_flips_and_saves_the_switch_shows_it_and_plays_the_click_only_audibly_when_on()
    {
        var button = Build(_run.World);

        button.btn!.OnClick.Invoke();
        Assert.False(AudioManager.SoundOn);
        Assert.Equal(0, _run.World.Prefs.GetInt(AudioManager.SoundOnKey, -1));
        Assert.Same(SoundIcons.Off, button.btnImg!.Sprite);
        Assert.Equal(1, Effects.OneShotCount);                 // the click plays ...
        Assert.All(Mix(4), s => Assert.Equal(0f, s));          // ... silently
        Assert.Equal(1, _run.Log.CountOf("AudioManager:PlaySFXclick"));

        button.btn.OnClick.Invoke();
        Assert.True(AudioManager.SoundOn);
        Assert.Equal(1, _run.World.Prefs.GetInt(AudioManager.SoundOnKey, -1));
        Assert.Same(SoundIcons.On, button.btnImg.Sprite);
        // One click's level, not 0.5: the earlier muted click was used up by the previous Mix(4)
        // and does not overlap this one.
        Assert.All(Mix(4), s => Assert.Equal(0.25f, s));
    }

    [Fact]
    public void A_button_left_behind_by_a_scene_change_stays_bound_harmlessly()
    {
        var old = Build(_run.World);
        // The empty scene destroys the old button, but its binding to the static switch remains.
        _run.World.LoadScene(w => { });
        var fresh = AudioSetup.AddSoundButton(new SceneObject(_run.World, "Canvas"), new Vector2(1, 1), Vector2.Zero);
        // The new button binds in its first frame; without this step it would miss the switch
        // below.
        _run.Step();

        AudioManager.Switch();
        Assert.True(old.IsDestroyed);
        Assert.Same(SoundIcons.Off, fresh.btnImg!.Sprite);
        // The old button's listener is still reached by the switch, so it has to cope with being
        // destroyed without throwing.
        Assert.Equal(0, _run.Log.ExceptionCount);
    }
}
