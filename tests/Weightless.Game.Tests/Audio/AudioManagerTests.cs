/*
 * Exercises AudioManager, BGMManager and SFXManager by building them into a headless world and
 * reading the mixed samples back from AudioSystem. Each test starts with a fresh world over its
 * own preferences file; Build then adds the players, and Mix pulls samples, which also moves
 * playback forward. AudioManager keeps static state that outlives a world, so it is reset before
 * the world is created and again after it is disposed. The clips hold one constant level each, so
 * a mixed sample is simply the sum of the levels sounding at that moment.
 */
using Weightless.Engine;

namespace Weightless.Game.Tests.Audio;

/// <summary>The sound players and the switch, with tiny fixture clips so each mix is easy to predict.</summary>
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own file. The file must outlast a single runner,
    /// because the restart test opens it a second time.
    /// </summary>
    readonly string _prefsPath = Path.Combine(Path.GetTempPath(), $"weightless-audio-{Guid.NewGuid():N}.json");
    /// <summary>
    /// Not readonly: the restart test replaces the runner halfway, and Dispose then cleans up
    /// whichever one is current.
    /// </summary>
    HeadlessRunner _run;

    /// <summary>
    /// The levels 0.5, 0.25 and 0.125 are exact in binary and every combination has a different
    /// sum, so a mixed value tells which clips sound: 0.625 can only be theme plus pop.
    /// </summary>
    static readonly AudioClip Theme = Constant("theme", 0.5f, 1000);
    static readonly AudioClip Click = Constant("click", 0.25f, 100);
    static readonly AudioClip Pop = Constant("pop", 0.125f, 100);
    static readonly AudioClip Jingle = Constant("jingle", 0.1f, 100);

    public AudioManagerTests()
    {
        // The reset comes first so that the new world never meets a switch value, listener or
        // player left by an earlier test.
        AudioManager.ResetStatics();
        _run = new HeadlessRunner(prefs: new Preferences(_prefsPath));
    }

    public void Dispose()
    {
        _run.Dispose();
        AudioManager.ResetStatics();
        // File.Delete does nothing when the file is absent, so a test that saved no preferences
        // still cleans up without an error.
        File.Delete(_prefsPath);
    }

    /// <summary>
    /// Read through _run each time, so after a restart the helpers below work on the new world.
    /// </summary>
    World World => _run.World;
    Preferences Prefs => World.Prefs;

    static AudioClip Constant(string name, float value, int count)
    {
        var s = new float[count];
        Array.Fill(s, value);
        return new AudioClip(name, s, AudioSystem.DefaultSampleRate);
    }

    /// <summary>
    /// Null means the default theme, while an empty list is passed on as it is and gives a player
    /// without music. The order of the three effects sets their indices, so 3 is the first index
    /// out of range.
    /// </summary>
    AudioManager Build(List<AudioClip>? music = null)
    {
        var scene = new SceneObject(World, "Managers");
        return AudioSetup.AddTo(scene, music ?? [Theme], [Click, Pop, Jingle]);
    }

    /// <summary>
    /// Mixing is not a mere look: the sources advance by the number of samples asked for, so
    /// successive calls return successive stretches of sound.
    /// </summary>
    float[] Mix(int samples)
    {
        var buffer = new float[samples];
        World.GetSystem<AudioSystem>().Mix(buffer);
        return buffer;
    }

    /// <summary>
    /// Looked up on every use, so it follows a reset and rebuild; it needs Build to have run, as
    /// Instance is null before that.
    /// </summary>
    static AudioSource MusicSource => BGMManager.Instance!.audiosource;
    static AudioSource EffectSource => SFXManager.Instance!.audiosource;

    [Fact]
    public void First_start_turns_the_switch_on_saves_it_and_loops_the_first_track_at_full_volume()
    {
        Build([Theme, Pop]);

        Assert.True(AudioManager.SoundOn);
        // The fallback of -1 tells a key that was never saved from a saved 0 or 1.
        Assert.Equal(1, Prefs.GetInt(AudioManager.SoundOnKey, -1));
        Assert.Equal(1f, MusicSource.Volume);
        Assert.Equal(1f, EffectSource.Volume);
        Assert.Same(Theme, MusicSource.Clip);
        Assert.True(MusicSource.IsPlaying && MusicSource.Loop);
        Assert.False(EffectSource.PlayOnAwake || EffectSource.Loop);
        Assert.Equal(AudioType.BGM, BGMManager.Instance!.Kind);
        Assert.Equal(AudioType.SFX, SFXManager.Instance!.Kind);
        Assert.Equal(1, World.Log.CountOf("AudioManager:PlayBgmtheme"));

        // Looping: three clip lengths later it still sounds.
        Assert.All(Mix(3000), s => Assert.Equal(0.5f, s));
        Assert.True(MusicSource.IsPlaying);
    }

    [Fact]
    public void Switching_off_saves_it_silences_both_players_and_the_music_plays_on_unheard()
    {
        Build();
        var heard = new List<bool>();
        AudioManager.BindEvent(heard.Add);
        Assert.Equal([true], heard);

        AudioManager.Switch();
        Assert.False(AudioManager.SoundOn);
        Assert.Equal(0, Prefs.GetInt(AudioManager.SoundOnKey, -1));
        Assert.Equal(0f, MusicSource.Volume);
        Assert.Equal(0f, EffectSource.Volume);
        AudioManager.PlaySFX(AudioSetup.ClickSfx);
        Assert.All(Mix(500), s => Assert.Equal(0f, s));
        Assert.True(MusicSource.IsPlaying);
        // Time moved on by the 500 muted samples. That is under the theme's 1000, so no loop wrap
        // enters the figure.
        Assert.Equal(500f / AudioSystem.DefaultSampleRate, MusicSource.Time, 6);

        // Setting the same value still tells everyone; a late listener hears the current value at once.
        AudioManager.SoundOn = false;
        var late = new List<bool>();
        AudioManager.BindEvent(late.Add);
        // Counting one call each for the first bind, the switch and the repeated assignment, the
        // fourth entry comes from the late bind, which reaches the earlier listener as well.
        Assert.Equal([true, false, false, false], heard);
        Assert.Equal([false], late);

        AudioManager.Switch();
        Assert.Equal(1, Prefs.GetInt(AudioManager.SoundOnKey, -1));
        // Exactly the theme's level: the 100-sample click ran out during the 500 silent samples
        // and does not come back with the volume.
        Assert.All(Mix(10), s => Assert.Equal(0.5f, s));
    }

    [Fact]
    public void A_saved_off_switch_survives_a_restart_and_the_music_starts_silent()
    {
        Build();
        AudioManager.SoundOn = false;
        // Disposing the world and clearing the statics leaves the preferences file as the only
        // thing carried into the second run.
        _run.Dispose();
        AudioManager.ResetStatics();

        _run = new HeadlessRunner(prefs: new Preferences(_prefsPath));
        Build();
        Assert.False(AudioManager.SoundOn);
        Assert.True(MusicSource.IsPlaying);
        Assert.Equal(0f, MusicSource.Volume);
        Assert.All(Mix(100), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Started_muted_turns_the_switch_off_for_this_run_only()
    {
        // An explicit 1 is stored first, so the check on the file below can tell an untouched
        // setting from one overwritten with 0.
        Prefs.SetInt(AudioManager.SoundOnKey, 1);
        RunSettings.Of(_run.World).StartMuted = true;
        Build();

        Assert.False(AudioManager.SoundOn);
        Assert.Equal(0f, MusicSource.Volume);
        Assert.Equal(0f, EffectSource.Volume);
        // A second Preferences object reads the file itself, not the values held in memory by the
        // running world.
        Assert.Equal(1, new Preferences(_prefsPath).GetInt(AudioManager.SoundOnKey, -1));
        Assert.True(World.Log.Contains("AudioManager: started muted"));
    }

    [Fact]
    public void Effects_play_once_by_index_over_each_other_and_the_music()
    {
        Build();
        AudioManager.PlaySFX(AudioSetup.ClickSfx);
        Mix(50);
        SFXManager.Play(AudioSetup.PopSfx);
        Assert.Equal(2, EffectSource.OneShotCount);
        Assert.Equal(1, World.Log.CountOf("AudioManager:PlaySFXclick"));
        Assert.Equal(1, World.Log.CountOf("AudioManager:PlaySFXpop"));

        // The click has 50 samples left and the pop all 100. Index 0 therefore holds all three
        // clips (0.875), index 60 the music and the pop (0.625), and index 150 the music alone.
        var mixed = Mix(200);
        Assert.Equal(0.5f + 0.25f + 0.125f, mixed[0], 6);  // music, the click's second half, the pop
        Assert.Equal(0.5f + 0.125f, mixed[60], 6);
        Assert.Equal(0.5f, mixed[150], 6);
        Assert.Equal(0, EffectSource.OneShotCount);
    }

    [Theory]
    [InlineData(3)]             // at the end of a three-clip list
    [InlineData(5)]
    [InlineData(-1)]            // negative indices are ignored like ones past the end
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_clip_index_outside_the_list_plays_and_logs_nothing(int index)
    {
        Build();
        // Counted after Build, which logs the start of the music itself.
        int lines = World.Log.Entries.Count;

        AudioManager.PlaySFX(index);
        SFXManager.Play(index);
        AudioManager.PlayBgm(index);
        BGMManager.PlayBgmClip(index);

        Assert.Equal(0, EffectSource.OneShotCount);
        Assert.Same(Theme, MusicSource.Clip);
        Assert.Equal(lines, World.Log.Entries.Count);
    }

    [Fact]
    public void Play_requests_before_any_player_exists_or_with_no_music_are_ignored()
    {
        AudioManager.PlaySFX(0);
        AudioManager.PlayBgm(0);
        SFXManager.Play(0);
        BGMManager.PlayBgmClip(0);

        Build(music: []);
        Assert.False(MusicSource.IsPlaying);
        Assert.False(World.Log.Contains("AudioManager:PlayBgm"));
        Assert.All(Mix(10), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Switching_tracks_restarts_playback_with_the_new_clip()
    {
        Build([Theme, Pop]);
        // Moves the theme away from its start, so that a Time of 0 after the change proves a
        // restart.
        Mix(300);
        AudioManager.PlayBgm(1);
        Assert.Same(Pop, MusicSource.Clip);
        Assert.Equal(0f, MusicSource.Time);
        Assert.True(World.Log.Contains("AudioManager:PlayBgmpop"));
        Assert.All(Mix(250), s => Assert.Equal(0.125f, s)); // the 100-sample pop loops as music
    }

    [Fact]
    public void The_players_outlive_a_scene_change_and_a_second_set_does_not_take_over()
    {
        Build();
        var music = BGMManager.Instance!;
        var effects = SFXManager.Instance!;
        _run.Step(30);

        // The second set has different clips in both lists, so a takeover would show up as Pop in
        // the music source.
        World.LoadScene(w => AudioSetup.AddTo(new SceneObject(w, "Managers"), [Pop], [Jingle]));
        _run.Step(30);

        Assert.False(music.IsDestroyed);
        Assert.Same(music, BGMManager.Instance);
        Assert.Same(effects, SFXManager.Instance);
        Assert.Same(Theme, music.audiosource.Clip);
        Assert.True(music.audiosource.IsPlaying);
        // Sixty steps of 735 samples make 44100, and 44100 % 1000 leaves the theme 100 samples
        // into its loop. A restart at the scene change would give another position.
        Assert.Equal(60 * 735 % Theme.SampleCount / (float)AudioSystem.DefaultSampleRate, music.audiosource.Time, 6);
        // The instances still answer the static calls.
        SFXManager.Play(AudioSetup.ClickSfx);
        Assert.Equal(1, effects.audiosource.OneShotCount);
        // The new scene's own players exist too, but only as extra players.
        var players = new List<BGMManager>();
        World.FindAll(players);
        Assert.Equal(2, players.Count);
    }
}
