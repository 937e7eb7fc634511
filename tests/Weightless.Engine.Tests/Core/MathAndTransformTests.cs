/*
 * Checks the rotation helpers, transform parenting and camera conversions against values worked
 * out by hand. Throughout, +Z is forward, +Y is up, angles are in degrees and a yaw of 90 turns
 * forward to +X. The plain math tests need no world, while the transform and camera tests create a
 * HeadlessRunner before their first scene object. Vector results mostly go through Near, since
 * rotations leave small rounding errors.
 */
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests.Core;

public class MathAndTransformTests
{
    /// <summary>
    /// Bounds the straight distance between the two points, so errors on the three axes count
    /// together. A NaN in either vector fails, because the comparison is then false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows fix the order roll, pitch, yaw. Roll turns about +Z and leaves forward alone, so
    /// (0, 90, -90) still ends at +X. For (45, 90, 0) the pitch tips forward to (0, -0.707, 0.707),
    /// and the yaw then swings it to (0.707, -0.707, 0).
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> EulerForward => new()
    {
        // Euler (x, y, z) applied to +Z forward.
        { 0, 90, -90, 1, 0, 0 },
        { 0, 90, 0, 1, 0, 0 },
        { 90, 0, 0, 0, -1, 0 },
        { -90, 0, 0, 0, 1, 0 },
        { 0, 180, 0, 0, 0, -1 },
        { 0, 0, 90, 0, 0, 1 },
        { 45, 90, 0, 0.70710677f, -0.70710677f, 0 },
    };

    [Theory]
    [MemberData(nameof(EulerForward))]
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
        => Near(new Vector3(fx, fy, fz), Vector3.Transform(MathEx.Forward, MathEx.Euler(x, y, z)));

    [Fact]
    public void Euler_roll_turns_right_into_up_and_round_trips()
    {
        Near(MathEx.Up, Vector3.Transform(MathEx.Right, MathEx.Euler(0, 0, 90)));
        foreach (var e in new[] { new Vector3(10, 20, 30), new Vector3(350, 120, 45), new Vector3(80, 200, 300) })
        {
            var q = MathEx.Euler(e);
            // Compares the rotations and not the angle triples, since one rotation can be written
            // with several triples.
            Assert.True(MathEx.Angle(q, MathEx.Euler(MathEx.ToEuler(q))) < 0.01f);
        }
        // At a pitch of 90, yaw and roll turn about the same axis and cannot be told apart. Only
        // the resulting rotation has to match, with a looser limit.
        Assert.True(MathEx.Angle(MathEx.Euler(90, 30, 0), MathEx.Euler(MathEx.ToEuler(MathEx.Euler(90, 30, 0)))) < 0.05f);
    }

    [Fact]
    public void Look_rotation_signed_angle_and_from_to()
    {
        var q = MathEx.LookRotation(new Vector3(1, 0, 0));
        Near(new Vector3(1, 0, 0), Vector3.Transform(MathEx.Forward, q));
        Near(MathEx.Up, Vector3.Transform(MathEx.Up, q));
        Near(MathEx.Up, Vector3.Transform(MathEx.Forward, MathEx.LookRotation(MathEx.Up))); // up parallel to forward
        Assert.Equal(90f, MathEx.SignedAngle(MathEx.Forward, MathEx.Right, MathEx.Up), 3);
        Assert.Equal(-90f, MathEx.SignedAngle(MathEx.Right, MathEx.Forward, MathEx.Up), 3);
        // Opposite directions have a zero cross product and so give no axis. A half turn about any
        // perpendicular axis passes, as only the end direction is checked.
        Near(MathEx.Back, Vector3.Transform(MathEx.Forward, MathEx.FromToRotation(MathEx.Forward, MathEx.Back)));
        // A zero vector has no direction; the result must be zero and not the NaN of a division by
        // its length.
        Assert.Equal(Vector3.Zero, MathEx.SafeNormalize(Vector3.Zero));
        Near(new Vector3(1, 0, 1), MathEx.ProjectOnPlane(new Vector3(1, 5, 1), MathEx.Up));
    }

