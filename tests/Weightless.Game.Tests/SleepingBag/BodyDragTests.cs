/*
 * Checks how a finger swipe becomes movement and lean of the astronaut. Build assembles a rig with
 * a DragPlayer and a BodylimitMove that share one lean target, enters the start state and runs one
 * step; the tests then script input by frame number and step the runner. The drag moves the
 * character inside the limitX and limitY rectangle, while the lean shifts the target around
 * CenterPos and sets the body effector's weight. The first test needs no rig and checks
 * SlideGesture's scaling on its own, and the last two call MoveBody directly to control the lean
 * exactly.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Levels.SleepingBag;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.SleepingBag;

/// <summary>The whole-body swipe: reports scaled to the reference screen, the mover's rectangle and the lean.</summary>
public class BodyDragTests : GameTest
{
    AstronautRig _rig = null!;
    DragPlayer _drag = null!;
    BodylimitMove _lean = null!;
    Transform _leanTarget = null!;

    /// <summary>
    /// The limits are minimum and maximum world coordinates per axis, and leanRadius caps how far
    /// the lean target may leave its rest point.
    /// </summary>
    void Build(Vector3 at, Vector2 limitX, Vector2 limitY, float leanRadius = 0.2f)
    {
        new PosingFixture(World);
        _rig = PosingFixture.Astronaut(World, at);
        var character = _rig.SceneObject;
        // The character stays inactive until the references and limits are set, so the components
        // added below wake fully wired.
        character.SetActive(false);
        character.AddComponent<Rigidbody>().UseGravity = false;
        var holder = new SceneObject("Limbs");
        holder.Transform.SetParent(character.Transform, false);
        _leanTarget = new SceneObject("BodyTarget").Transform;
        _leanTarget.SetParent(character.Transform, false);
        _lean = holder.AddComponent<BodylimitMove>();
        _lean.bodyIk = _rig.Ik;
        _lean.playTran = character.Transform;
        _lean.bodyEffectorTarget = _leanTarget;
        _lean.radis = leanRadius;
        // Puts the lean target on the rig's root before activation, so she begins without a lean.
        _leanTarget.Position = _rig.Root!.Position;
        _drag = character.AddComponent<DragPlayer>();
        _drag.womanTran = character.Transform;
        _drag.bodylimitMove = _lean;
        _drag.limitX = limitX;
        _drag.limitY = limitY;
        character.SetActive(true);
        // Swipes move her only in the start state, so without this call the movement tests would
        // see her stand still.
        GameState.GameStart();
        Runner.Step();
    }

    [Fact]
    public void A_finger_move_is_reported_in_pixels_of_the_reference_screen()
    {
        // This screen is twice the 750 by 1334 reference in each direction, so a finger move of
        // 100 pixels has to be reported as 50.
        NewRunner(width: 1500, height: 2668);
        var o = new SceneObject("Swipe");
        var gesture = o.AddComponent<SlideGesture>();
        var reports = new List<Vector3>();
        gesture.OnSlide += reports.Add;
        int taps = LogCount("[VibratorManager]:Trigger1");

        Runner.Input.PressAt(Runner.Frame + 1, new Vector2(400f, 600f));
        Runner.Input.MoveAt(Runner.Frame + 2, new Vector2(500f, 700f));
        Runner.Input.ReleaseAt(Runner.Frame + 3, new Vector2(500f, 700f));
        Runner.Step(4);

        // The four steps are press, move, release and idle. Only the move carries a delta; the
        // others still report, with zero.
        Assert.Equal([Vector3.Zero, new Vector3(50f, 50f, 0f), Vector3.Zero, Vector3.Zero], reports.TakeLast(4));
        Assert.Equal(taps + 1, LogCount("[VibratorManager]:Trigger1"));
    }

    [Fact]
    public void A_press_without_motion_does_not_move_her()
    {
        Build(new Vector3(0f, 2f, 0f), new(-1f, 1f), new(1f, 3f));
        var before = _rig.Transform.Position;
        Runner.Input.PressAt(Runner.Frame + 1, new Vector2(300f, 600f));
        // The finger stays down for all these steps, so holding alone must add no drift.
        Runner.Step(20);
        Assert.Equal(before, _rig.Transform.Position);
    }

    [Fact]
    public void She_drifts_with_the_swipe_and_stops_at_the_rectangle_while_the_other_axis_follows()
    {
        Build(new Vector3(0f, 2f, 0f), new(-1f, 0.3f), new(1f, 3f));
        var at = new Vector2(300f, 600f);
        Runner.Input.PressAt(Runner.Frame + 1, at);
        // Over 300 frames the finger travels 900 pixels in x and 300 in y. X has only 0.3 units of
        // room and y has 1, so x reaches its edge while y can go on.
        for (int i = 1; i <= 300; i++) Runner.Input.MoveAt(Runner.Frame + 1 + i, at + new Vector2(3f * i, 1f * i));
        Runner.Step(302);

        var p = _rig.Transform.Position;
        Assert.InRange(p.X, 0.285f, 0.3f); // eases into the edge and never past it
        Assert.True(p.Y > 2.3f, $"y follows the swipe ({p.Y})");
        Assert.Equal(0f, p.Z, 4);
        Runner.Input.ReleaseAt(Runner.Frame + 1, at);
        // Two steps let the release take effect before the resting position is sampled.
        Runner.Step(2);
        var stopped = _rig.Transform.Position;
        Runner.Step(30);
        Assert.True(Vector3.Distance(stopped, _rig.Transform.Position) < 1e-4f, "she stops when the finger lifts");
    }

    [Fact]
    public void Outside_the_start_state_a_swipe_leans_her_but_does_not_move_her()
    {
        Build(new Vector3(0f, 2f, 0f), new(-1f, 1f), new(1f, 3f));
        // Leaves the start state that Build entered, which separates the lean from the movement.
        GameState.GameNone();
        var before = _rig.Transform.Position;
        var rest = _lean.CenterPos;
        var at = new Vector2(300f, 600f);
        Runner.Input.PressAt(Runner.Frame + 1, at);
        for (int i = 1; i <= 20; i++) Runner.Input.MoveAt(Runner.Frame + 1 + i, at + new Vector2(15f * i, 0f));
        Runner.Step(21);

        Assert.Equal(before, _rig.Transform.Position);
        Assert.True(_leanTarget.Position.X - rest.X > 0.05f, "the body leans into the swipe");
        Assert.InRange(_rig.Ik!.solver.bodyEffector.positionWeight, 0.5f, 1f);
    }

    /// <summary>
    /// The weight is the distance over the radius, with a floor of one half once she leans.
    /// Starting at 0.02, one step leaves 0.0196, a ratio of 0.098, which is raised to 0.5. Starting
    /// at 0.005, the 0.0049 that remains still counts as rest and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.005f, 0f)]
    [InlineData(0.02f, 0.5f)]
    [InlineData(0.15f, 0.735f)] // one step closes a fiftieth of the gap: 0.147 of 0.2
    public void The_lean_weight_is_zero_at_rest_at_least_half_once_leaning_and_full_at_the_radius(float distance, float weight)
    {
        Build(new Vector3(0f, 2f, 0f), new(-1f, 1f), new(1f, 3f), leanRadius: 0.2f);
        // The component is off while the target and aim are set by hand; the single step after it
        // is enabled again does the measured move.
        _lean.Enabled = false;
        var rest = _lean.CenterPos;
        _leanTarget.Position = rest + new Vector3(distance, 0f, 0f);
        _lean.MoveBody(Vector3.Zero); // aims at the rest point; one step moves the target by a fiftieth of the gap
        _lean.Enabled = true;
        Runner.Step();
        float d = Vector3.Distance(_leanTarget.Position, rest);
        Assert.Equal(weight, _rig.Ik!.solver.bodyEffector.positionWeight, 3);
        // A step closes 2 percent of the gap, so the 5 percent allowance passes while a snap to
        // the rest point or a move outward fails.
        Assert.InRange(d, distance * 0.95f - 1e-4f, distance + 1e-4f);
    }

    [Fact]
    public void A_huge_swipe_leans_no_further_than_the_radius_and_a_target_on_the_rest_point_stays_finite()
    {
        Build(new Vector3(0f, 2f, 0f), new(-1f, 1f), new(1f, 3f), leanRadius: 0.2f);
        var rest = _lean.CenterPos;
        // With the target exactly on the rest point the offset has no length, and normalising such
        // a vector would give NaN; the finite check below covers that case.
        _leanTarget.Position = rest;
        _lean.MoveBody(new Vector3(1e6f, 0f, 0f));
        Runner.Step();
        Assert.True(MathEx.IsFinite(_leanTarget.Position));
        Assert.True(Vector3.Distance(_leanTarget.Position, rest) <= 0.2f + 1e-4f);
        for (int i = 0; i < 30; i++)
        {
            _lean.MoveBody(new Vector3(1e6f, -3e5f, 0f));
            Runner.Step();
            // The bound is checked after each step against the current CenterPos, so an overshoot
            // that later corrects itself would still fail.
            Assert.True(Vector3.Distance(_leanTarget.Position, _lean.CenterPos) <= 0.2f + 1e-4f);
        }
        Assert.Equal(1f, _rig.Ik!.solver.bodyEffector.positionWeight);
    }
}
