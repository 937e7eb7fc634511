using Weightless.Desktop.Scenes;
using Weightless.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Weightless.Desktop.Tests.Rendering;

/// <summary>
/// The kept picture of a camera's static layer, in a real window: frames that copy it back look
/// exactly like frames that draw everything afresh (--no-layer-cache), and a change to what the
/// layer shows (the camera, the light, a material) is drawn, not hidden behind the old copy.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class StaticLayerWindowTests(DisplayFixture display)
{
    (AppRun Run, PngImage[] Shots) Shots(bool cache, int[] frames, params string[] more)
    {
        var args = new List<string> { "--frames", (frames.Max() + 1).ToString(), "--fixed-dt", "0.0166667", "--seed", "1", "--mute", "--state-out", "state.json" };
        foreach (var f in frames) args.AddRange(["--screenshot", $"{f}:shot-{f}.png"]);
        if (!cache) args.Add("--no-layer-cache");
        args.AddRange(more);
        var run = DesktopApp.Run(display.Display, [.. args]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return (run, frames.Select(f => PngImage.Load(run.PathOf($"shot-{f}.png"))).ToArray());
    }

    static int DifferingPixels(PngImage a, PngImage b)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            if (a.Rgba[i] != b.Rgba[i] || a.Rgba[i + 1] != b.Rgba[i + 1] || a.Rgba[i + 2] != b.Rgba[i + 2]) n++;
        return n;
    }

    [SkippableFact]
    public void Reused_layer_matches_a_fresh_drawing_and_follows_camera_light_and_material_changes()
    {
        display.RequireWindow();
        // One frame with the copy in use before each change, and one a few frames after it.
        int[] frames = [35, .. FeatureScenes.StillLifeChanges.Select(f => f + 5)];
        var (cachedRun, cached) = Shots(cache: true, frames, "--scene", DesktopScenes.StillLife);
        var (freshRun, fresh) = Shots(cache: false, frames, "--scene", DesktopScenes.StillLife);

        double reused = (double)cachedRun.ReadState()["timing"]!["meanLayersReused"]!;
        Assert.True(reused > 0.5, $"the kept layer was copied back in only {reused:P0} of frames");
        Assert.Equal(0.0, (double)freshRun.ReadState()["timing"]!["meanLayersReused"]!);
        for (int i = 0; i < frames.Length; i++)
            Assert.True(DifferingPixels(cached[i], fresh[i]) == 0, $"frame {frames[i]}: {DifferingPixels(cached[i], fresh[i])} pixels differ from the fresh drawing");
        for (int i = 1; i < frames.Length; i++)
            Assert.True(cached[i].DifferenceFrom(cached[i - 1], tolerance: 4) > 0.002, $"the change before frame {frames[i]} does not show");
    }

    [SkippableFact]
    public void Feeding_level_looks_the_same_with_the_kept_layer()
    {
        display.RequireWindow();
        int[] frames = [60, 150];
        var (cachedRun, cached) = Shots(cache: true, frames, "--level", "1");
        var (_, fresh) = Shots(cache: false, frames, "--level", "1");
        Assert.True((double)cachedRun.ReadState()["timing"]!["meanLayersReused"]! > 0.5, "the cabin's layer was not reused");
        for (int i = 0; i < frames.Length; i++)
            Assert.True(DifferingPixels(cached[i], fresh[i]) == 0, $"frame {frames[i]}: {DifferingPixels(cached[i], fresh[i])} pixels differ");
    }
}