    [Fact]
    public void World_and_local_placement_stay_consistent_through_parenting()
    {
        using var run = new HeadlessRunner();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = MathEx.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(5, 0, 0);

        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(5, 0, 0), child.Position);
        // To keep its world size of 1 under a parent scaled by 2, the child's local scale has to
        // become 0.5.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
        Near(parent.InverseTransformPoint(new Vector3(5, 0, 0)), child.LocalPosition);

        child.SetParent(null, worldPositionStays: false);
        child.SetParent(parent, worldPositionStays: false);
        child.SetLocalPositionAndRotation(new Vector3(0, 0, 1), Quaternion.Identity);
        Near(new Vector3(3, 2, 3), child.Position); // parent's forward is +X, scaled by 2
        Near(new Vector3(1, 0, 0), child.Forward);

        parent.Position += new Vector3(0, 10, 0);
        Near(new Vector3(3, 12, 3), child.Position);

        child.Forward = MathEx.Up;
        Near(MathEx.Up, child.Forward);
        child.RotateAround(parent.Position, MathEx.Up, 90);
        // The child stands at (3, 12, 3), an offset of (2, 0, 0) from the pivot (1, 12, 3). A yaw
        // of 90 turns that into (0, 0, -2), which gives (1, 12, 1).
        Near(new Vector3(1, 12, 1), child.Position);
        child.LookAt(child.Position + MathEx.Left);
        Near(MathEx.Left, child.Forward);
    }

    [Fact]
    public void Parenting_under_an_inactive_object_deactivates_and_find_by_path_works()
    {
        using var run = new HeadlessRunner();
        var root = new SceneObject("UICamera");
        var canvas = new SceneObject("Canvas");
        canvas.Transform.SetParent(root.Transform);
        Assert.Same(canvas, run.World.Find("UICamera/Canvas"));
        Assert.Same(canvas.Transform, root.Transform.Find("Canvas"));
        root.SetActive(false);
        Assert.False(canvas.ActiveInHierarchy);
        Assert.True(canvas.ActiveSelf);
        Assert.Null(run.World.Find("Canvas"));
        Assert.Same(canvas.Transform, root.Transform.Find("Canvas")); // the transform search sees inactive ones

        // The root has no parent, so this passes null and makes canvas a root itself. Its own flag
        // stayed on all along, so leaving the inactive tree is enough to make it active.
        canvas.Transform.SetParent(root.Transform.Parent);
        Assert.True(canvas.ActiveInHierarchy);
        canvas.Transform.SetParent(canvas.Transform); // never under itself
        Assert.Null(canvas.Transform.Parent);
    }

    [Fact]
    public void Camera_conversions_agree_with_each_other_and_with_the_screen()
    {
        using var run = new HeadlessRunner(screenWidth: 450, screenHeight: 800);
        var camObj = new SceneObject("cam") { Tag = Tags.MainCamera };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60;
        camObj.Transform.Position = new Vector3(0, 1, -10);
        Assert.Same(cam, run.World.MainCamera);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        // Half the screen size in X and Y; Z is the distance in front of the camera, from -10 to
        // 0.
        Near(new Vector3(225, 400, 10), centre);
        // The top edge of the view at distance 10 is tan(30°)·10 above the axis.
        var top = cam.WorldToScreenPoint(new Vector3(0, 1 + MathF.Tan(30 * MathEx.Deg2Rad) * 10, 0));
        // The top edge lands on the full height, so screen Y grows upward, and the field of view
        // is the vertical angle, half of it above the axis.
        Assert.Equal(800f, top.Y, 2);
        var p = new Vector3(1.5f, -2f, 4f);
        // The way back works because the screen point's Z carries the depth, here 4 + 10 = 14.
        Near(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)), 1e-3f);
        var ray = cam.ScreenPointToRay(new Vector2(centre.X, centre.Y));
        Near(MathEx.Forward, ray.Direction);

        var second = new SceneObject("cam2") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        second.Depth = -1;
        // Both cameras carry the tag and are enabled. The one with Depth -1 is picked over the
        // earlier one with its default depth, and disabling it hands the role back.
        Assert.Same(second, run.World.MainCamera);
        second.Enabled = false;
        Assert.Same(cam, run.World.MainCamera);
    }
}
