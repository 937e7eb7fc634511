using Raylib_cs;
using Weightless.Desktop.Rendering;
using Weightless.Engine;
using Weightless.Game;
using RlColor = Raylib_cs.Color;

namespace Weightless.Desktop.Haptics;

/// <summary>
/// Makes the game's vibrations visible on a desktop: a soft glow along the window's edges whose
/// strength and length follow the vibration the haptics bridge is playing (its <see cref="HapticsBridge.Pulse"/>).
/// </summary>
/// <remarks>
/// Gamepad rumble is left out on purpose: the GLFW build of raylib shipped with Raylib-cs stubs
/// SetGamepadVibration ("not available on target platform"), so calling it would only print a
/// warning per vibration. The bridge's <see cref="HapticsBridge.Strength"/> is what a rumble
/// backend would feed to the motors.
/// </remarks>
internal static class HapticsOverlay
{
    /// <summary>Alpha of the glow at full strength; kept low so a tap is felt, not seen as a flash.</summary>
    const float PeakAlpha = 0.34f;

    static readonly RlColor Tint = new(150, 205, 255, 255);

    /// <summary>Draws the glow in the renderer's screen-overlay pass, over the scene and the UI, every frame from now on.</summary>
    public static void Attach(SceneRenderer renderer)
        => renderer.OverlayPass += () =>
        {
            if (World.HasCurrent) Draw(World.Current, renderer.ScreenWidth, renderer.ScreenHeight);
        };

    /// <summary>Draws the glow over the frame; call after the scene and the UI, before the frame ends.</summary>
    public static void Draw(World world, int width, int height)
    {
        var bridge = world.FindSystem<HapticsBridge>();
        if (bridge is null) return;
        float pulse = bridge.Pulse;
        if (pulse <= 0f) return;

        int band = Math.Max(2, (int)(Math.Min(width, height) * (0.02f + 0.025f * pulse)));
        var edge = new RlColor(Tint.R, Tint.G, Tint.B, (byte)Math.Clamp(pulse * PeakAlpha * 255f, 0f, 255f));
        var clear = new RlColor(Tint.R, Tint.G, Tint.B, (byte)0);
        Raylib.DrawRectangleGradientV(0, 0, width, band, edge, clear);
        Raylib.DrawRectangleGradientV(0, height - band, width, band, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, band, height, edge, clear);
        Raylib.DrawRectangleGradientH(width - band, 0, band, height, clear, edge);
    }
}
