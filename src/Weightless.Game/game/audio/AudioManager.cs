using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// The sound switch, saved under "SoundOn", which sets both players' volumes, and the static way in
/// for play requests by index.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string SoundOnKey = "SoundOn";

    static AudioManager? Instance;

    /// <summary>Told about every setting of the switch.</summary>
    public static Action<bool>? OnSwitch;

    public SFXManager? sfxManager;
    public BGMManager? bgmManager;

    public static bool _soundon;

    protected override void Awake()
    {
        Instance = this;
        if (!sfxManager.IsAlive() || !bgmManager.IsAlive())
            World.Log.Warning("AudioManager: a sound player is missing; the switch sets only the ones it has");
        if (RunSettings.Of(World).StartMuted)
        {
            // Off for this run only: the saved switch stays as the player left it.
            World.Log.Info("AudioManager: started muted; the saved sound switch is kept");
            Apply(false, save: false);
        }
        else
        {
            SoundOn = World.Prefs.GetInt(SoundOnKey, 1) == 1;
        }
    }

    /// <summary>The switch. Setting it saves it, sets both volumes (music keeps playing, silently) and tells every listener, even when unchanged.</summary>
    public static bool SoundOn
    {
        get => _soundon;
        set => Apply(value, save: true);
    }

    public static void Switch() => SoundOn = !SoundOn;

    public static void PlaySFX(int index)
    {
        var player = Instance?.sfxManager;
        if (player.IsAlive()) player!.PlayClip(index);
    }

    public static void PlayBgm(int index)
    {
        var player = Instance?.bgmManager;
        if (player.IsAlive()) player!.PlayBgm(index);
    }

    /// <summary>Adds a listener, then calls all of them with the current switch.</summary>
    public static void BindEvent(Action<bool> actionEvent)
    {
        OnSwitch += actionEvent;
        OnSwitch?.Invoke(_soundon);
    }

    static void Apply(bool value, bool save)
    {
        _soundon = value;
        if (save) World.Current.Prefs.SetInt(SoundOnKey, value ? 1 : 0);
        float volume = value ? 1f : 0f;
        SetVolume(Instance?.sfxManager, volume);
        SetVolume(Instance?.bgmManager, volume);
        OnSwitch?.Invoke(value);
    }

    static void SetVolume<T>(SoundManagerBase<T>? player, float volume) where T : SoundManagerBase<T>
    {
        if (player.IsAlive() && player!.audiosource is not null) player.audiosource.Volume = volume;
    }

    /// <summary>Back to a freshly started process (tests).</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        OnSwitch = null;
        _soundon = false;
        SoundManagerBase<BGMManager>.Instance = null;
        SoundManagerBase<SFXManager>.Instance = null;
    }
}
