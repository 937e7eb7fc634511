using System.Globalization;
using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// The one way scripts ask for a vibration: <see cref="Trigger"/> with a haptic level. It follows the
/// player's "VIB" switch and hands the request to <see cref="AndroidTaptic"/>. All its state is static;
/// the scene component only restores the switch flag when it is created.
/// </summary>
public sealed class VibratorManager : Behaviour
{
    public const string VibratorEnableKey = "VibratorEnable";

    static Action<bool>? _onSwitch;
    static bool _vibratorEnable;
    static float _lastTriggerTime;

    protected override void Awake()
        => VibratorEnable = World.Prefs.GetInt(VibratorEnableKey, 1) == 1;

    /// <summary>The switch flag. Setting it saves it and tells every listener, even when unchanged.</summary>
    public static bool VibratorEnable
    {
        get => _vibratorEnable;
        set
        {
            _vibratorEnable = value;
            World.Current.Prefs.SetInt(VibratorEnableKey, value ? 1 : 0);
            _onSwitch?.Invoke(value);
        }
    }

    public static void Switch() => VibratorEnable = !VibratorEnable;

    /// <summary>Adds a listener and calls all of them with the current flag.</summary>
    public static void BindEvent(Action<bool> actionEvent)
    {
        _onSwitch += actionEvent;
        _onSwitch?.Invoke(_vibratorEnable);
    }

    /// <summary>One haptic request at <paramref name="level"/> (a <see cref="HapticTypes"/> value).</summary>
    public static void Trigger(int level)
    {
        VibratorEnable = Data.IsVibOn;
        if (!VibratorEnable)
        {
            Log.Info("[VibratorManager]:VibratorEnable==False");
            return;
        }
        AndroidTaptic.Haptic((HapticTypes)level);
        Log.Info(TriggerLine(level));
    }

    // Every tap logs its line; the lines of the known levels are made once.
    static readonly string[] s_triggerLines = BuildTriggerLines();

    static string[] BuildTriggerLines()
    {
        var lines = new string[(int)HapticTypes.Failure + 1];
        for (int i = 0; i < lines.Length; i++) lines[i] = "[VibratorManager]:Trigger" + i.ToString(CultureInfo.InvariantCulture);
        return lines;
    }

    static string TriggerLine(int level)
        => (uint)level < (uint)s_triggerLines.Length ? s_triggerLines[level] : "[VibratorManager]:Trigger" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>A request that is dropped unless <paramref name="interval"/> seconds of game time passed since the last one made this way.</summary>
    public static void UpdateTrigger(int level, float interval)
    {
        float now = World.Current.Clock.Time;
        if (now - _lastTriggerTime < interval) return;
        _lastTriggerTime = now;
        Trigger(level);
    }

    public static bool IsiPadOriPod()
    {
        string model = World.Current.Platform.DeviceModel ?? "";
        return model.Contains("Pad", StringComparison.Ordinal) || model.Contains("Pod", StringComparison.Ordinal);
    }

    /// <summary>
    /// Whether a phone model name ("iPhone10,3": a six-letter word, a number, a comma, a variant)
    /// names a generation above 8. Names of another shape give false rather than a failure.
    /// </summary>
    public static bool IsTapticEngine()
    {
        if (IsiPadOriPod()) return false;
        string model = World.Current.Platform.DeviceModel ?? "";
        if (model.Length < 7) return false;
        var digits = model.Length > 7 && model[7] != ',' ? model.AsSpan(6, 2) : model.AsSpan(6, 1);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int generation) && generation > 8;
    }

    internal static void ResetStatics()
    {
        _onSwitch = null;
        _vibratorEnable = false;
        _lastTriggerTime = 0f;
    }
}
