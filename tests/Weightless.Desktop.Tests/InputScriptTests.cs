/*
 * Tests the text input script from three sides: parsing it into events, playing it into a headless
 * runner's InputState, and recording live input back into a script. Play and PlayAndSnapshot parse
 * the text, build a runner and add the InputScriptPlayer as an input source before the first Step,
 * so script frame N is what InputState shows after the Nth Step. The recording tests add an
 * InputRecorder as a second source and read its file once the recorder is disposed. Scripts count
 * y down from the window's top and InputState counts it up from the bottom, so expected positions
 * are flipped by the screen height.
 */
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
        // Frames 3 to 14 land on indexes 0 to 11, so the event of frame N is e[N - 3] in the
        // checks below.
        Assert.Equal(12, e.Count);
        Assert.Equal(new ScriptEvent(3, ScriptVerb.Press, 10, 20, true, Key.None, null, 3), e[0]);
        Assert.Equal(new Vector2(11.5f, 21), e[1].Position);
        Assert.False(e[2].HasPosition);
        Assert.Equal(Key.D1, e[7].Key);
        // The script says "space" in lower case here and "Space" one line earlier, so key names
        // must match without regard to case.
        Assert.Equal(Key.Space, e[9].Key);
        Assert.Equal("passUI/Button", e[10].Target);
        // The target takes the rest of the line, so an object name may contain spaces.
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
    [InlineData("1 press 1,5 2", 1, "needs two numbers")] // no group separators: not 15
    [InlineData("1 press 1e39 2", 1, "needs two numbers")] // past float range
    [InlineData("1 move nan 2", 1, "needs two numbers")]
    [InlineData("1 press 3 -Infinity", 1, "needs two numbers")]
    public void Bad_lines_are_reported_with_their_line_number(string text, int line, string problem)
    {
        var result = InputScript.Parse(text);
        Assert.Null(result.Script);
        Assert.StartsWith($"line {line}: ", result.Error, StringComparison.Ordinal);
        Assert.Contains(problem, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_line_is_quoted_short_and_escaped_and_an_overlong_line_stops_the_read()
    {
        // The leading "1 " is a valid frame number, so parsing gets as far as the verb and the
        // control characters reach the quoted part of the message.
        var binary = "1 \u001B[2J\0" + new string('\u0007', 500);
        var error = InputScript.Parse(binary).Error!;
        Assert.StartsWith("line 1: unknown verb", error, StringComparison.Ordinal);
        Assert.Contains("\\u001B[2J\\u0000", error, StringComparison.Ordinal);
        // Escaped as six characters each, the 500 bell characters alone would take 3000, so a
        // message under 200 shows that the quote is cut.
        Assert.True(error.Length < 200, error);
        Assert.DoesNotContain(error, char.IsControl);

        var overlong = "1 press 1 2\n" + new string('x', InputScript.MaxLineLength + 1) + "\n";
        error = InputScript.Parse(overlong).Error!;
        Assert.StartsWith($"line 2: longer than {InputScript.MaxLineLength} characters", error, StringComparison.Ordinal);
        Assert.True(error.Length < 200, error);
        // The limit is inclusive: a line of exactly MaxLineLength spaces passes as a blank one.
        // The first line also shows that a carriage return before the newline does not spoil its
        // last number.
        Assert.Null(InputScript.Parse("1 press 1 2\r\n" + new string(' ', InputScript.MaxLineLength) + "\n").Error);
    }

    [Fact]
    public void Same_frame_lines_keep_their_order_and_frames_sort()
    {
        var e = InputScript.Parse("5 release\n2 press 1 1\n5 press 2 2\n").Script!.Events;
        // Sorting by frame has to be stable. Frame 2 moves to the front, but on frame 5 the
        // release stays before the press; swapped, the button would end the frame up instead of
        // held.
        Assert.Equal([ScriptVerb.Press, ScriptVerb.Release, ScriptVerb.Press], e.Select(x => x.Verb));
    }

    /// <summary>
    /// The text must be valid, because Script is null after a parse error. The caller owns the
    /// returned runner and disposes it, which the tests do through a using variable.
    /// </summary>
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
        // Nothing is due on frame 1, so the press must not show a step early.
        Assert.False(input.GetButton(PointerButton.Primary));
        runner.Step();
        Assert.True(input.GetButtonDown(PointerButton.Primary));
        // The window is 600 high, so y 150 from the top becomes 600 - 150 = 450 from the bottom.
        Assert.Equal(new Vector2(100, 450), input.PointerPosition);
        runner.Step();
        Assert.Equal(new Vector2(120, 440), input.PointerPosition);
        // The delta is taken after the flip: 120 - 100 = 20 across and 440 - 450 = -10, since
        // moving down the window lowers the screen y.
        Assert.Equal(new Vector2(20, -10), input.PointerDelta);
        runner.Step();
        Assert.True(input.GetButtonUp(PointerButton.Primary));
        // A release without coordinates leaves the pointer where the last move put it.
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
        // The player adds the key's release on frame 2 by itself, so it is finished only once that
        // has been delivered, not merely when the last script line has been read.
        Assert.True(player.Finished);
    }

    /// <summary>
    /// Answers for one object only. The point is set even when the result is false, so a caller
    /// must go by the return value.
    /// </summary>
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
        // A locator answers in screen pixels from the bottom left, so its y of 44 is used as it is
        // and not flipped to 556.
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
        // The x and y differ in size and sign, so swapped axes or a flipped y would project to
        // another point. The test adds no locator for this object, which leaves the camera to
        // supply the position.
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
        // The object exists under the right name but is inactive, so the lookup has to check the
        // active state and not just the name.
        new SceneObject(runner.World, "Hidden").SetActive(false);
        runner.Step(2);
        Assert.True(runner.Log.Contains("line 1: no active object \"Hidden\""));
        Assert.True(runner.World.Input.GetButtonDown(PointerButton.Primary));
    }

    // Everything the engine can see of one frame's input.
    static string Snapshot(InputState input)
    {
        var sb = new System.Text.StringBuilder();
        // The R format writes a float so that it parses back to the same value; two snapshots
        // therefore match only when the floats do, with no rounding to hide a small drift.
        sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"{input.PointerPosition.X:R},{input.PointerPosition.Y:R} d{input.PointerDelta.X:R},{input.PointerDelta.Y:R}");
        // Each button gives three flags in a fixed order, held, down and up, so "HDU" means that
        // it went both up and down within the frame and ended held.
        foreach (var b in Enum.GetValues<PointerButton>())
            sb.Append($" {(input.GetButton(b) ? 'H' : '-')}{(input.GetButtonDown(b) ? 'D' : '-')}{(input.GetButtonUp(b) ? 'U' : '-')}");
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && (input.GetKey(k) || input.GetKeyDown(k) || input.GetKeyUp(k)))
                sb.Append($" {k}{(input.GetKey(k) ? 'H' : '-')}{(input.GetKeyDown(k) ? 'D' : '-')}{(input.GetKeyUp(k) ? 'U' : '-')}");
        return sb.ToString();
    }

    /// <summary>
    /// Returns one snapshot per frame, with frame N at index N - 1. Using variables are disposed in
    /// reverse order, the recorder before the runner and both before the caller continues, so the
    /// recording can be read as soon as this returns. With a null recordTo nothing is recorded.
    /// </summary>
    static List<string> PlayAndSnapshot(string script, int frames, string? recordTo)
    {
        var runner = new HeadlessRunner(screenWidth: 401, screenHeight: 599);
        using var _ = runner;
        runner.World.Input.AddSource(new InputScriptPlayer(InputScript.Parse(script).Script!, runner.World));
        using var recorder = recordTo is null ? null : new InputRecorder(runner.World, recordTo);
        if (recorder is not null) runner.World.Input.AddSource(recorder);
        var frames_ = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            runner.Step();
            frames_.Add(Snapshot(runner.World.Input));
        }
        return frames_;
    }

    [Fact]
    public void A_recording_replays_every_frame_exactly_same_frame_edges_in_order_and_floats_bit_for_bit()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("weightless-rec-").FullName, "rec.txt");
        const string live = """
            2 press 10.1 20.7
            3 move 15.3333 0.3
            4 move 300 598.9
            5 release
            5 press 40.05 50      # a release and a new press in one frame (a tap right after a tap)
            6 release
            7 press 1 1
            7 release            # press and release in one frame
            8 move 0.1 0.2        # the pointer moves with no button held
            9 key-down A
            9 key-up A
            10 key-down B
            11 key-up B
            11 key-down B
            12 secondary-press 7 7
            13 secondary-release 7 7
            13 secondary-press 8 8
            13 secondary-release 8 8
            """;
        // The script ends on frame 13; two further frames show that nothing is left over or
        // repeated after the last line.
        var original = PlayAndSnapshot(live, 15, path);
        var replayed = InputScript.Parse(File.ReadAllText(path));
        Assert.Null(replayed.Error);
        var again = PlayAndSnapshot(File.ReadAllText(path), 15, recordTo: null);
        Assert.Equal(original, again);
        Assert.Contains("HDU", original[4]); // frame 5: released and pressed again, still held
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
        // Read only after the using block, when the recorder has been disposed.
        var replayed = InputScript.Parse(File.ReadAllText(path));
        Assert.Null(replayed.Error);
        var e = replayed.Script!.Events;
        // The recording opens with a move on frame 1 that the played script does not contain, so
        // each later event sits one index further than its script line. The release at an
        // unchanged position adds no move of its own.
        Assert.Equal(
            [(1, ScriptVerb.Move), (2, ScriptVerb.Press), (3, ScriptVerb.Move), (4, ScriptVerb.Release), (5, ScriptVerb.KeyDown), (6, ScriptVerb.KeyUp), (7, ScriptVerb.MiddlePress)],
            e.Select(x => (x.Frame, x.Verb)));
        // The recorder turns screen pixels back into window pixels: y 25 was played as 600 - 25 =
        // 575 and is written as 25 again.
        Assert.Equal(new Vector2(15, 25), e[2].Position);
        Assert.Equal(Key.A, e[4].Key);
    }
}
