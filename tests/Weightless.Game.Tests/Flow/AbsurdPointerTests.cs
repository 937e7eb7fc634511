using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

/// <summary>
/// A pointer at absurd coordinates (a broken script, a driver gone wild) cannot break the world: in
/// every level and every scene, presses all over the screen dragged off to ±1e30 and ±3.4e38 pixels
/// leave every transform finite, log no error, and the physics never has to refuse a body; and each
/// level's bot, playing along, still wins it.
/// </summary>
public class AbsurdPointerTests : GameTest
{
    static readonly Vector2[] Absurd =
    [
        new(1e30f, -1e30f), new(-3.4e38f, 3.4e38f), new(1e-38f, 1e-38f), new(3.4e38f, 3.4e38f),
        new(float.NaN, 5f), new(float.PositiveInfinity, float.NegativeInfinity), new(-1e30f, 1e30f),
    ];

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelChain.Levels) data.Add(level.Slug);
        return data;
    }

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var scene in GameScenes.All) data.Add(scene.Name);
        return data;
    }

    /// <summary>A grid of presses over the whole screen, each dragged through the absurd points and released at one.</summary>
    void PlanAbsurdDrags()
    {
        var screen = World.ScreenSize;
        int f = Runner.Frame + 10;
        for (int gy = 1; gy <= 4; gy++)
            for (int gx = 1; gx <= 3; gx++)
            {
                var at = new Vector2(screen.X * gx / 4f, screen.Y * gy / 5f);
                Runner.Input.PressAt(f, at);
                for (int k = 0; k < Absurd.Length; k++) Runner.Input.MoveAt(f + 1 + k, Absurd[k]);
                Runner.Input.ReleaseAt(f + 1 + Absurd.Length, Absurd[(gx + gy) % Absurd.Length]);
                f += Absurd.Length + 4;
            }
        Runner.Input.PressAt(f, Absurd[0]); // a press that starts out there
        Runner.Input.ReleaseAt(f + 3, Absurd[1]);
    }

    void AssertNothingBroke()
    {
        var broken = WorldScan.NonFinite(World);
        Assert.True(broken.Count == 0, $"{broken.Count} broken transforms:\n{string.Join("\n", broken.Take(8))}");
        var bad = World.Log.Entries.Where(e => e.Level == LogLevel.Error || e.Message.StartsWith("[Physics]", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad.Take(8)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Absurd_drags_in_a_level_break_nothing_and_its_bot_still_wins_it(string slug)
    {
        int index = LevelChain.IndexOf(slug);
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf(index));
        World.LoadScene(MainScene.Build);
        // Its bot plays along, sharing the finger with the absurd drags, and must still win.
        LevelManager.Instance.Template(index).GetComponent<LevelBot>()!.forceEnable = true;
        Runner.Step();
        PlanAbsurdDrags();
        Runner.Step(12 * (Absurd.Length + 4) + 30);
        AssertNothingBroke();
        Assert.True(Runner.StepUntil(() => UIManager.Instance.passUI!.ActiveSelf, 60 * 80), $"the {slug} bot could not win after the absurd drags");
        AssertNothingBroke();
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Absurd_drags_in_a_scene_break_nothing(string scene)
    {
        World.LoadScene(GameScenes.Named(scene)!.Build);
        Runner.Step();
        PlanAbsurdDrags();
        Runner.Step(12 * (Absurd.Length + 4) + 60);
        AssertNothingBroke();
    }
}
