using Weightless.Engine;
using Weightless.Game.Scenes;

namespace Weightless.Desktop.Scenes;

/// <summary>
/// Showcase scenes the desktop opens with <c>--scene NAME</c>: the demo (shown until the game's
/// main scene exists) and small scenes that exercise one renderer feature each — the window tests
/// and the render benchmark use them.
/// </summary>
internal static class DesktopScenes
{
    public const string Demo = "demo";
    public const string Empty = "empty";
    public const string Probes = "probes";
    public const string Morph = "morph";
    public const string Particles = "particles";
    public const string ScanWave = "scan-wave";
    public const string ScanWaveBare = "scan-wave-bare";
    public const string DepthNormals = "depth-normals";
    public const string Capture = "capture";
    public const string Atmosphere = "atmosphere";
    public const string StillLife = "still-life";
    public const string Copies = "copies";
    public const string CopiesInFog = "copies-fog";
    public const string CopiesUnderSky = "copies-sky";

    public static readonly IReadOnlyList<SceneEntry> All =
    [
        new(Demo, DemoScene.Build),
        new(UI.UiShowcaseScene.Name, UI.UiShowcaseScene.Build),
        new(Empty, EmptyScene),
        new(Probes, ProbeScene.Build),
        new(Morph, FeatureScenes.BuildMorph),
        new(Particles, FeatureScenes.BuildParticles),
        new(ScanWave, static w => FeatureScenes.BuildScanWave(w, withScanner: true)),
        new(ScanWaveBare, static w => FeatureScenes.BuildScanWave(w, withScanner: false)),
        new(DepthNormals, FeatureScenes.BuildDepthNormals),
        new(Capture, FeatureScenes.BuildCapture),
        new(Atmosphere, FeatureScenes.BuildAtmosphere),
        new(StillLife, FeatureScenes.BuildStillLife),
        new(Copies, static w => FeatureScenes.BuildCopies(w, fog: false)),
        new(CopiesInFog, static w => FeatureScenes.BuildCopies(w, fog: true)),
        new(CopiesUnderSky, static w => FeatureScenes.BuildCopies(w, fog: false, sky: true)),
        new(HapticsScene.Name, HapticsScene.Build),
    ];

    /// <summary>Just a camera clearing to a colour: the baseline the render benchmark compares against.</summary>
    static void EmptyScene(World world)
    {
        var cam = new SceneObject(world, "Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.08f, 0.09f, 0.16f);
    }
}
