using System.Numerics;
using Weightless.Desktop.Scripts;
using Weightless.Engine;

namespace Weightless.Desktop.Tests;

public sealed class InputScriptTests
{
    [Fact]
    public void Every_verb_parses_with_its_arguments_comments_and_blank_lines_skipped()
    {
        var result = InputScript.Parse("""
            # a comment line

            3 press 10 20
            4 move 11.5 21   # trailing comment
            5 release
            6 secondary-press 1 2
            7 secondary-release 1 2
            8 middle-press 3 4
            9 middle-release
            10 key 1
            11 key-down Space
            12 key-up space
            13 tap passUI/Button
            14 press-on Coral ball
            """);
        Assert.Null(result.Error);
        var e = result.Script!.Events;
        Assert.Equal(12, e.Count);
        Assert.Equal(new ScriptEvent(3, ScriptVerb.Press, new Vector2(10, 20), true, Key.None, null, 3), e[0]);
        Assert.Equal(new Vector2(11.5f, 21), e[1].Position);
        Assert.False(e[2].HasPosition);
        Assert.Equal(Key.D1, e[7].Key);
        Assert.Equal(Key.Space, e[9].Key);
        Assert.Equal("passUI/Button", e[10].Target);
        Assert.Equal("Coral ball", e[11].Target);
    }

    [Theory]
    [InlineData("press 1 2", 1, "frame number")]
    [InlineData("0 press 1 2", 1, "frame number")]
    [InlineData("# ok\n5", 2, "verb is missing")]
    [InlineData("1 press 1 2\n\n3 jump", 3, "unknown verb \"jump\"")]
    [InlineData("1 press 1", 1, "needs two numbers")]
    [InlineData("1 move a b", 1, "needs two numbers")]
    [InlineData("1 key Banana", 1, "not a key name")]
    [InlineData("1 tap", 1, "needs an object name")]
    public void Bad_lines_are_reported_with_their_line_number(string text, int line, string problem)
    {
        var result = InputScript.Parse(text);
        Assert.Null(result.Script);
        Assert.StartsWith($"line {line}: ", result.Error, StringComparison.Ordinal);
        Assert.Contains(problem, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Same_frame_lines_keep_their_order_and_frames_sort()
    {
        var e = InputScript.Parse("5 release\n2 press 1 1\n5 press 2 2\n").Script!.Events;
        Assert.Equal([ScriptVerb.Press, ScriptVerb.Release, ScriptVerb.Press], e.Select(x => x.Verb));
    }

    static (HeadlessRunner Runner, InputScriptPlayer Player) Play(string text)
    {
        var runner = new HeadlessRunner(screenWidth: 400, screenHeight: 600);
        var player = new InputScriptPlayer(InputScript.Parse(text).Script!, runner.World);
        runner.World.Input.AddSource(player);
        return (runner, player);
    }

    [Fact]
    public void Window_pixels_from_the_top_left_become_screen_pixels_from_the_bottom_left_on_their_frame()
    {
        var (runner, _) = Play("2 press 100 150\n3 move 120 160\n4 release\n");
        using var _r = runner;
        var input = runner.World.Input;
        runner.Step();
        Assert.False(input.GetButton(PointerButton.Primary));
        runner.Step();
        Assert.True(input.GetButtonDown(PointerButton.Primary));
        Assert.Equal(new Vector2(100, 450), input.PointerPosition);
        runner.Step();
        Assert.Equal(new Vector2(120, 440), input.PointerPosition);
        Assert.Equal(new Vector2(20, -10), input.PointerDelta);
        runner.Step();
        Assert.True(input.GetButtonUp(PointerButton.Primary));
        Assert.Equal(new Vector2(120, 440), input.PointerPosition);
    }

    [Fact]
    public void A_key_line_presses_for_one_frame()
    {
        var (runner, player) = Play("1 key C\n");
        using var _r = runner;
        runner.Step();
        Assert.True(runner.World.Input.GetKeyDown(Key.C));
        runner.Step();
        Assert.True(runner.World.Input.GetKeyUp(Key.C));
        Assert.False(runner.World.Input.GetKey(Key.C));
        Assert.True(player.Finished);
    }

    sealed class FixedLocator(SceneObject target, Vector2 point) : IScreenLocator
    {
        public bool TryGetScreenPoint(SceneObject t, out Vector2 p)
        {
            p = point;
            return t == target;
        }
    }

    [Fact]
    public void Tap_finds_the_active_object_by_path_through_the_screen_locators_and_releases_next_frame()
    {
        var (runner, _) = Play("2 tap passUI/Button\n");
        using var _r = runner;
        var panel = new SceneObject(runner.World, "passUI");
        var button = new SceneObject(runner.World, "Button");
        button.Transform.SetParent(panel.Transform);
        var decoy = new SceneObject(runner.World, "Button"); // same name, not under passUI
        runner.World.GetSystem<ScreenLocators>().Add(new FixedLocator(button, new Vector2(33, 44)));
        runner.Step(2);
        Assert.True(runner.World.Input.GetButtonDown(PointerButton.Primary));
        Assert.Equal(new Vector2(33, 44), runner.World.Input.PointerPosition);
        runner.Step();
        Assert.True(runner.World.Input.GetButtonUp(PointerButton.Primary));
        GC.KeepAlive(decoy);
    }

    [Fact]
    public void Press_on_a_scene_object_aims_at_its_projection_by_the_main_camera()
    {
        var (runner, _) = Play("1 press-on Target\n");
        using var _r = runner;
        var cam = new SceneObject(runner.World, "Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        var target = new SceneObject(runner.World, "Target");
        target.Transform.Position = new Vector3(0.5f, -0.3f, 4f);
        runner.Step();
        var expected = cam.GetComponent<Camera>()!.WorldToScreenPoint(target.Transform.Position);
        Assert.True(runner.World.Input.GetButton(PointerButton.Primary));
        Assert.Equal(expected.X, runner.World.Input.PointerPosition.X, 3);
        Assert.Equal(expected.Y, runner.World.Input.PointerPosition.Y, 3);
    }

    [Fact]
    public void A_name_that_matches_nothing_active_is_logged_and_the_run_goes_on()
    {
        var (runner, _) = Play("1 tap Hidden\n2 press 5 5\n");
        using var _r = runner;
        new SceneObject(runner.World, "Hidden").SetActive(false);
        runner.Step(2);
        Assert.True(runner.Log.Contains("line 1: no active object \"Hidden\""));
        Assert.True(runner.World.Input.GetButtonDown(PointerButton.Primary));
    }

    [Fact]
    public void The_recorder_writes_lines_the_parser_reads_back_as_the_same_input()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("weightless-rec-").FullName, "rec.txt");
        var (runner, _) = Play("2 press 10 20\n3 move 15 25\n4 release 15 25\n5 key-down A\n6 key-up A\n7 middle-press 1 1\n");
        using (runner)
        using (var recorder = new InputRecorder(runner.World, path))
        {
            runner.World.Input.AddSource(recorder);
            runner.Step(8);
        }
        var replayed = InputScript.Parse(File.ReadAllText(path));
        Assert.Null(replayed.Error);
        var e = replayed.Script!.Events;
        Assert.Equal(
            [(2, ScriptVerb.Press), (3, ScriptVerb.Move), (4, ScriptVerb.Release), (5, ScriptVerb.KeyDown), (6, ScriptVerb.KeyUp), (7, ScriptVerb.MiddlePress)],
            e.Select(x => (x.Frame, x.Verb)));
        Assert.Equal(new Vector2(15, 25), e[1].Position);
        Assert.Equal(Key.A, e[3].Key);
    }
}
