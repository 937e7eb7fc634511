/*
 * Checks what stops, what goes on and which input is let go when a world pauses. Pause is a
 * request: the next frame still runs and releases held input, the frames after it are frozen, and
 * Resume lets game time go on from where it stood. Some tests step a Scene with its own world and
 * compare snapshots or counters around the pause. The input tests use a headless runner whose
 * scripted events carry absolute frame numbers counted from 1, so the steps have to add up to
 * those frames.
 */
using System.Collections;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests.Core;

public class PauseTests
{
    const float Frame = 1f / 60f;

    /// <summary>Moves with game time every way the engine offers: its update, a routine per frame, a routine on seconds, a timer, a tween.</summary>
    sealed class Mover : Behaviour
    {
        public int Updates, LateUpdates, FrameSteps, SecondSteps, TimerTicks;
        public float Travelled;

        protected override void Start()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EveryTenthSecond());
            // Registered without real time, so it follows game time and is due about every 15
            // frames.
            World.Timers.Register(0.25f, () => TimerTicks++, loop: true);
        }

        protected override void Update()
        {
            Updates++;
            // Sums scaled time, so it stands still when DeltaTime is zero even if Update keeps
            // running.
            Travelled += World.Clock.DeltaTime;
        }

        protected override void LateUpdate() => LateUpdates++;

        IEnumerator EveryFrame()
        {
            while (true)
            {
                FrameSteps++;
                yield return null;
            }
        }

        IEnumerator EveryTenthSecond()
        {
            while (true)
            {
                SecondSteps++;
                yield return Wait.Seconds(0.1f);
            }
        }
    }

    /// <summary>
    /// Record equality compares each field, floats exactly, so one assert catches any listed value
    /// that moved by even one step.
    /// </summary>
    sealed record Snapshot(float Time, int Updates, int LateUpdates, int FrameSteps, int SecondSteps, int TimerTicks, float Travelled, Vector3 Tweened, Vector3 Ball, Vector3 BallVelocity);

    sealed class Scene : IDisposable
    {
        public readonly World World = new();
        public readonly Mover Mover;
        public readonly Transform Tweened;
        public readonly Rigidbody Ball;

        public Scene()
        {
            World.Clock.FixedFrameTime = Frame;
            Mover = new SceneObject(World, "mover").AddComponent<Mover>();
            Tweened = new SceneObject(World, "tweened").Transform;
            // Two seconds are 120 frames, more than the 60 game frames compared below, so the
            // tween is still under way when a snapshot is taken.
            World.Tweens.Move(Tweened, new Vector3(10f, 0f, 0f), 2f);
            var ball = new SceneObject(World, "ball");
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            Ball = ball.AddComponent<Rigidbody>();
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) World.Frame(Frame);
        }

        /// <summary>
        /// Copies plain values, so later frames do not change a snapshot already taken.
        /// </summary>
        public Snapshot Take() => new(World.Clock.Time, Mover.Updates, Mover.LateUpdates, Mover.FrameSteps, Mover.SecondSteps, Mover.TimerTicks,
            Mover.Travelled, Tweened.Position, Ball.Transform.Position, Ball.Velocity);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_paused_world_stands_still_and_then_goes_on_exactly_as_one_that_never_paused()
    {
        using var paused = new Scene();
        paused.Run(30);
        paused.World.Pause();
        paused.Run(1); // the frame after the request still runs: it lets go of held buttons
        Assert.True(paused.World.IsPaused);
        var stopped = paused.Take();

        paused.Run(40);
        Assert.True(paused.World.IsFrozen);
        Assert.Equal(stopped, paused.Take());
        // 30 + 1 + 40 frames: the frame count and real time go on while the world is frozen.
        Assert.Equal(71, paused.World.Clock.FrameCount);
        Assert.Equal(71 * Frame, paused.World.Clock.UnscaledTime, 3);

        paused.World.Resume();
        // 30 + 1 + 29 gives the 60 game frames of the straight run. The 40 frozen ones must leave
        // no trace, not even a catch-up step on the first frame after the resume.
        paused.Run(29);

        using var straight = new Scene();
        straight.Run(60);
        Assert.False(paused.World.IsPaused || paused.World.IsFrozen);
        Assert.Equal(straight.Take(), paused.Take());
        Assert.NotEqual(stopped, paused.Take());
    }

    [Fact]
    public void What_runs_while_paused_keeps_going_and_nothing_else_does()
    {
        using var scene = new Scene();
        var menuObject = new SceneObject(scene.World, "menu") { RunsWhilePaused = true };
        var child = new SceneObject(scene.World, "row");
        child.Transform.SetParent(menuObject.Transform, false);
        var menu = child.AddComponent<Mover>(); // below an object that runs while paused
        int realTicks = 0, gameTicks = 0, strayRealTicks = 0;
        // Three timers tell the rules apart. The first keeps ticking because it is on real time
        // and its owner runs while paused; the second stops with game time; the third, though on
        // real time, stops with its paused owner.
        scene.World.Timers.Register(0.1f, () => realTicks++, loop: true, useRealTime: true, owner: menu);
        scene.World.Timers.Register(0.1f, () => gameTicks++, loop: true);
        scene.World.Timers.Register(0.1f, () => strayRealTicks++, loop: true, useRealTime: true, owner: scene.Mover);
        scene.Run(2);
        scene.World.Pause();
        // The let-go frame still updates the level, so the counters are read after it.
        scene.Run(1);
        int menuUpdates = menu.Updates, menuSteps = menu.FrameSteps, real = realTicks, game = gameTicks, stray = strayRealTicks, levelUpdates = scene.Mover.Updates;
        float menuTravelled = menu.Travelled;

        scene.Run(60);

        Assert.Equal(menuUpdates + 60, menu.Updates);
        Assert.Equal(menuSteps + 60, menu.FrameSteps);
        Assert.Equal(menuTravelled, menu.Travelled); // game time stands still for it too
        // 60 frames are one second, so ten ticks, or nine if float time puts one just past the
        // end.
        Assert.InRange(realTicks - real, 9, 10);
        Assert.Equal(game, gameTicks);
        Assert.Equal(stray, strayRealTicks);
        Assert.Equal(levelUpdates, scene.Mover.Updates);
    }

    sealed class PointerProbe : Behaviour
    {
        public readonly List<string> Seen = [];

        /// <summary>
        /// A frame can add two entries: a press gives down and held together, while a release gives
        /// up without held.
        /// </summary>
        protected override void Update()
        {
            var input = World.Input;
            if (input.GetButtonDown(PointerButton.Primary)) Seen.Add($"{World.Clock.FrameCount} down");
            if (input.GetButtonUp(PointerButton.Primary)) Seen.Add($"{World.Clock.FrameCount} up{(input.PointerCancelled ? " (cancelled)" : "")}");
            if (input.GetButton(PointerButton.Primary)) Seen.Add($"{World.Clock.FrameCount} held");
        }
    }

    [Fact]
    public void A_press_held_when_the_game_pauses_is_let_go_and_a_press_made_during_the_pause_is_never_seen()
    {
        using var runner = new HeadlessRunner();
        var probe = new SceneObject("probe").AddComponent<PointerProbe>();
        runner.Input.PressAt(2, new Vector2(100f, 100f));
        runner.Step(3);
        runner.World.Pause();
        runner.Step(1); // frame 4 lets go
        runner.Input.PressAt(10, new Vector2(120f, 100f)); // pressed while paused, still held at the resume
        runner.Step(10);
        runner.World.Resume();
        // The button is still down here, yet no entry is expected: a press that began in the pause
        // does not count after it.
        runner.Step(3); // frames 15 to 17
        runner.Input.ReleaseAt(18, new Vector2(120f, 100f)); // the real button comes up: nothing to release any more
        // A press that starts after that release is a new one. It shows as down and held on frame
        // 20, and the last step ends with held on frame 21.
        runner.Input.PressAt(20, new Vector2(130f, 100f));
        runner.Step(4);

        Assert.Equal(["2 down", "2 held", "3 held", "4 up (cancelled)", "20 down", "20 held", "21 held"], probe.Seen);
    }

    sealed class UiProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = [];
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin drag");
        /// <summary>
        /// Needed for the interface but not recorded; the expected lists hold only where a drag
        /// begins and ends.
        /// </summary>
        public void OnDrag(PointerEventData e) { }
        public void OnEndDrag(PointerEventData e) => Events.Add("end drag");
    }

    [Theory]
    [InlineData(false, new[] { "down", "up" })]
    [InlineData(true, new[] { "down", "begin drag", "up", "end drag" })]
    public void A_pause_lets_go_of_a_pressed_or_dragged_element_without_clicking_it(bool drag, string[] expected)
    {
        using var runner = new HeadlessRunner(screenWidth: 400, screenHeight: 400);
        var canvas = UiFactory.CreateCanvas(runner.World, "canvas", new Vector2(400f, 400f));
        var element = UiFactory.CreateImage("element", canvas.Transform, null, Color.White, Vector2.Zero, new Vector2(300f, 300f));
        var probe = element.SceneObject.AddComponent<UiProbe>();
        runner.World.GetSystem<EventSystem>();
        runner.Input.PressAt(2, new Vector2(200f, 200f));
        // Moving 40 units before the pause turns the press into a drag, which then needs its own
        // end event.
        if (drag) runner.Input.MoveAt(4, new Vector2(240f, 200f));
        runner.Step(5);

        runner.World.Pause();
        runner.Step(3);

        // No release is scripted, so the up event comes from the pause, and it must not bring a
        // click with it.
        Assert.Equal(expected, probe.Events);
    }

    sealed class BotSource : Behaviour, IInputSource
    {
        public int Polls;
        public void Poll(InputState input) => Polls++;
    }

    [Fact]
    public void Input_sources_of_the_paused_scene_are_not_asked_while_paused_and_the_window_still_is()
    {
        using var runner = new HeadlessRunner();
        var bot = new SceneObject("bot").AddComponent<BotSource>();
        var menuBot = new SceneObject("menu bot") { RunsWhilePaused = true }.AddComponent<BotSource>();
        runner.World.Input.AddSource(bot);
        runner.World.Input.AddSource(menuBot);
        int windowPolls = 0;
        runner.Input.At(1, _ => windowPolls++);
        runner.Step(2);

        runner.World.Pause();
        for (int f = 3; f <= 12; f++) runner.Input.At(f, _ => windowPolls++);
        runner.Step(10);
        runner.World.Resume();
        runner.Step(2);

        // Polled on frames 1, 2, 13 and 14, so a paused source misses the let-go frame 3 as well.
        // The menu's source is polled on all 14 frames, and the window's events ran on frame 1 and
        // frames 3 to 12, which makes 11.
        Assert.Equal(4, bot.Polls);
        Assert.Equal(14, menuBot.Polls);
        Assert.Equal(11, windowPolls);
    }

    [Fact]
    public void Pausing_twice_or_resuming_a_running_world_changes_nothing_and_a_quick_double_escape_never_stops_it()
    {
        using var scene = new Scene();
        scene.World.Resume();
        scene.Run(5);
        Assert.False(scene.World.IsPaused);

        scene.World.Pause();
        scene.Run(1);
        scene.World.Pause();
        scene.Run(1);
        Assert.True(scene.World.IsFrozen); // the second request did not start a second let-go frame

        scene.World.Resume();
        scene.Run(1);
        scene.World.Pause();
        scene.World.Resume(); // within one frame: the world never stops
        var before = scene.Take();
        scene.Run(1);
        Assert.False(scene.World.IsFrozen);
        Assert.Equal(before.Updates + 1, scene.Take().Updates);
    }
}
