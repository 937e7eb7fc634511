using System.Globalization;
using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// Turns a haptic level into a one-shot vibration or a waveform on the phone's vibrator, using
/// effects with strength from API level 26 on and the legacy on/off calls before.
/// </summary>
public static class AndroidTaptic
{
    public static long LightDuration = 20;
    public static long MediumDuration = 40;
    public static long HeavyDuration = 80;
    public static int LightAmplitude = 40;
    public static int MediumAmplitude = 120;
    public static int HeavyAmplitude = 255;

    /// <summary>The first API level with vibration effects.</summary>
    const int EffectsApiLevel = 26;

    static int _sdkVersion = -1;
    static readonly long[] _successPattern = [0, LightDuration, LightDuration, HeavyDuration];
    static readonly int[] _successPatternAmplitude = [0, LightAmplitude, 0, HeavyAmplitude];
    static readonly long[] _warningPattern = [0, HeavyDuration, LightDuration, MediumDuration];
    static readonly int[] _warningPatternAmplitude = [0, HeavyAmplitude, 0, MediumAmplitude];
    static readonly long[] _failurePattern = [0, MediumDuration, LightDuration, MediumDuration, LightDuration, HeavyDuration, LightDuration, LightDuration];
    static readonly int[] _failurePatternAmplitude = [0, MediumAmplitude, 0, MediumAmplitude, 0, HeavyAmplitude, 0, LightAmplitude];

    public static HapticActivity? CurrentActivity;
    public static HapticVibrator? AndroidVibrator;
    public static HapticEffectClass? VibrationEffectClass;
    public static HapticEffect? VibrationEffect;

    // The device these statics were obtained from: a new world is a new device.
    static HapticsBridge? _bridge;

    /// <summary>
    /// The haptic type of the latest vibration asked of the device, or null before the first one;
    /// a desktop, which has no motor, tells the types apart by colour.
    /// </summary>
    public static HapticTypes? LastHaptic { get; private set; }

    static HapticsBridge Bridge
    {
        get
        {
            var bridge = World.Current.GetSystem<HapticsBridge>();
            if (!ReferenceEquals(bridge, _bridge))
            {
                _bridge = bridge;
                _sdkVersion = -1;
                LastHaptic = null;
                VibrationEffectClass = null;
                VibrationEffect = null;
                CurrentActivity = bridge.GetCurrentActivity();
                AndroidVibrator = CurrentActivity.GetSystemService(HapticsBridge.VibratorService);
            }
            return bridge;
        }
    }

    public static void Haptic(HapticTypes type)
    {
        _ = Bridge;
        if (type is >= HapticTypes.Selection and <= HapticTypes.Failure) LastHaptic = type;
        switch (type)
        {
            case HapticTypes.Selection:
            case HapticTypes.LightImpact:
                AndroidVibrate(LightDuration, LightAmplitude);
                break;
            case HapticTypes.MediumImpact:
                AndroidVibrate(MediumDuration, MediumAmplitude);
                break;
            case HapticTypes.HeavyImpact:
                AndroidVibrate(HeavyDuration, HeavyAmplitude);
                break;
            case HapticTypes.Success:
                AndroidVibrate(_successPattern, _successPatternAmplitude, -1);
                break;
            case HapticTypes.Warning:
                AndroidVibrate(_warningPattern, _warningPatternAmplitude, -1);
                break;
            case HapticTypes.Failure:
                AndroidVibrate(_failurePattern, _failurePatternAmplitude, -1);
                break;
        }
    }

    /// <summary>Legacy one-shot at the device's fixed strength.</summary>
    public static void AndroidVibrate(long milliseconds)
    {
        _ = Bridge;
        AndroidVibrator?.Vibrate(milliseconds);
    }

    /// <summary>One-shot with strength; falls back to the legacy call when no effect can be made.</summary>
    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        if (AndroidSDKVersion() < EffectsApiLevel)
        {
            AndroidVibrate(milliseconds);
            return;
        }
        VibrationEffectClassInitialization();
        if (VibrationEffectClass is null)
        {
            AndroidVibrate(milliseconds);
            return;
        }
        VibrationEffect = VibrationEffectClass.CreateOneShot(milliseconds, amplitude);
        if (VibrationEffect is not null && AndroidVibrator is not null) AndroidVibrator.Vibrate(VibrationEffect);
        else AndroidVibrate(milliseconds);
    }

    /// <summary>Waveform with strengths; before API 26 the same timing plays at fixed strength. Gives up silently otherwise.</summary>
    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        if (AndroidSDKVersion() < EffectsApiLevel)
        {
            AndroidVibrator?.Vibrate(pattern, repeat);
            return;
        }
        VibrationEffectClassInitialization();
        if (VibrationEffectClass is null) return;
        VibrationEffect = VibrationEffectClass.CreateWaveform(pattern, amplitudes, repeat);
        if (VibrationEffect is null) return;
        AndroidVibrator?.Vibrate(VibrationEffect);
    }

    /// <summary>Waveform without strengths (alternating pause and vibration).</summary>
    public static void AndroidVibrate(long[] pattern, int repeat)
    {
        if (AndroidSDKVersion() < EffectsApiLevel)
        {
            AndroidVibrator?.Vibrate(pattern, repeat);
            return;
        }
        VibrationEffectClassInitialization();
        if (VibrationEffectClass is null) return;
        VibrationEffect = VibrationEffectClass.CreateWaveform(pattern, repeat);
        if (VibrationEffect is null) return;
        AndroidVibrator?.Vibrate(VibrationEffect);
    }

    public static void AndroidCancelVibrations()
    {
        _ = Bridge;
        AndroidVibrator?.Cancel();
    }

    public static void Vibrate() => AndroidVibrate(MediumDuration);

    /// <summary>The platform's default device vibration.</summary>
    public static void Vib() => Bridge.DefaultVibrate();

    /// <summary>
    /// The API level, read once from the operating-system description: the number in the three
    /// characters after its first "-" ("... API-33 (...)" gives 33). A description without one
    /// counts as level 0, which keeps to the legacy calls every level understands.
    /// </summary>
    public static int AndroidSDKVersion()
    {
        var bridge = Bridge;
        if (_sdkVersion != -1) return _sdkVersion;
        _sdkVersion = ParseApiLevel(bridge.OperatingSystem);
        return _sdkVersion;
    }

    internal static int ParseApiLevel(string? description)
    {
        if (string.IsNullOrEmpty(description)) return 0;
        int dash = description.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0) return 0;
        int start = dash + 1;
        var digits = description.AsSpan(start, Math.Min(3, description.Length - start));
        return int.TryParse(digits, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int level) && level >= 0
            ? level
            : 0;
    }

    public static void VibrationEffectClassInitialization()
    {
        var bridge = Bridge;
        VibrationEffectClass ??= bridge.LoadClass(HapticsBridge.EffectClassName);
    }
}
