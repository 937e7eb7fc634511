/*
 * Plays the console level from the first tap to pass or fail: the camera flight to the console,
 * the two levers, the craft they steer, the target's look, the judgement and the bot. Load makes a
 * fresh level copy and OpenConsole taps and waits until the task is open; most tests call both in
 * that order before touching a lever or the target. Input is scheduled at an absolute frame,
 * usually the coming one, and takes effect when the runner steps to it. Haptics are checked by
 * counting log lines.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.Console;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Console;

/// <summary>The console level's copy in a bare world, driven by a scripted pointer.</summary>
public class ConsoleLevelTests : GameTest
{
    /// <summary>
    /// Turns frame counts into seconds for the timing checks, and gives the easing factor per frame
    /// in the drag test.
    /// </summary>
    const float Dt = 1f / 60f;

    (level5 Level, SpaceControl Task, SpaceJoyControl H, SpaceJoyControl V) Load(bool started = true, Action<level5>? tweak = null)
    {
        // The tweak goes into the template before it is copied, so the copy carries it from its
        // first frame. GameStart follows once the copy exists.
        var template = ConsoleLevel.Build(null);
        if (tweak is not null) tweak(template.GetComponent<level5>()!);
        var copy = SceneObject.Instantiate(template, active: true);
        if (started) GameState.GameStart();
        var level = copy.GetComponent<level5>()!;
        var task = level.spaceControl!;
        return (level, task, task.spaceJoyControlH!, task.spaceJoyControlV!);
    }

    /// <summary>
    /// The answer depends on the main camera and the transform at the moment of the call. Tests
    /// therefore ask for it after the console has opened, when the view has stopped flying.
    /// </summary>
    Vector2 ScreenOf(Transform t, Vector3 local)
    {
        var p = Camera.Main!.WorldToScreenPoint(t.TransformPoint(local));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The point lies 0.4 along the local Z axis of the lever's mode transform, so it goes wherever
    /// that transform goes.
    /// </summary>
    Vector2 HandlePoint(SpaceJoyControl lever) => ScreenOf(lever.mode!, new Vector3(0, 0, 0.4f));

    /// <summary>Taps, waits for the flight in and the half second until the task opens.</summary>
    void OpenConsole(level5 level)
    {
        Runner.Step();
        Runner.Input.PressAt(Runner.Frame + 1, new Vector2(300, 700));
        Runner.Input.ReleaseAt(Runner.Frame + 2, new Vector2(300, 700));
        // Flight and wait take about 60 frames together, so 200 leaves ample room and still ends a
        // run in which the task never opens.
        Assert.True(Runner.StepUntil(() => level.spaceControl!.isOpen, 200));
    }

    [Fact]
    public void A_tap_starts_the_flight_next_frame_and_the_task_opens_after_the_flight_and_a_wait()
    {
        var (level, task, _, _) = Load();
        Runner.Step(3);
        Assert.False(level.isGamePlay);
        var transition = level.transitionCamera!;
        Assert.False(transition.SceneObject.ActiveSelf);

        // Frame is the last frame run, so Frame + 1 is the one the next Step plays. Play and the
        // haptic answer in that same frame, the camera switch one frame later.
        int tap = Runner.Frame + 1;
        Runner.Input.PressAt(tap, new Vector2(200, 400));
        Runner.Step();
        Assert.True(level.isGamePlay);
        Assert.Equal(1, LogCount("[VibratorManager]:Trigger1"));
        Assert.False(transition.SceneObject.ActiveSelf); // the switch begins on the next frame
        Runner.Step();
        Assert.True(transition.SceneObject.ActiveSelf);
        Assert.False(level.cameraWorld!.SceneObject.ActiveSelf);

        int opened = 0;
        Assert.True(Runner.StepUntil(() => task.isOpen, 200));
        opened = Runner.Frame;
        // Flight 0.5 s from the frame after the tap, then 0.5 s of waiting.
        Assert.InRange((opened - (tap + 1)) * Dt, 0.95f, 1.1f);
        Assert.True(level.controlCamera!.SceneObject.ActiveSelf);
        Assert.False(transition.SceneObject.ActiveSelf);

        Runner.Input.PressAt(Runner.Frame + 1, new Vector2(10, 10));
        Runner.Step(2);
        Assert.Equal(1, LogCount("[VibratorManager]:Trigger1")); // later taps do nothing more
    }

    [Fact]
    public void Taps_before_play_starts_are_ignored_and_play_set_in_the_scene_starts_without_a_tap()
    {
        var (level, _, _, _) = Load(started: false);
        // The press falls on frame 2 and four frames are run, so it has been played by the time
        // the checks read the level.
        Runner.Input.PressAt(2, new Vector2(200, 400));
        Runner.Step(4);
        Assert.False(level.isGamePlay);
        Assert.Equal(0, LogCount("[VibratorManager]:Trigger"));

        // The first copy is still in the world when this Load starts the game. No further input is
        // scheduled, so the haptic count must stay at zero for both copies.
        var (auto, autoTask, _, _) = Load(tweak: l => l.isGamePlay = true);
        float editorFov = auto.transitionCamera!.FieldOfView;
        Runner.Step();
        Assert.True(auto.transitionCamera.SceneObject.ActiveSelf);
        // The flight zooms from the transition camera's own value, not the station camera's.
        Assert.InRange(auto.transitionCamera.FieldOfView, editorFov - 2f, editorFov + 2f);
        // The two cameras must differ here, or the range check above could not tell which one the
        // zoom started from.
        Assert.NotEqual(auto.cameraWorld!.FieldOfView, editorFov);
        Assert.Equal(0, LogCount("[VibratorManager]:Trigger"));
        Assert.True(Runner.StepUntil(() => autoTask.isOpen, 200));
        Assert.Equal(auto.controlCamera!.FieldOfView, auto.transitionCamera.FieldOfView, 3);
    }

    [Fact]
    public void The_lever_is_grabbed_only_through_its_player_tagged_handle()
    {
        var (level, _, h, _) = Load();
        OpenConsole(level);
        // Opening the console has already logged a haptic, so the grabs are counted from here.
        int haptics = LogCount("[VibratorManager]:Trigger1");

        var beside = HandlePoint(h) + new Vector2(120, 0);
        Runner.Input.DragAt(Runner.Frame + 1, beside, beside + new Vector2(100, 0), 10);
        Runner.Step(30);
        Assert.Equal(0f, h.curAngle, 2);
        Assert.Equal(haptics, LogCount("[VibratorManager]:Trigger1"));

        // The same point is pressed with and without the tag, so only the tag can explain the
        // different outcome.
        h.mode!.SceneObject.Tag = Tags.Untagged;
        var on = HandlePoint(h);
        Runner.Input.PressAt(Runner.Frame + 1, on);
        Runner.Step(3);
        Assert.False(h.IsHeld);
        // The refused press is ended first, so that the next one is a new press and not the old
        // one still held.
        Runner.Input.ReleaseAt(Runner.Frame + 1, on);
        Runner.Step();

        h.mode.SceneObject.Tag = GameTags.Player;
        Runner.Input.PressAt(Runner.Frame + 1, on);
        Runner.Step();
        Assert.True(h.IsHeld);
        Assert.Equal(haptics + 1, LogCount("[VibratorManager]:Trigger1"));
    }

    /// <summary>
    /// At 0.2 degrees per pixel, 100 pixels give 20 degrees and -150 give -30. 300 pixels would
    /// give 60, which the limit cuts to 40.
    /// </summary>
    [Theory]
    [InlineData(100f, 20f)]
    [InlineData(300f, 40f)]
    [InlineData(-150f, -30f)]
    public void A_horizontal_drag_tilts_point_two_degrees_per_pixel_up_to_the_limit(float pixels, float expectedAngle)
    {
        var (level, _, h, _) = Load();
        OpenConsole(level);
        var start = HandlePoint(h);
        Runner.Input.PressAt(Runner.Frame + 1, start);
        Runner.Input.MoveAt(Runner.Frame + 2, start + new Vector2(pixels, 0));
        Runner.Step(3);
        // Two gaps one frame apart are compared as a ratio, which is 1 − 5/60, about 0.917,
        // whatever the target angle or its sign.
        float gap0 = expectedAngle - h.curAngle;
        Runner.Step();
        float gap1 = expectedAngle - h.curAngle;
        Assert.Equal(1f - 5f * Dt, gap1 / gap0, 2); // the gap shrinks by (1 − 5·dt) a frame
        // At that rate a gap of 40 degrees falls below 0.1 in about 70 frames, so 240 more are
        // plenty. The value is the angle over 40: -30 degrees reads -0.75.
        Runner.Step(240);
        Assert.InRange(h.curAngle, expectedAngle - 0.1f, expectedAngle + 0.1f); // settles within the 0.1° dead zone
        Assert.InRange(h.value, (expectedAngle - 0.1f) / 40f, (expectedAngle + 0.1f) / 40f);
    }

    /// <summary>
    /// Full tilt takes 120 pixels in the small window and 240 in the one twice its size, so 120
    /// pixels there give only half, and 40 in the small one a third.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 120f, 1f)]
    [InlineData(900, 1600, 120f, 0.5f)]
    [InlineData(900, 1600, 240f, 1f)]
    [InlineData(450, 800, 40f, 1f / 3f)]
    public void A_drag_tilts_either_lever_by_the_share_of_the_window_it_crosses(int width, int height, float pixels, float expected)
    {
        // The runner with this window size has to be in place before Load, so that the level is
        // built and played in it.
        NewRunner(width: width, height: height);
        var (level, _, h, v) = Load();
        OpenConsole(level);
        // Right for the horizontal lever, down for the vertical one.
        foreach (var (lever, drag) in new[] { (h, new Vector2(pixels, 0f)), (v, new Vector2(0f, -pixels)) })
        {
            var start = HandlePoint(lever);
            Runner.Input.PressAt(Runner.Frame + 1, start);
            Runner.Input.MoveAt(Runner.Frame + 2, start + drag);
            Runner.StepSeconds(1.5f);
            Assert.InRange(lever.value, expected - 0.01f, expected + 0.01f);
            // What the player sees: the handle itself leans that far, and its lamps light that far
            // from the middle towards the side the finger went.
            Assert.InRange(lever.Tilt, expected * 40f - 0.2f, expected * 40f + 0.2f);
            var gauge = lever.GetComponentInChildren<LeverGauge>()!;
            int lamps = (int)MathF.Round(expected * LeverGauge.Steps);
            Assert.Equal(lamps, gauge.Shown);
            for (int i = 0; i < gauge.lamps.Length; i++)
            {
                // The lamp at index Steps is the middle one and has offset 0, so it is lit at any
                // tilt. Lamps before it stay dark because both drags give positive values.
                int offset = i - LeverGauge.Steps;
                bool on = offset >= 0 && offset <= lamps;
                Assert.Equal(on ? gauge.lit : gauge.dark, gauge.lamps[i]!.Color);
            }
            // A positive dot product means the lamp row runs, on screen, the way the finger moved.
            // The lamp indices alone would not show a row mounted backwards.
            var first = ScreenOf(gauge.lamps[0]!.Transform, Vector3.Zero);
            var last = ScreenOf(gauge.lamps[^1]!.Transform, Vector3.Zero);
            Assert.True(Vector2.Dot(last - first, drag) > 0f, "the lamps light away from the drag");
            // The lever needs half a second to spring back, so 0.6 seconds brings it to rest
            // before the other one is tried.
            Runner.Input.ReleaseAt(Runner.Frame + 1, start + drag);
            Runner.StepSeconds(0.6f);
        }
    }

    [Fact]
    public void Release_springs_back_in_half_a_second_with_the_value_falling_to_zero()
    {
        var (level, task, h, v) = Load();
        OpenConsole(level);
        var start = HandlePoint(h);
        Runner.Input.PressAt(Runner.Frame + 1, start);
        Runner.Input.MoveAt(Runner.Frame + 2, start + new Vector2(300, 0));
        Runner.Step(200);
        Assert.InRange(h.value, 0.97f, 1.01f);
        // Fully tilted: the craft drifts against its forward axis at one unit per second.
        Assert.Equal(-1f, task.moveDir.Y, 1);

        // The release plays in the next frame, and the value then is the first reference. With the
        // 29 frames of the loop and two more, 32 frames pass, just over the half second the return
        // takes.
        Runner.Input.ReleaseAt(Runner.Frame + 1, start + new Vector2(300, 0));
        Runner.Step();
        float previous = h.value;
        for (int i = 0; i < 29; i++)
        {
            Runner.Step();
            // Falling is checked frame by frame, so a spring that overshoots and comes back would
            // fail even if it ended at zero. The 1e-4 only absorbs rounding.
            Assert.True(h.value <= previous + 1e-4f, $"value rose at frame {i}");
            previous = h.value;
        }
        Runner.Step(2);
        Assert.Equal(0f, h.value, 2);
        Assert.Equal(0f, v.value, 2);
    }

    [Fact]
    public void The_craft_moves_by_both_levers_and_its_forward_speed()
    {
        var (level, task, h, v) = Load();
        OpenConsole(level);
        var t = task.Transform;
        var before = t.Position;
        h.onSlide!(0.5f); // as if the horizontal lever reported half tilt
        v.onSlide!(-0.25f);
        // The axes cross and the signs flip: the vertical lever's -0.25 becomes X 0.25, and the
        // horizontal lever's 0.5 becomes Y -0.5.
        Assert.Equal(0.25f, task.moveDir.X);
        Assert.Equal(-0.5f, task.moveDir.Y);
        // The real levers report 0 again in their own update; only forwardSpeed moves it then.
        Runner.Step(60);
        var moved = t.Position - before;
        // Sixty frames are one second, so this expects 2 units per second along the craft's right
        // axis. Projecting onto that axis leaves any sideways drift out of the figure.
        Assert.Equal(2f, Vector3.Dot(moved, t.Right), 1);
    }

    [Fact]
    public void Colours_are_written_only_when_the_lined_up_state_changes()
    {
        var (level, task, _, _) = Load();
        var aim = task.aimSpriteRenderer!;
        var ring = task.targetSpriteRenderer!;
        OpenConsole(level);
        Runner.Step();
        Assert.Equal(new Color(1, 1, 1, 1), aim.Color); // off target: white and red
        Assert.Equal(new Color(1, 0, 0, 1), ring.Color);
        // Blue is neither state's colour, so it survives only if nothing writes the colour again.
        aim.Color = Color.Blue; // not rewritten while the state holds
        Runner.Step(5);
        Assert.Equal(Color.Blue, aim.Color);

        // The craft flies along x, so a target 10 units ahead with no offset in y or z is on its
        // line, and too far off to be reached during the test.
        task.targetTran!.LocalPosition = task.Transform.LocalPosition + new Vector3(10f, 0f, 0f);
        Runner.Step();
        Assert.Equal(new Color(1f, 0.922f, 0.016f, 1f), aim.Color);
        Assert.Equal(new Color(0, 1, 0, 1), ring.Color);
    }

    [Fact]
    public void The_target_tells_lined_up_from_off_line_by_its_shape_as_well_as_its_colour()
    {
        var (level, task, _, _) = Load();
        var ring = task.targetSpriteRenderer!;
        OpenConsole(level);
        Runner.Step();
        var off = ring.Sprite!;
        Assert.Same(task.targetOffSprite, off);

        task.targetTran!.LocalPosition = task.Transform.LocalPosition + new Vector3(10f, 0f, 0f);
        Runner.Step();
        var linedUp = ring.Sprite!;
        Assert.Same(task.targetLinedUpSprite, linedUp);

        // Round the ring: the off-line one is broken into dashes, the lined-up one whole.
        Assert.InRange(RingCover(off), 0.4f, 0.7f);
        Assert.True(RingCover(linedUp) > 0.95f);
        // In the middle: a tick only when lined up.
        Assert.Equal(0, InkInside(off, 0.5f));
        Assert.True(InkInside(linedUp, 0.5f) > 100);

        // Five units to the side on z breaks the line again, and the sprite must go back to the
        // very same off-line one.
        task.targetTran.LocalPosition = task.Transform.LocalPosition + new Vector3(10f, 0f, 5f);
        Runner.Step();
        Assert.Same(off, ring.Sprite);
    }

    /// <summary>The share of points round the ring's middle line (radius 0.86 of the half size) that are drawn.</summary>
    static float RingCover(Sprite sprite)
    {
        var tex = sprite.Texture;
        int drawn = 0;
        // One sample per degree; a whole ring gives a share near 1 and a dashed one loses the
        // share of its gaps.
        for (int i = 0; i < 360; i++)
        {
            float a = i * MathF.Tau / 360f;
            if (Alpha(tex, 0.86f * MathF.Cos(a), 0.86f * MathF.Sin(a)) > 0.5f) drawn++;
        }
        return drawn / 360f;
    }

    /// <summary>Drawn texels within <paramref name="radius"/> of the half size from the centre.</summary>
    static int InkInside(Sprite sprite, float radius)
    {
        var tex = sprite.Texture;
        int ink = 0;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                // Texel centres are mapped to -1..1 across the sprite: in a texture 4 wide, x = 0
                // gives -0.75 and x = 3 gives 0.75.
                float u = (x + 0.5f) / tex.Width * 2f - 1f, w = (y + 0.5f) / tex.Height * 2f - 1f;
                if (u * u + w * w < radius * radius && tex.GetPixel(x, y).A > 0.5f) ink++;
            }
        return ink;
    }

    /// <summary>
    /// Maps -1..1 back to a texel index. The clamp matters at the upper edge: with a width of 4, u
    /// = 1 gives 4, one past the end, and is held at 3.
    /// </summary>
    static float Alpha(Texture2D tex, float u, float w)
        => tex.GetPixel(Math.Clamp((int)((u + 1f) * 0.5f * tex.Width), 0, tex.Width - 1), Math.Clamp((int)((w + 1f) * 0.5f * tex.Height), 0, tex.Height - 1)).A;

    /// <summary>
    /// The limit is inclusive: a miss of exactly radis passes, and one a ten-thousandth larger
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.0001f, false)]
    public void The_judgement_at_the_target_depth_compares_world_distance_with_radis(float miss, bool passes)
    {
        // A bare craft at the origin keeps the coordinates exact, so a miss of exactly radis is exact.
        var craft = new SceneObject("craft");
        var task = craft.AddComponent<SpaceControl>();
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(0f, 0f, miss); // at the craft's depth (x), off to the side
        var effect = new SceneObject("effect");
        // Switched off beforehand, so finding it active later shows that the failed judgement
        // turned it on.
        effect.SetActive(false);
        task.targetTran = target;
        task.effect = effect;
        // With no forward speed the craft stays at x = 0, the target's own depth, so the first
        // step judges it and the miss keeps its exact size.
        task.forwardSpeed = 0f;
        task.radis = 1f;
        var results = new List<(int Result, int Frame)>();
        task.finshCallBack += r => results.Add((r, Runner.Frame));
        // There is no level here to fly the camera in and open the task, so the test opens it by
        // hand.
        task.isOpen = true;
        GameState.GameStart();
        int judged = Runner.Frame + 1;
        Runner.Step();

        Assert.True(task.IsJudged);
        Assert.Equal(passes ? 1 : 0, LogCount("[VibratorManager]:Trigger1"));
        Assert.Equal(passes ? 0 : 1, LogCount("[VibratorManager]:Trigger3"));
        Assert.Equal(!passes, effect.ActiveSelf);
        Assert.True(Runner.StepUntil(() => results.Count > 0, 400));
        Assert.Equal(passes ? 1 : -1, results[0].Result);
        // The callback reports 1 for a pass after about one second and -1 for a miss after about
        // two, counted from the judging frame.
        Assert.Equal(passes ? 1f : 2f, (results[0].Frame - judged) * Dt, 1);
        Runner.Step(120);
        Assert.Single(results); // judged once: the craft no longer moves or judges
    }

    [Theory]
    [InlineData(true, StatrList.Pass)]
    [InlineData(false, StatrList.Over)]
    public void A_result_flies_the_camera_back_and_ends_the_level_half_a_second_later(bool pass, StatrList outcome)
    {
        var (level, task, _, _) = Load();
        OpenConsole(level);
        // The target is set half a unit ahead, which the craft covers in about a quarter of a
        // second at 2 units per second. The z offset alone decides the result: 0.3 is near enough,
        // 3 is not.
        task.targetTran!.LocalPosition = task.Transform.LocalPosition + new Vector3(0.5f, 0f, pass ? 0.3f : 3f);
        Assert.True(Runner.StepUntil(() => task.IsJudged, 200));
        int judged = Runner.Frame;
        Assert.True(Runner.StepUntil(() => GameState.CurrentState != StatrList.Start, 400));
        Assert.Equal(outcome, GameState.CurrentState);
        // pass: 1 s + 0.5 s of flight back; fail: 2 s + 0.5 s.
        Assert.Equal(pass ? 1.5f : 2.5f, (Runner.Frame - judged) * Dt, 1);
        // The end state also requires the cameras to be handed back: the station camera on, the
        // transition camera off.
        Assert.True(level.cameraWorld!.SceneObject.ActiveSelf);
        Assert.False(level.transitionCamera!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, StatrList.Pass)]
    [InlineData(true, StatrList.Over)]
    public void The_bot_steers_through_the_target_or_misses_on_purpose(bool miss, StatrList outcome)
    {
        var (level, _, _, _) = Load();
        var bot = level.GetComponent<ConsoleAutoplay>()!;
        // The test schedules no input and never calls OpenConsole, so the bot has to open the task
        // and steer by itself. It gets 1200 frames, 20 seconds, to reach an outcome.
        bot.forceEnable = true;
        bot.missOnPurpose = miss;
        Assert.True(Runner.StepUntil(() => GameState.CurrentState != StatrList.Start, 60 * 20));
        Assert.Equal(outcome, GameState.CurrentState);
    }
}
