using System.Numerics;
using Weightless.Desktop.Scenes;
using Weightless.Engine;

namespace Weightless.Desktop.Tests;

/// <summary>
/// The desktop's own scenes under a pointer at absurd coordinates (the game's scenes have the same
/// table in the game's tests): presses over the whole screen dragged off to ±1e30 and ±3.4e38 pixels
/// leave every transform finite and log no error.
/// </summary>
public sealed class AbsurdPointerSceneTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var scene in DesktopScenes.All) data.Add(scene.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Absurd_drags_in_a_desktop_scene_break_nothing(string name)
    {
        using var runner = new HeadlessRunner(1f / 60f, 450, 800);
        runner.World.LoadScene(DesktopScenes.All.Single(s => s.Name == name).Build);
        runner.Step();
        Vector2[] absurd = [new(1e30f, -1e30f), new(-3.4e38f, 3.4e38f), new(1e-38f, 1e-38f), new(float.NaN, 5f)];
        int f = runner.Frame + 1;
        for (int gy = 1; gy <= 4; gy++)
            for (int gx = 1; gx <= 3; gx++)
            {
                runner.Input.PressAt(f, new Vector2(450f * gx / 4f, 800f * gy / 5f));
                for (int k = 0; k < absurd.Length; k++) runner.Input.MoveAt(f + 1 + k, absurd[k]);
                runner.Input.ReleaseAt(f + 1 + absurd.Length, absurd[(gx + gy) % absurd.Length]);
                f += absurd.Length + 3;
            }
        runner.Step(f - runner.Frame + 30);

        var broken = new List<string>();
        foreach (var root in runner.World.Roots) Visit(root.Transform, broken);
        Assert.True(broken.Count == 0, string.Join("\n", broken.Take(8)));
        Assert.DoesNotContain(runner.World.Log.Entries, e => e.Level == LogLevel.Error || e.Message.StartsWith("[Physics]", StringComparison.Ordinal));
    }

    static void Visit(Transform t, List<string> broken)
    {
        if (!MathEx.IsFinite(t.LocalPosition) || !MathEx.IsFinite(t.LocalRotation) || !MathEx.IsFinite(t.LocalScale)) broken.Add($"{t.SceneObject.Name} at {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), broken);
    }
}
