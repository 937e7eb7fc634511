/*
 * Exercises the draggable limb handles from grab to arrival: riding on the bone, following the
 * pointer, recognising the spot, gliding onto it and closing. Setup builds the cameras, marker
 * panel, astronaut and one open handle, and most tests then script pointer input for coming
 * frames, step the runner past them and compare the handle, bone, spot and markers. Pointer
 * positions are in pixels and are obtained by projecting world positions through the fixture's
 * main camera. Tests for a given window size call NewRunner before Setup, so that the whole scene
 * is built for that window.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Art.SleepingBag;
using Weightless.Game.Levels.SleepingBag;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.SleepingBag;

/// <summary>Limb handles that drive the astronaut's IK effectors onto their spots.</summary>
public class LimbTests : GameTest
{
    /// <summary>
    /// Both fields are filled by Setup, not by a constructor; the spot radius test sets only _f, so
    /// _rig stays null there.
    /// </summary>
    PosingFixture _f = null!;
    AstronautRig _rig = null!;

    /// <summary>
    /// Places the spot relative to the limb's own bone, so a test chooses how far the handle must
    /// travel: an offset of (0.3, 0.35, 0) is about 0.46 away, well outside the default radius of
    /// 0.1.
    /// </summary>
    DragBodyLimb Setup(FullBodyBipedEffector kind, Vector3 spotOffset, float radius = 0.1f, Vector3? cameraAt = null)
    {
        _f = new PosingFixture(World, mainCameraAt: cameraAt);
        if (cameraAt is { } at) _f.Main.Transform.LookAt(new Vector3(0f, 0.9f, 0f));
        _rig = PosingFixture.Astronaut(World, Vector3.Zero);
        // The bone is read after the astronaut has been placed and turned, because the spot is
        // fixed in world space and does not follow her later.
        var bone = _rig.Ik!.solver.GetEffector(kind).bone!;
        var limb = PosingFixture.Limb(World, kind, bone.Position + spotOffset, radius);
        // The handle is bound to the rig and both markers are initialised before it opens.
        limb.Initalized(_rig.Ik);
        limb.dragSpriteIcon!.Init();
        limb.getTargetIkPoint!.GetDragSpriteIcon!.Init();
        limb.OpenDrag(true);
        // The fixture gives the handle no position of its own, so tests read their press point
        // from it only after this frame.
        Runner.Step();
        return limb;
    }

    /// <summary>
    /// The log count is cumulative, so tests take a reading first and compare the difference.
    /// </summary>
    int Taps => LogCount("[VibratorManager]:Trigger1");

    Vector2 Screen(Transform t) => _f.ScreenOf(t.Position);

    [Fact]
    public void A_handle_rides_on_its_bone_until_grabbed_then_the_limb_follows_it()
    {
        var limb = Setup(FullBodyBipedEffector.LeftHand, new Vector3(0.3f, 0.35f, 0f));
        var hand = _rig.LeftHand!;
        _rig.Transform.Position = new Vector3(-0.4f, 0.2f, 0f); // away from the spot: the drag below stays outside it
        Runner.Step();
        Assert.True(Vector3.Distance(limb.Transform.Position, hand.Position) < 1e-3f, "rides on the hand");
        Assert.Equal(0f, limb.IkEffector!.positionWeight);

        var from = Screen(limb.Transform);
        // Input is scheduled ahead: the press lands on the next frame and the move on the third,
        // so the four steps leave one frame after the move for the limb to settle.
        Runner.Input.PressAt(Runner.Frame + 1, from);
        Runner.Input.MoveAt(Runner.Frame + 3, from + new Vector2(-40f, 30f));
        Runner.Step(4);

        Assert.True(limb.IsDraged);
        Assert.Equal(1f, limb.IkEffector.positionWeight);
        Assert.True(Vector3.Distance(limb.Transform.Position, hand.Position) < 0.01f, "the hand reaches the handle");
        // Releasing at the last moved point adds no movement, so the position stored next is where
        // the drag itself ended.
        Runner.Input.ReleaseAt(Runner.Frame + 1, from + new Vector2(-40f, 30f));
        Runner.Step();
        var released = limb.Transform.Position;

        // Moving the body takes the shoulder away from the handle; a handle still riding on the
        // bone would move too, and a limb no longer driven would leave it.
        _rig.Transform.Position = Vector3.Zero;
        Runner.Step(2);
        Assert.False(limb.isOK);
        Assert.Equal(released, limb.Transform.Position); // never back on the bone
        Assert.True(Vector3.Distance(released, hand.Position) < 0.01f, "the limb stays stretched to the released handle");
    }

    [Fact]
    public void While_dragged_the_handle_keeps_the_spots_depth_and_a_second_grab_does_not_jump()
    {
        // The camera looks down from one side, so a drag across the view plane would change Z. The
        // spot is also 0.25 nearer in Z than the foot, so staying at the bone's depth would fail
        // as well.
        var limb = Setup(FullBodyBipedEffector.RightFoot, new Vector3(-0.15f, 0.3f, -0.25f), cameraAt: new Vector3(2f, 2.5f, -3f));
        float spotZ = limb.getTargetIkPoint!.Transform.Position.Z;
        var start = Screen(limb.Transform);
        Runner.Input.PressAt(Runner.Frame + 1, start);
        for (int i = 1; i <= 6; i++)
        {
            Runner.Input.MoveAt(Runner.Frame + 1, start + new Vector2(12f * i, 5f * i));
            Runner.Step();
            Assert.Equal(spotZ, limb.Transform.Position.Z, 4);
        }
        // This equals the sixth move, 6 × 12 and 6 × 5 pixels from the start.
        var end = start + new Vector2(72f, 30f);
        Runner.Input.ReleaseAt(Runner.Frame + 1, end);
        Runner.Step();
        var before = limb.Transform.Position;

        var grabAt = Screen(limb.Transform) + new Vector2(3f, -2f); // off centre, still on the collider
        Runner.Input.PressAt(Runner.Frame + 1, grabAt);
        Runner.Step();
        Assert.True(limb.IsDrag);
        // Snapping the handle's centre to the pointer would shift it by the 3 and 2 pixels of the
        // off-centre grab; X and Y must stay put instead.
        Assert.Equal(before.X, limb.Transform.Position.X, 4);
        Assert.Equal(before.Y, limb.Transform.Position.Y, 4);
    }

    /// <summary>
    /// The limit itself does not count: with a radius of 0.5, a distance of 0.4999 is green and
    /// exactly 0.5 is red.
    /// </summary>
    [Theory]
    [InlineData(0.4999f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.7f, false)]
    public void The_spot_is_green_strictly_inside_its_radius(float distance, bool green)
    {
        _f = new PosingFixture(World);
        var limb = PosingFixture.Limb(World, FullBodyBipedEffector.LeftHand, Vector3.Zero, spotRadius: 0.5f);
        var spot = limb.getTargetIkPoint!;
        spot.GetDragSpriteIcon!.Init();
        var probe = new SceneObject("Probe").Transform;

        probe.Position = new Vector3(0f, distance, 0f);
        // The comparison is called directly, with no rig, drag or frame step, so the colour and
        // sprite must change within the call.
        spot.ComparePosition(probe);

        Assert.Equal(green, spot.GetIsGreen);
        var item = spot.GetDragSpriteIcon._TipPanelItem!;
        var marker = item.Image!;
        Assert.Equal(green ? TargetIKPoint.Green : TargetIKPoint.Red, marker.Color);
        // Not by colour alone: a reached spot is a solid ring with a tick, one still to reach a dotted ring.
        Assert.Same(green ? MarkerArt.TickedRing : MarkerArt.DottedRing, marker.Sprite);
        Assert.Equal(green, item.IsInPlace);
        // Green is not latched: moving the probe away turns the spot red and dotted again.
        probe.Position = new Vector3(0f, 2f, 0f);
        spot.ComparePosition(probe);
        Assert.False(spot.GetIsGreen);
        Assert.Equal(TargetIKPoint.Red, marker.Color);
        Assert.Same(MarkerArt.DottedRing, marker.Sprite);
    }

    /// <summary>Window sizes a player may play in: the phone-shaped window, the reference phone, a tall phone, a landscape desktop.</summary>
    public static TheoryData<int, int> WindowSizes() => new() { { 450, 800 }, { 750, 1334 }, { 1080, 1920 }, { 1280, 800 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void A_press_on_the_handles_drawn_ring_grabs_it_and_one_outside_does_not(int width, int height)
    {
        NewRunner(width: width, height: height);
        var limb = Setup(FullBodyBipedEffector.LeftHand, new Vector3(0.3f, 0.35f, 0f));
        float ring = limb.dragSpriteIcon!.ScreenRadius;
        // The bounds work out at 17.6 and 176 pixels, loose enough for the different window sizes
        // while still failing on a ring of zero radius.
        Assert.InRange(ring, 0.4f * 88f * 0.5f, 2f * 88f); // the marker is drawn: about 40 % of its size, at the canvas's scale

        var centre = Screen(limb.Transform);
        // (0.6, -0.8) has length 1, so the press is exactly 1.15 ring radii from the centre: 46
        // pixels for a ring of 40. The later press, also along a unit vector, is at 0.9 radii, or
        // 36 pixels.
        var outside = centre + new Vector2(0.6f, -0.8f) * ring * 1.15f;
        Runner.Input.PressAt(Runner.Frame + 1, outside);
        Runner.Input.ReleaseAt(Runner.Frame + 2, outside);
        Runner.Step(2);
        Assert.False(limb.IsDraged, "a press beyond the drawn ring grabs nothing");

        var onTheLine = centre + new Vector2(-0.8f, 0.6f) * ring * 0.9f;
        Runner.Input.PressAt(Runner.Frame + 1, onTheLine);
        Runner.Step();
        Assert.True(limb.IsDrag, $"a press {0.9f * ring:0.0} px from the centre, on the ring of {ring:0.0} px, grabs the handle");
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void A_handle_whose_centre_lies_inside_the_spots_drawn_ring_is_on_the_spot(int width, int height)
    {
        NewRunner(width: width, height: height);
        // A spot whose own radius is much smaller than its ring on screen, as in the level.
        var limb = Setup(FullBodyBipedEffector.RightHand, new Vector3(-0.3f, 0.3f, 0f), radius: 0.04f);
        var spot = limb.getTargetIkPoint!;
        var spotMarker = spot.GetDragSpriteIcon!;
        float ring = spotMarker.ScreenRadius;
        var spotOnScreen = _f.ScreenOf(spot.Transform.Position);
        // Projects a point one radius to the side of the spot, giving the world radius in pixels
        // for comparison with the drawn ring.
        float radiusOnScreen = Vector2.Distance(_f.ScreenOf(spot.Transform.Position + new Vector3(spot.radis, 0f, 0f)), spotOnScreen);
        Assert.True(radiusOnScreen < 0.6f * ring, "the spot's own radius alone would not take the handle below"); // so the case tells the drawn ring's rule apart

        var from = Screen(limb.Transform);
        // Grabbing the handle at its exact centre leaves no offset, so the pointer positions that
        // follow are also where its centre is drawn.
        Runner.Input.PressAt(Runner.Frame + 1, from);
        Runner.Input.MoveAt(Runner.Frame + 2, spotOnScreen + new Vector2(0f, 1.1f * ring)); // the rings only touch
        Runner.Step(2);
        Assert.True(limb.IsDrag);
        Assert.False(spot.GetIsGreen, "a handle beside the ring is not on the spot");

        // At 0.7 ring radii the handle is beyond the spot's own radius, which was shown to be
        // under 0.6, so only the drawn ring can accept it. For a ring of 40 pixels that is 28
        // against less than 24.
        Runner.Input.MoveAt(Runner.Frame + 1, spotOnScreen + new Vector2(0.7f * ring, 0f)); // the rings overlap by most of their width
        Runner.Step();
        Assert.True(spot.GetIsGreen, $"a handle {0.7f * ring:0.0} px off a spot drawn {ring:0.0} px wide is on it");
        Assert.True(limb.isOK);
        Runner.StepSeconds(DragBodyLimb.ArriveSeconds + 0.05f);
        Assert.True(Vector3.Distance(limb.Transform.Position, spot.Transform.Position) < 1e-4f, "it glides onto the spot");
    }

    [Fact]
    public void Inside_the_radius_it_glides_onto_the_spot_with_the_finger_still_down_and_tells_before_closing()
    {
        var limb = Setup(FullBodyBipedEffector.LeftHand, new Vector3(0.25f, 0.3f, 0f));
        var spot = limb.getTargetIkPoint!;
        bool openWhenTold = false;
        int told = 0;
        limb.finshCallBack += l =>
        {
            // The state is captured inside the callback, because by the time the test can look
            // again the handle has closed.
            told++;
            openWhenTold = l.IsCanDrag && l.SceneObject.ActiveSelf;
        };
        int taps = Taps;

        var from = Screen(limb.Transform);
        var to = _f.ScreenOf(spot.Transform.Position + new Vector3(0.05f, 0f, 0f)); // just inside 0.1
        Runner.Input.PressAt(Runner.Frame + 1, from);
        Runner.Input.MoveAt(Runner.Frame + 2, to);
        Runner.Step(2);

        Assert.True(limb.isOK);
        // No release has been scheduled yet, so it is the arrival that ends the drag.
        Assert.False(limb.IsDrag);
        Assert.True(spot.GetIsGreen);
        // The glide lasts ArriveSeconds; the extra 0.05 s lets it finish and the callback run.
        Runner.StepSeconds(DragBodyLimb.ArriveSeconds + 0.05f);

        Assert.Equal(1, told);
        Assert.True(openWhenTold, "the listener runs before the handle closes");
        Assert.False(limb.SceneObject.ActiveSelf);
        Assert.False(spot.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(limb.Transform.Position, spot.Transform.Position) < 1e-4f);
        Assert.Equal(taps + 2, Taps); // the press and the arrival
        // The effector keeps full weight after the handle closes, which is what holds the hand on
        // the spot.
        Assert.Equal(1f, limb.IkEffector!.positionWeight);
        Assert.True(Vector3.Distance(_rig.LeftHand!.Position, spot.Transform.Position) < 0.01f, "the hand stays posed on the spot");

        Runner.Input.ReleaseAt(Runner.Frame + 1, to);
        Runner.Input.PressAt(Runner.Frame + 3, to);
        Runner.Step(4);
        Assert.Equal(1, told);
        Assert.Equal(taps + 2, Taps); // a done handle takes no input
    }

    [Fact]
    public void A_press_anywhere_taps_once_for_every_open_handle_and_grabs_none_it_misses()
    {
        var first = Setup(FullBodyBipedEffector.LeftHand, new Vector3(0.3f, 0.3f, 0f));
        // The second handle is built by hand on the same rig, since calling Setup again would
        // create another fixture and astronaut.
        var second = PosingFixture.Limb(World, FullBodyBipedEffector.RightHand, _rig.RightHand!.Position + new Vector3(-0.3f, 0.3f, 0f));
        second.Initalized(_rig.Ik!);
        second.OpenDrag(true);
        Runner.Step();
        int taps = Taps;

        Runner.Input.PressAt(Runner.Frame + 1, new Vector2(20f, 20f));
        Runner.Step();

        // One press gives one tap per open handle, hence two, although it lands on neither.
        Assert.Equal(taps + 2, Taps);
        Assert.False(first.IsDrag);
        Assert.False(second.IsDrag);
    }

    [Fact]
    public void A_closed_handle_hides_both_markers_and_its_collider()
    {
        var limb = Setup(FullBodyBipedEffector.LeftFoot, new Vector3(0.2f, 0.3f, 0f));
        var spotMarker = limb.getTargetIkPoint!.GetDragSpriteIcon!._TipPanelItem!.Image!;
        // Puts the marker in its reached look first, so the red dotted ring checked below proves
        // that closing resets it.
        limb.getTargetIkPoint.GetDragSpriteIcon.SetReached(true);

        limb.OpenDrag(false);

        Assert.False(limb.SceneObject.ActiveSelf);
        Assert.False(limb.getTargetIkPoint.SceneObject.ActiveSelf);
        // The images belong to tip panel items, so they are checked separately from the handle and
        // spot objects. No frame is stepped, so closing must take effect at once.
        Assert.False(spotMarker.Enabled);
        Assert.Equal(TargetIKPoint.Red, spotMarker.Color);
        Assert.Same(MarkerArt.DottedRing, spotMarker.Sprite);
        Assert.False(limb.dragSpriteIcon!._TipPanelItem!.Image!.Enabled);
        Assert.False(limb.GetComponent<Collider>()!.Enabled);
    }
}
