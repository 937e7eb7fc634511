/*
 * Checks the gaze, blinking and sleep of Eye, and the ShowFace routine that produces its pulses.
 * The gaze and blink tests build a small Face rig, step its runner and read the eye transforms or
 * blend shape 2. The ShowFace tests need no face: they run the routine on an empty Host and
 * collect what its two callbacks report. Frame time is chosen per test, because both the snapping
 * of the eyes and the splitting of a pulse depend on it.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Character;

namespace Weightless.Game.Tests.Character;

public class EyeTests
{
    /// <summary>A head with two eyeballs and a neck facing the camera (-Z), and a face mesh with seven shapes.</summary>
    sealed class Face : IDisposable
    {
        public readonly HeadlessRunner Run;
        public readonly Eye Eye;
        public readonly SkinnedMeshRenderer Mesh;

        public Face(float frameTime = 1f / 60f)
        {
            Run = new HeadlessRunner(frameTime);
            var body = new SceneObject(Run.World, "Character");
            var neck = Child(body.Transform, "Neck", new Vector3(0, 2.3f, 0));
            // Half a turn about Y makes the neck's forward world -Z. It also swings the eyes round
            // to about z = -0.18 at height 2.5, which is the middle of the 2.2 to 2.8 range
            // expected of the aim point.
            neck.Rotation = MathEx.Euler(0, 180f, 0);
            var left = Child(neck, "EyeLeft", new Vector3(-0.07f, 0.2f, 0.18f));
            var right = Child(neck, "EyeRight", new Vector3(0.07f, 0.2f, 0.18f));
            Mesh = Child(neck, "Face", Vector3.Zero).SceneObject.AddComponent<SkinnedMeshRenderer>();
            var m = new Mesh { Vertices = [Vector3.Zero] };
            // The mesh needs at least three shapes, since the blink weight is read from index 2;
            // one vertex is enough because only weights are checked.
            for (int i = 0; i < 7; i++) m.BlendShapes.Add(new BlendShape("s" + i, [Vector3.UnitY]));
            Mesh.SharedMesh = m;
            Eye = body.AddComponent<Eye>();
            Eye.eyeLeft = left;
            Eye.eyeRight = right;
            Eye.neckTran = neck;
            Eye.boySkinnedMeshRenderer = Mesh;
        }

        /// <summary>
        /// Weight of the shape that shuts the eyes: 0 is open, 100 is fully closed.
        /// </summary>
        public float Closed => Mesh.GetBlendShapeWeight(2);

        static Transform Child(Transform parent, string name, Vector3 local)
        {
            var t = new SceneObject(parent.World, name).Transform;
            t.SetParent(parent, false);
            t.LocalPosition = local;
            return t;
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// The left eye starts 90 degrees away from -Z, so ending within half a degree shows that it
    /// really turned. The look direction is compared exactly, the eyes only closely, because they
    /// approach it over time.
    /// </summary>
    [Fact]
    public void Without_a_target_the_eyes_settle_on_world_minus_z()
    {
        using var f = new Face();
        f.Eye.eyeLeft.Forward = new Vector3(1, 0.5f, 0);
        f.Run.StepSeconds(3f);
        Assert.Equal(MathEx.Back, f.Eye.lookDir);
        Assert.True(MathEx.Angle(MathEx.Back, f.Eye.eyeLeft.Forward) < 0.5f);
        Assert.True(MathEx.Angle(MathEx.Back, f.Eye.eyeRight.Forward) < 0.5f);
    }

    /// <summary>
    /// X is held to -0.8..0.8 and Y to 2.2..2.8: the target (5, 9) gives (0.8, 2.8), (-3, -1) gives
    /// (-0.8, 2.2), and (0.3, 2.5) lies inside and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(5f, 9f, -2f, 0.8f, 2.8f)]
    [InlineData(-3f, -1f, 1f, -0.8f, 2.2f)]
    [InlineData(0.3f, 2.5f, 4f, 0.3f, 2.5f)]
    public void The_aim_point_is_clamped_in_x_and_y_while_z_follows_the_target(float x, float y, float z, float ax, float ay)
    {
        using var f = new Face();
        var target = new SceneObject(f.Run.World, "Food").Transform;
        target.Position = new Vector3(x, y, z);
        f.Eye.SetTraget(target);
        f.Run.Step();
        var neckForward = f.Eye.neckTran.Forward;
        Assert.Equal(ax, f.Eye.aimPosition.X, 4);
        Assert.Equal(ay, f.Eye.aimPosition.Y, 4);
        // The neck faces -Z, so this term is about -100 and a target at z = -2 puts the aim point
        // near z = -102.
        Assert.Equal(z + neckForward.Z * 100f, f.Eye.aimPosition.Z, 3);
        // The gaze starts midway between the eyes, so both share one direction instead of
        // converging on the target.
        var centre = (f.Eye.eyeLeft.Position + f.Eye.eyeRight.Position) * 0.5f;
        Assert.True(Vector3.Distance(Vector3.Normalize(f.Eye.aimPosition - centre), f.Eye.lookDir) < 1e-5f);
    }

    /// <summary>
    /// The limit of 0.2 s is inclusive: that frame time snaps, while 0.1 s turns the eyes only part
    /// of the way.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.1f, false)]
    public void Frames_of_a_fifth_of_a_second_or_more_snap_the_eyes_to_the_gaze(float frameTime, bool snaps)
    {
        using var f = new Face(frameTime);
        var target = new SceneObject(f.Run.World, "Food").Transform;
        target.Position = new Vector3(0.6f, 2.7f, -1f);
        f.Eye.SetTraget(target);
        // Starting on +X leaves a wide angle to the gaze, so a partial turn in one frame stays
        // well over one degree off.
        f.Eye.eyeLeft.Forward = MathEx.Right;
        f.Run.Step();
        float off = MathEx.Angle(f.Eye.lookDir, f.Eye.eyeLeft.Forward);
        if (snaps) Assert.True(off < 0.05f, $"off by {off} degrees");
        else Assert.True(off > 1f);
    }

    [Fact]
    public void A_destroyed_target_counts_as_no_target()
    {
        using var f = new Face();
        var target = new SceneObject(f.Run.World, "Food");
        target.Transform.Position = new Vector3(0.5f, 2.5f, -1f);
        f.Eye.lookAtTarget = target.Transform;
        f.Run.Step();
        // The eye still holds its reference to the destroyed transform, yet must fall back to
        // looking along world -Z.
        SceneObject.Destroy(target);
        f.Run.Step(2);
        Assert.Equal(MathEx.Back, f.Eye.lookDir);
    }

    [Fact]
    public void Blinks_every_two_seconds_of_open_eyes_closing_fully_halfway()
    {
        using var f = new Face(0.02f);
        var closedAt = new List<float>();
        var openedAt = new List<float>();
        // Holds the weight of the previous frame, so a blink is logged once when it reaches 100
        // and once when it returns to 0, not on every frame it stays there.
        float last = 0f;
        // 260 frames of 0.02 s make 5.2 s: room for the blinks ending near 2.4 s and 4.8 s, but
        // not for a third, which would close near 7 s.
        for (int i = 0; i < 260; i++)
        {
            f.Run.Step();
            float w = f.Closed;
            if (w >= 100f && last < 100f) closedAt.Add(f.Run.World.Clock.Time);
            if (w == 0f && last > 0f) openedAt.Add(f.Run.World.Clock.Time);
            last = w;
        }
        // Closed 0.2 s into each blink, open 0.4 s in, the next one 2 s after the last ended.
        Assert.Equal(2, closedAt.Count);
        Assert.Equal(2.2f, closedAt[0], 1);
        Assert.Equal(2.4f, openedAt[0], 1);
        Assert.Equal(4.6f, closedAt[1], 1);
        Assert.Equal(4.8f, openedAt[1], 1);
    }

    [Fact]
    public void Sleeping_eyes_stay_shut_and_blink_no_more()
    {
        using var f = new Face();
        f.Run.Step(10);
        f.Eye.CloseEyesSleep();
        Assert.Equal(100f, f.Closed);
        var before = f.Eye.eyeLeft.Rotation;
        var target = new SceneObject(f.Run.World, "Food").Transform;
        target.Position = new Vector3(0.7f, 2.7f, -1f);
        f.Eye.SetTraget(target);
        // Six seconds would hold at least two full blinks of an awake face, so an unchanged weight
        // shows that blinking has stopped. The new target must not turn the eyes either.
        f.Run.StepSeconds(6f);
        Assert.Equal(100f, f.Closed);
        Assert.Equal(before, f.Eye.eyeLeft.Rotation);
    }

    [Fact]
    public void A_blink_under_way_when_sleep_comes_runs_on_and_ends_open()
    {
        using var f = new Face(0.02f);
        // Stops partway through the closing half of a blink, so that its routine is still running
        // when sleep sets the weight to 100.
        Assert.True(f.Run.StepUntil(() => f.Closed > 30f));
        f.Eye.CloseEyesSleep();
        // One second outlasts the rest of the 0.4 s blink. The running routine keeps writing the
        // weight, and its last write of 0 overrides the closed value.
        f.Run.StepSeconds(1f);
        Assert.Equal(0f, f.Closed);
    }

    /// <summary>
    /// Routines are started on a component, so this empty one exists only to carry them.
    /// </summary>
    sealed class Host : Behaviour { }

    /// <summary>Runs one ShowFace on a host and records (game time, value) of every report.</summary>
    static (List<(float Time, float Value)> Values, List<float> Finished) Pulse(HeadlessRunner run, float durTime, int targetNum, int frames)
    {
        var values = new List<(float, float)>();
        var finished = new List<float>();
        var host = new SceneObject(run.World, "Host").AddComponent<Host>();
        var clock = run.World.Clock;
        // The fixed clock is recorded because the pulse advances once per physics step. The
        // routine's first stretch runs inside this call, before the runner steps, which is why the
        // first report carries time 0.
        host.StartRoutine(Eye.ShowFace(durTime, targetNum, v => values.Add((clock.FixedTime, v)), () => finished.Add(clock.FixedTime)));
        run.Step(frames);
        return (values, finished);
    }

    /// <summary>
    /// One pulse of 0.4 s spends 0.2 s rising and 0.2 s falling; the 40 frames cover 0.8 s, so
    /// anything reported after the end would also be caught.
    /// </summary>
    [Fact]
    public void ShowFace_for_a_blink_rises_to_100_at_a_fifth_and_falls_back_by_0_4_s()
    {
        using var run = new HeadlessRunner(0.02f);
        var (values, finished) = Pulse(run, 0.4f, 1, 40);
        Assert.Equal((0f, 0f), values[0]);
        var peak = values.Find(v => v.Value >= 100f);
        Assert.Equal(0.2f, peak.Time, 2);
        Assert.Equal(0f, values[^1].Value);
        Assert.Equal(0.4f, values[^1].Time, 2);
        Assert.Equal(0.4f, Assert.Single(finished), 2);
        Assert.All(values, v => Assert.InRange(v.Value, 0f, 100f));
    }

    /// <summary>
    /// Two pulses share 1.2 s, 0.6 s each, so the peaks fall at 0.3 s and 0.6 + 0.3 = 0.9 s.
    /// Exactly two reports reach 100, one for each peak.
    /// </summary>
    [Fact]
    public void ShowFace_for_chewing_peaks_twice_and_ends_at_1_2_s()
    {
        using var run = new HeadlessRunner(0.02f);
        var (values, finished) = Pulse(run, 1.2f, 2, 80);
        var peaks = values.FindAll(v => v.Value >= 100f);
        Assert.Equal(2, peaks.Count);
        Assert.Equal(0.3f, peaks[0].Time, 2);
        Assert.Equal(0.9f, peaks[1].Time, 2);
        Assert.Equal(1.2f, Assert.Single(finished), 2);
        Assert.Equal(0f, values[^1].Value);
    }

    [Fact]
    public void ShowFace_with_no_pulses_reports_zero_twice_and_finishes_at_once()
    {
        using var run = new HeadlessRunner(0.02f);
        var values = new List<float>();
        int finished = 0;
        var host = new SceneObject(run.World, "Host").AddComponent<Host>();
        var routine = host.StartRoutine(Eye.ShowFace(0.4f, 0, values.Add, () => finished++));
        // With no pulse to wait for, the routine ends inside StartRoutine, so it is checked
        // without stepping the runner.
        Assert.True(routine.IsDone);
        Assert.Equal([0f, 0f], values);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(1f)]
    public void ShowFace_keeps_time_through_long_frames(float frameTime)
    {
        // A long frame takes several physics steps; the pulse advances once per step, cut at its turning points.
        using var run = new HeadlessRunner(frameTime);
        // Six frames are enough even in the shortest case: 6 × 0.1 s = 0.6 s, longer than the 0.4
        // s pulse.
        var (values, finished) = Pulse(run, 0.4f, 1, 6);
        Assert.Equal(0.4f, Assert.Single(finished), 2);
        // Exactly 100 must be reported, although the peak can fall in the middle of a long frame.
        Assert.Contains(values, v => v.Value == 100f);
        Assert.All(values, v => Assert.InRange(v.Value, 0f, 100f));
    }

    /// <summary>
    /// A share of a zero duration could come out as NaN or infinity. The pulse must instead still
    /// touch 100, end on 0 and finish once.
    /// </summary>
    [Fact]
    public void ShowFace_of_zero_length_never_reports_an_undefined_value()
    {
        using var run = new HeadlessRunner(0.02f);
        var (values, finished) = Pulse(run, 0f, 1, 5);
        Assert.Single(finished);
        Assert.All(values, v => Assert.True(float.IsFinite(v.Value)));
        Assert.Contains(values, v => v.Value == 100f);
        Assert.Equal(0f, values[^1].Value);
    }

    [Fact]
    public void ShowFace_stops_with_the_object_it_runs_on()
    {
        using var run = new HeadlessRunner(0.02f);
        var values = new List<float>();
        int finished = 0;
        var host = new SceneObject(run.World, "Host").AddComponent<Host>();
        host.StartRoutine(Eye.ShowFace(1.2f, 2, values.Add, () => finished++));
        // Ten frames are 0.2 s, before the first peak at 0.3 s, so the routine is cut off in
        // mid-pulse.
        run.Step(10);
        host.SceneObject.SetActive(false);
        int reported = values.Count;
        // 1.6 s is longer than the whole 1.2 s routine; no further value and no finish callback
        // may arrive.
        run.Step(80);
        Assert.Equal(reported, values.Count);
        Assert.Equal(0, finished);
    }
}
