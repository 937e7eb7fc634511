/*
 * Runs the camera components frame by frame in a headless world and checks the path they take. The
 * follow tests look at smooth approach and at the phase of the frame in which the camera moves,
 * and the orbit test at timing and direction. PositionProbe records what another behaviour sees
 * during Update, which tells movement within the updates from movement after them.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;

namespace Weightless.Game.Tests.CameraRigs;

public class CameraRigTests
{
    [Fact]
    public void Follow_closes_in_on_a_moved_target_without_overshooting()
    {
        using var run = new HeadlessRunner();
        var target = new SceneObject("target").Transform;
        var cam = new SceneObject("cam");
        // Kept inactive while it is assembled, so that CameraFollow starts with its position and
        // target already in place.
        cam.SetActive(false);
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -5);
        cam.AddComponent<CameraFollow>().target = target;
        cam.SetActive(true);

        target.Position = new Vector3(1, 0, 0);
        float last = 0f;
        for (int i = 0; i < 600; i++)
        {
            run.Step();
            float x = cam.Transform.Position.X;
            // Each frame must move towards the target or stay put, never back and never past 1, so
            // an oscillating approach fails as well.
            Assert.True(x >= last && x <= 1f, $"frame {i}: {x}");
            last = x;
        }
        Assert.InRange(last, 0.99f, 1f); // (59/60)^600 of the gap is left
        Assert.Equal(2f, cam.Transform.Position.Y, 4);
    }

    [Fact]
    public void Driver_moves_only_in_its_phase_and_a_mode_switch_applies_next_frame()
    {
        using var run = new HeadlessRunner();
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(0, 0, 10);
        var drv = new SceneObject("cam").AddComponent<CameraFollowDriver>();
        var probe = new SceneObject("probe").AddComponent<PositionProbe>(); // updates after the driver
        drv.followTarget = target;
        drv.followMode = CameraFollowMode.AfterFrame;
        probe.watched = drv.Transform;
        run.Step();
        Assert.Equal(0f, probe.seenInUpdate); // during the frame's updates it had not moved yet
        Assert.True(drv.Transform.Position.Z > 0f);

        drv.followMode = CameraFollowMode.EveryFrame;
        float before = drv.Transform.Position.Z;
        run.Step();
        // The driver now moves before the probe's Update in the same frame, so the probe already
        // sees the new position.
        Assert.True(probe.seenInUpdate > before);

        // Takes the present gap to the target as the new offset, which leaves nothing to close, so
        // the camera stays where it is.
        drv.GetFollowOffset();
        var held = drv.Transform.Position;
        run.Step(10);
        Assert.True(Vector3.Distance(held, drv.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Orbit_stays_still_while_closed_and_reverses_every_ten_seconds()
    {
        using var run = new HeadlessRunner(frameTime: 0.05f);
        var centre = new SceneObject("station").Transform;
        var cam = new SceneObject("cam").AddComponent<CameraRotate>();
        cam.target = centre;
        cam.Transform.Position = new Vector3(0, 0, -10);
        // Five seconds closed. If they counted towards the ten-second reversal, the next run would
        // turn back halfway and end near 0° instead of 20°.
        run.Step(100);
        Assert.Equal(new Vector3(0, 0, -10), cam.Transform.Position);

        cam.isOpen = true;
        run.Step(200); // 10 s at 2°/s
        float a = Heading(cam.Transform.Position);
        // The sign is dropped because the test does not fix which way the orbit sets out.
        Assert.Equal(20f, MathF.Abs(a), 0.5f);
        run.Step(200); // and back
        Assert.Equal(0f, Heading(cam.Transform.Position), 0.5f);
        Assert.True(Vector3.Distance(cam.Transform.Forward, Vector3.Normalize(-cam.Transform.Position)) < 0.01f);
    }

    /// <summary>
    /// Degrees around the up axis from the starting position (0, 0, -10), so 0 means back at the
    /// start.
    /// </summary>
    static float Heading(Vector3 p) => MathEx.SignedAngle(new Vector3(0, 0, -10), p, MathEx.Up);

    sealed class PositionProbe : Behaviour
    {
        public Transform? watched;
        public float seenInUpdate;
        protected override void Update() => seenInUpdate = watched?.Position.Z ?? 0f;
    }
}
