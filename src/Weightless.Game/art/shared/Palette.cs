using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>The colours the game's screens and switches share, so every page and icon reads as one set.</summary>
public static class Palette
{
    /// <summary>Dark text and icon strokes on light cards and badges.</summary>
    public static readonly Color Ink = Color.FromHex("#2B3A55");

    /// <summary>Secondary text on cards.</summary>
    public static readonly Color SoftInk = Color.FromHex("#6B7A96");

    /// <summary>The face of the round switches and badges, and their rim.</summary>
    public static readonly Color Badge = Color.FromHex("#F4F8FF");
    public static readonly Color Rim = Color.FromHex("#8FB3E3");

    /// <summary>The level label's pill.</summary>
    public static readonly Color Navy = Color.FromHex("#1B2A4A");

    /// <summary>The veil behind a result page.</summary>
    public static readonly Color Dim = new(0.05f, 0.08f, 0.16f, 0.62f);

    /// <summary>A soft shadow under buttons.</summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.22f);

    /// <summary>Going on (next, yes, tap), trying again, celebrating, and alarm (failure, no).</summary>
    public static readonly Color Go = Color.FromHex("#35C27A");
    public static readonly Color Again = Color.FromHex("#FF8A3D");
    public static readonly Color Gold = Color.FromHex("#FFD45C");
    public static readonly Color Alarm = Color.FromHex("#FF5A6E");
}
