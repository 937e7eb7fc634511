using Raylib_cs;
using Weightless.Desktop.Rendering;
using Weightless.Engine;
using Weightless.Game;
using RlColor = Raylib_cs.Color;

namespace Weightless.Desktop.Haptics;

/// <summary>How one haptic type shows: its colour, how opaque its glow gets at full strength, and how deep into the window it reaches.</summary>
internal readonly record struct HapticLook(RlColor Tint, float PeakAlpha, float Depth);

/// <summary>The glow to draw this frame: colour with alpha, and band depth in pixels.</summary>
internal readonly record struct HapticGlow(RlColor Edge, int Band);

/// <summary>One flash of a glow pattern: when it starts and how long it lasts (seconds from the vibration's start), and its strength 0 to 1.</summary>
internal readonly record struct GlowBeat(float Start, float Length, float Strength);

/// <summary>
/// Makes the game's vibrations visible on a desktop: a soft glow along the window's edges, in a
/// pattern of flashes per haptic type that shows its strengths as the phone's motor plays them: a
/// light tap one thin flash, a medium impact two wider ones, a heavy impact three of the deepest, a
/// win a weak thin beat then a strong wide one. Colour tells the types apart too, but never alone:
/// the count of flashes and their width do it without it.
/// </summary>
/// <remarks>
/// Gamepad rumble is left out on purpose: the GLFW build of raylib shipped with Raylib-cs stubs
/// SetGamepadVibration ("not available on target platform"), so calling it would only print a
/// warning per vibration. The bridge's <see cref="HapticsBridge.Strength"/> is what a rumble
/// backend would feed to the motors.
/// </remarks>
internal static class HapticsOverlay
{
    /// <summary>Looks by haptic type: cool and faint for taps, warmer and deeper as impacts get heavier, green for a win.</summary>
    static readonly HapticLook[] s_looks =
    [
        new(new RlColor(50, 150, 255, 255), 0.75f, 0.030f),  // selection: as a light tap
        new(new RlColor(50, 150, 255, 255), 0.75f, 0.030f),  // light tap: blue, thin
        new(new RlColor(255, 165, 30, 255), 0.70f, 0.045f),  // medium impact (a lost level): amber
        new(new RlColor(255, 55, 45, 255), 0.72f, 0.065f),   // heavy impact: red, deep
        new(new RlColor(40, 215, 95, 255), 0.70f, 0.050f),   // success (a won level): green, its weak beat thinner than a lost level's
        new(new RlColor(255, 225, 40, 255), 0.66f, 0.055f),  // warning: yellow
        new(new RlColor(190, 60, 255, 255), 0.70f, 0.055f),  // failure: violet
    ];

    // Flashes are long enough to be seen at 60 frames a second (about six frames) and the gaps
    // between them too (about five): the motor's own 20 ms pauses would fall between two frames.
    const float Flash = 0.1f, Gap = 0.08f;

    static GlowBeat[] Beats(params (float Length, float Strength)[] flashes)
    {
        var beats = new GlowBeat[flashes.Length];
        float at = 0f;
        for (int i = 0; i < flashes.Length; i++)
        {
            beats[i] = new GlowBeat(at, flashes[i].Length, flashes[i].Strength);
            at += flashes[i].Length + Gap;
        }
        return beats;
    }

    static float Amplitude(int amplitude) => amplitude / 255f;

    /// <summary>The flashes by haptic type, their strengths the motor's amplitudes for that type.</summary>
    static readonly GlowBeat[][] s_patterns =
    [
        Beats((Flash, Amplitude(AndroidTaptic.LightAmplitude))),                               // selection: as a light tap
        Beats((Flash, Amplitude(AndroidTaptic.LightAmplitude))),                               // light tap: one thin flash
        Beats((Flash, Amplitude(AndroidTaptic.MediumAmplitude)), (Flash, Amplitude(AndroidTaptic.MediumAmplitude))), // medium: two alike
        Beats((Flash, 1f), (Flash, 1f), (Flash, 1f)),                                           // heavy: three deep knocks
        Beats((Flash, Amplitude(AndroidTaptic.LightAmplitude)), (1.8f * Flash, 1f)),           // success: weak, then strong and long
        Beats((Flash, 1f), (Flash, Amplitude(AndroidTaptic.MediumAmplitude))),                 // warning: strong, then weaker
        Beats((Flash, Amplitude(AndroidTaptic.MediumAmplitude)), (Flash, Amplitude(AndroidTaptic.MediumAmplitude)), (Flash, 1f), (Flash, Amplitude(AndroidTaptic.LightAmplitude))), // failure
    ];

