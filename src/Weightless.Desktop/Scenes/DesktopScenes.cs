using Weightless.Engine;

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

    static readonly Dictionary<string, Action<World>> s_scenes = new(StringComparer.OrdinalIgnoreCase)
    {
        [Demo] = DemoScene.Build,
        [UI.UiShowcaseScene.Name] = UI.UiShowcaseScene.Build,
        [Empty] = EmptyScene,
        [Probes] = ProbeScene.Build,
        [Morph] = FeatureScenes.BuildMorph,
        [Particles] = FeatureScenes.BuildParticles,
        [ScanWave] = static w => FeatureScenes.BuildScanWave(w, withScanner: true),
        [ScanWaveBare] = static w => FeatureScenes.BuildScanWave(w, withScanner: false),
        [DepthNormals] = FeatureScenes.BuildDepthNormals,
        [Capture] = FeatureScenes.BuildCapture,
        [Atmosphere] = FeatureScenes.BuildAtmosphere,
        [StillLife] = FeatureScenes.BuildStillLife,
        [Copies] = static w => FeatureScenes.BuildCopies(w, fog: false),
        [CopiesInFog] = static w => FeatureScenes.BuildCopies(w, fog: true),
        [HapticsScene.Name] = HapticsScene.Build,
    };

    public static IEnumerable<string> Names => s_scenes.Keys;

    public static bool TryGet(string name, out Action<World> build) => s_scenes.TryGetValue(name, out build!);

    /// <summary>Just a camera clearing to a colour: the baseline the render benchmark compares against.</summary>
    static void EmptyScene(World world)
    {
        var cam = new SceneObject(world, "Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.08f, 0.09f, 0.16f);
    }
}
