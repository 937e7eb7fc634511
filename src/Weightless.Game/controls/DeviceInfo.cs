using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>The device's screen profile, from the shape of its screen (height over width), read live.</summary>
public static class DeviceInfo
{
    public enum DeviceType
    {
        iPad = 0,
        Normal = 1,
        AndroidNarrow = 2,
        iPhoneX = 3,
        SuperNarrow = 4,
    }

    /// <summary>The profile of the screen as it is now: a resized window changes it.</summary>
    public static DeviceType CurrentDevice => Classify((float)Screen.Height / Screen.Width);

    /// <summary>Whether the game runs inside the desktop development editor.</summary>
    public static bool IsEditor => World.Current.Platform.Kind == PlatformKind.Editor;

    /// <summary>
    /// The profile of a screen shape (height / width). Bounds are strict: a shape exactly on one, at
    /// 1.3 or below, between 1.4 and 1.7, or not a number at all, is <see cref="DeviceType.Normal"/>.
    /// </summary>
    public static DeviceType Classify(float ratio)
    {
        if (ratio > 1.3f && ratio < 1.4f) return DeviceType.iPad;
        if (ratio > 1.7f && ratio < 1.8f) return DeviceType.Normal;
        if (ratio > 1.8f && ratio < 2.1f) return DeviceType.AndroidNarrow;
        if (ratio > 2.1f && ratio < 2.2f) return DeviceType.iPhoneX;
        if (ratio > 2.2f) return DeviceType.SuperNarrow;
        return DeviceType.Normal;
    }
}