    /// <summary>The flashes of a haptic type (a light tap's before any request).</summary>
    public static IReadOnlyList<GlowBeat> PatternOf(HapticTypes? type)
        => s_patterns[type is { } t && (uint)t < (uint)s_patterns.Length ? (int)t : (int)HapticTypes.LightImpact];

    /// <summary>
    /// The glow's strength <paramref name="seconds"/> after a vibration of <paramref name="type"/>
    /// began: each flash is at its full strength at once and fades out over its length; 0 between flashes and after the last.
    /// </summary>
    public static float PulseAt(HapticTypes? type, float seconds)
    {
        var beats = PatternOf(type);
        for (int i = 0; i < beats.Count; i++)
        {
            var beat = beats[i];
            float into = seconds - beat.Start;
            if (into < 0f || into >= beat.Length) continue;
            float left = 1f - into / beat.Length;
            return beat.Strength * left * MathF.Sqrt(left);
        }
        return 0f;
    }

    /// <summary>The glow <paramref name="seconds"/> after a vibration of <paramref name="type"/> began, on a screen of <paramref name="shortSide"/> pixels; null between flashes.</summary>
    public static HapticGlow? GlowAt(HapticTypes? type, float seconds, int shortSide) => GlowOf(PulseAt(type, seconds), type, shortSide);

    /// <summary>Draws the glow in the renderer's screen-overlay pass, over the scene and the UI, every frame from now on.</summary>
    public static void Attach(SceneRenderer renderer)
        => renderer.OverlayPass += () =>
        {
            if (World.HasCurrent) Draw(World.Current, renderer.ScreenWidth, renderer.ScreenHeight);
        };

    public static HapticLook LookOf(HapticTypes? type) => s_looks[type is { } t && (uint)t < (uint)s_looks.Length ? (int)t : (int)HapticTypes.LightImpact];

    /// <summary>
    /// The glow for a pulse (0 to 1, the motor's strength fading out) of a haptic type on a screen
    /// of <paramref name="shortSide"/> pixels; null when nothing is to be seen. The square root
    /// keeps a light tap (a sixth of full strength) visible while a heavy one still stands out.
    /// </summary>
    public static HapticGlow? GlowOf(float pulse, HapticTypes? type, int shortSide)
    {
        if (pulse <= 0f) return null;
        var look = LookOf(type);
        float visible = MathF.Sqrt(Math.Clamp(pulse, 0f, 1f));
        int band = Math.Max(2, (int)(shortSide * look.Depth * (0.5f + 0.5f * visible)));
        byte alpha = (byte)Math.Clamp(visible * look.PeakAlpha * 255f, 0f, 255f);
        return new HapticGlow(new RlColor(look.Tint.R, look.Tint.G, look.Tint.B, alpha), band);
    }

    /// <summary>Draws the glow over the frame; call after the scene and the UI, before the frame ends.</summary>
    public static void Draw(World world, int width, int height)
    {
        var bridge = world.FindSystem<HapticsBridge>();
        if (bridge is null || GlowAt(AndroidTaptic.LastHaptic, bridge.SecondsSinceLast, Math.Min(width, height)) is not { } glow) return;
        var edge = glow.Edge;
        var clear = new RlColor(edge.R, edge.G, edge.B, (byte)0);
        int band = glow.Band;
        Raylib.DrawRectangleGradientV(0, 0, width, band, edge, clear);
        Raylib.DrawRectangleGradientV(0, height - band, width, band, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, band, height, edge, clear);
        Raylib.DrawRectangleGradientH(width - band, 0, band, height, clear, edge);
    }
}
