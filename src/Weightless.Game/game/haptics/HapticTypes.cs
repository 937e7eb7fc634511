namespace Weightless.Game;

/// <summary>Haptic levels: the int given to <see cref="VibratorManager.Trigger"/>, cast unchanged.</summary>
public enum HapticTypes
{
    Selection = 0,
    LightImpact = 1,
    MediumImpact = 2,
    HeavyImpact = 3,
    Success = 4,
    Warning = 5,
    Failure = 6,
}
