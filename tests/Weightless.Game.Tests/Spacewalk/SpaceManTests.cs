/*
 * Steers an astronaut with simulated drags and taps and checks her movement, the samples offered
 * to her and the picking of one. The constructor builds the rig, the collection box and the
 * astronaut anew for each test, then starts the game and plays one frame. Hold, Let and Tap turn
 * stick positions and button presses into pointer input, while the samples are placed at chosen
 * distances to decide which one she can reach. An offer shows in three places that have to agree:
 * her pickTarget, the selection panel and the marker on the sample.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.Spacewalk;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Spacewalk;

/// <summary>The astronaut at the origin facing +Z, seen by the rig's camera from 10 units behind, steered by real drags.</summary>
public class SpaceManTests : GameTest
{
    /// <summary>
    /// Stick drags begin here, and stick positions are offsets from this point.
    /// </summary>
    static readonly Vector2 Centre = new(375f, 667f);

    readonly SpacewalkRig _rig;
    readonly SpaceMan _man;
    readonly CollectionBox _box;

    public SpaceManTests()
    {
        _rig = new SpacewalkRig(World);
        _box = SpacewalkRig.Box(World);
        var o = new SceneObject("Astronaut");
        // She stays inactive until her flag, speed and box are set, so that she does not start on
        // unfilled fields.
        o.SetActive(false);
        _man = o.AddComponent<SpaceMan>();
        _man._isPlayer = true;
        // One unit per second makes distances easy to read: 60 frames of full stick are about one
        // unit.
        _man.moveSpeed = 1f;
        _man.collectionBox = _box;
        o.SetActive(true);
        GameState.GameStart();
        Runner.Step();
    }

    void Hold(Vector2 stick)
    {
        // Press and move fall on separate frames, so the stick has its centre before it is pushed.
        // A stick of 1.2 is a drag of 216 pixels, one of 0.05 a drag of 9. The finger stays down
        // on return, and the stick acts until Let is called.
        int f = Runner.Frame + 1;
        Runner.Input.PressAt(f, Centre);
        Runner.Input.MoveAt(f + 1, Centre + stick * 180f);
        Runner.Step(2);
    }

    void Let()
    {
        Runner.Input.ReleaseAt(Runner.Frame + 1, Centre);
        Runner.Step();
    }

    void Tap(Vector2 screen)
    {
        // Two frames, because a press and its release need a frame each to count as a click.
        int f = Runner.Frame + 1;
        Runner.Input.PressAt(f, screen);
        Runner.Input.ReleaseAt(f + 1, screen);
        Runner.Step(2);
    }

    static Vector2 ScreenOf(Button button)
    {
        // The button's centre is projected through the camera of its own canvas, so a tap hits it
        // wherever the layout has put it.
        var canvas = button.GetComponent<Graphic>()!.Canvas;
        return RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, RectTransform.Of(button.SceneObject).WorldCenter);
    }

    /// <summary>
    /// Degrees about the vertical axis, zero when she faces +Z and growing as she turns towards +X,
    /// her right.
    /// </summary>
    float Yaw => MathEx.SignedAngle(Vector3.UnitZ, _man.Transform.Forward, Vector3.UnitY);

    [Fact]
    public void Full_sideways_stick_turns_five_degrees_a_second_towards_the_right_without_moving()
    {
        Hold(new Vector2(1.2f, 0f));
        // Read after Hold, whose two frames would otherwise add to the 60 being measured.
        float start = Yaw;
        Runner.Step(60);
        Assert.Equal(5f, Yaw - start, 1);
        Assert.True(_man.Transform.Forward.X > 0f);
        // Height is left out, so only movement across the ground counts.
        Assert.True(new Vector2(_man.Transform.Position.X, _man.Transform.Position.Z).Length() < 1e-3f);
    }

    [Fact]
    public void Full_forward_stick_moves_at_its_speed_while_bobbing_with_a_four_second_period()
    {
        Hold(new Vector2(0f, 1.2f));
        float z0 = _man.Transform.Position.Z;
        Runner.Step(60);
        Assert.InRange(_man.Transform.Position.Z - z0, 0.95f, 1.02f);
        Assert.True(_man.Transform.Position.Y > 0f);

        // With the frame in which Hold pushed the stick, 1 + 60 + 59 makes 120 frames, or two
        // seconds.
        Runner.Step(59);
        Assert.InRange(_man.BobPhase, 1.95f, 2.05f); // risen for two seconds
        // Another two seconds bring the phase back to zero. It climbs to 2 and returns, so a full
        // period takes four seconds.
        Runner.Step(120);
        Assert.InRange(_man.BobPhase, -0.05f, 0.05f); // and sunk for two
    }

    [Fact]
    public void A_small_stick_counts_as_standing_and_letting_go_settles_to_the_start_height()
    {
        Hold(new Vector2(0f, 0.05f));
        Runner.Step(30);
        // Exact zero in all three axes: the small stick must start neither walking nor bobbing.
        Assert.Equal(Vector3.Zero, _man.Transform.Position);
        Let();

        Hold(new Vector2(0f, 1.2f));
        // One and a half seconds lift her clearly off the start height, so the settling has
        // something to do.
        Runner.Step(90);
        Assert.True(_man.Transform.Position.Y > 0.1f);
        Let();
        // The settling must be over within this time, leaving her at the start height to three
        // decimals.
        Runner.StepSeconds(0.55f);
        Assert.Equal(0f, _man.Transform.Position.Y, 3);
    }

    [Fact]
    public void Moving_again_stops_the_settling_at_once()
    {
        Hold(new Vector2(0f, 1.2f));
        Runner.Step(90);
        Let();
        // Stops a few frames into the settling, while its tween still runs. Left alive, that tween
        // would pull on her height against the bobbing.
        Runner.Step(5);
        Assert.True(_man.Transform.IsTweening());
        Hold(new Vector2(0f, 1.2f));
        Assert.False(_man.Transform.IsTweening());
    }

    /// <summary>In front of and below the astronaut: in the lower middle of the screen.</summary>
    Collection SampleAt(float distance, string name, int index = 0)
        => SpacewalkRig.Sample(World, Vector3.Normalize(new Vector3(0f, -1f, 1f)) * distance, index, name);

    [Fact]
    public void The_nearest_sample_in_reach_is_offered_once_and_a_far_one_only_found()
    {
        // The square root of 1.5² + 2.6² is about 3. At that distance a sample is found and listed
        // but not offered.
        var far = SpacewalkRig.Sample(World, new Vector3(0f, -1.5f, 2.6f), 1, "Far"); // 3 units away
        Runner.StepSeconds(0.5f);
        Assert.True(far.IsFound);
        Assert.Contains(far, _man.collections);
        Assert.True(far.isInArea);
        Assert.Null(_man.pickTarget);
        Assert.False(_rig.Select.SceneObject.ActiveSelf);

        // Offers in these tests come from samples 1.2 to 1.9 units away, so 1.5 is well within
        // reach.
        var near = SampleAt(1.5f, "Near");
        Runner.StepSeconds(0.5f);
        Assert.Same(near, _man.pickTarget);
        Assert.True(_rig.Select.SceneObject.ActiveSelf);

        Tap(ScreenOf(_rig.Select.noBtn!));
        Assert.False(_rig.Select.SceneObject.ActiveSelf);
        Runner.StepSeconds(1f);
        Assert.False(_rig.Select.SceneObject.ActiveSelf); // the same offer is not made twice
        Assert.Equal(Vector3.Zero, _man.Transform.Position); // the press on the button did not steer
    }

    [Fact]
    public void The_offered_sample_is_marked_and_after_no_shows_declined_until_she_walks_out_of_reach_and_back()
    {
        var sample = SampleAt(1.5f, "Rock");
        Runner.StepSeconds(0.5f);
        var marker = sample.tipObjectIcon!;
        Assert.Equal(TipObjectIcon.Offer.Offered, marker.OfferState);
        Assert.True(marker.offerMark!.ActiveSelf);
        Assert.False(marker.declinedMark!.ActiveSelf);
        // The scale is compared across ten frames, so a mark that is merely visible but does not
        // move fails.
        float before = marker.offerMark.Transform.LocalScale.X;
        Runner.Step(10);
        Assert.NotEqual(before, marker.offerMark.Transform.LocalScale.X, 3); // it pulses

        Tap(ScreenOf(_rig.Select.noBtn!));
        Assert.Equal(TipObjectIcon.Offer.Declined, marker.OfferState);
        Assert.True(marker.declinedMark.ActiveSelf);
        Assert.False(marker.offerMark.ActiveSelf);
        Assert.True(marker.scanGroup!.Alpha < 0.5f);
        // Waiting in reach must not bring the offer back: declining lasts until she has gone away.
        Runner.StepSeconds(1f);
        Assert.Equal(TipObjectIcon.Offer.Declined, marker.OfferState); // still in reach: not offered again
        Assert.False(_rig.Select.SceneObject.ActiveSelf);

        // At one unit a second this takes her about 1.5 units back. The sample is then roughly 2.8
        // units away instead of 1.5, so its declined state is cleared.
        Hold(new Vector2(0f, -1.2f)); // backwards, out of reach
        Runner.StepSeconds(1.5f);
        Let();
        Runner.StepSeconds(0.3f);
        Assert.Null(_man.pickTarget);
        Assert.Equal(TipObjectIcon.Offer.None, marker.OfferState); // it can be offered again
        Assert.False(marker.declinedMark.ActiveSelf);
        Assert.Equal(1f, marker.scanGroup.Alpha);

        Hold(new Vector2(0f, 1.2f)); // and back
        Runner.StepSeconds(1.5f);
        Let();
        Runner.StepSeconds(0.3f);
        Assert.Same(sample, _man.pickTarget);
        Assert.True(_rig.Select.SceneObject.ActiveSelf);
        Assert.Equal(TipObjectIcon.Offer.Offered, marker.OfferState);
    }

    /// <summary>Steps frame by frame, checking each frame that the gold ring is on the offer "Yes" would take, and on no other sample.</summary>
    void StepShowingTheOffer(int frames, params Collection[] samples)
    {
        for (int i = 0; i < frames; i++)
        {
            Runner.Step();
            foreach (var sample in samples)
            {
                // A sample has no living marker once it was picked, and possibly not before it is
                // found, so there is nothing to compare.
                if (!sample.tipObjectIcon.IsAlive()) continue;
                bool ringed = sample.tipObjectIcon!.offerMark!.ActiveSelf;
                // The comparison works both ways: a ring without an offer fails, and so does an
                // offer without its ring.
                Assert.True(ringed == (sample == _man.pickTarget), $"frame {Runner.Frame}: {sample.Name} ringed {ringed}, offer {_man.pickTarget?.Name ?? "none"}");
            }
        }
    }

    [Fact]
    public void Yes_takes_the_ringed_sample_when_the_offer_moves_and_a_declined_nearer_one_is_not_offered_again()
    {
        var green = SampleAt(1.5f, "Green", index: 1);
        var purple = SpacewalkRig.Sample(World, new Vector3(0f, -20f, 0f), 2, "Purple"); // out of reach for now
        StepShowingTheOffer(30, green, purple);
        Assert.Same(green, _man.pickTarget);
        Tap(ScreenOf(_rig.Select.noBtn!));

        // At 1.9 units purple is further off than green at 1.5. By distance alone green would win,
        // so this shows that a declined sample is passed over.
        purple.Transform.Position = Vector3.Normalize(new Vector3(0.3f, -1f, 1f)) * 1.9f; // in reach, further than the green
        StepShowingTheOffer(30, green, purple);
        Assert.Same(purple, _man.pickTarget); // the nearer green was declined: the purple is offered
        Assert.True(_rig.Select.SceneObject.ActiveSelf);
        Assert.Equal(TipObjectIcon.Offer.Declined, green.tipObjectIcon!.OfferState);

        Tap(ScreenOf(_rig.Select.yesBtn!));
        // The logged names tell which sample was really taken, independently of what the markers
        // show.
        Assert.Equal(1, LogCount(SpaceMan.PickLogPrefix + "Purple"));
        Assert.Equal(0, LogCount(SpaceMan.PickLogPrefix + "Green"));
        Assert.Contains(green, _man.collections); // still on the hull
    }

    [Fact]
    public void When_a_nearer_sample_comes_the_ring_moves_with_the_offer_in_the_same_frame_and_yes_takes_it()
    {
        var first = SampleAt(1.5f, "First", index: 1);
        var second = SpacewalkRig.Sample(World, new Vector3(0f, -20f, 0f), 2, "Second");
        StepShowingTheOffer(30, first, second);
        Assert.Same(first, _man.pickTarget);

        // Nearer than the 1.5 units of the first, which was not declined, so the offer moves by
        // distance alone.
        second.Transform.Position = Vector3.Normalize(new Vector3(0.2f, -1f, 1f)) * 1.2f;
        StepShowingTheOffer(30, first, second);
        Assert.Same(second, _man.pickTarget);
        // Losing the offer to a nearer sample is not a refusal: the first returns to None and not
        // to Declined.
        Assert.Equal(TipObjectIcon.Offer.None, first.tipObjectIcon!.OfferState);

        Tap(ScreenOf(_rig.Select.yesBtn!));
        Assert.Equal(1, LogCount(SpaceMan.PickLogPrefix + "Second"));
        Assert.Equal(0, LogCount(SpaceMan.PickLogPrefix + "First"));
    }

    [Fact]
    public void On_a_tie_the_sample_found_later_is_offered_and_the_panel_shows_again()
    {
        var first = SampleAt(1.5f, "First");
        Runner.StepSeconds(0.5f);
        Tap(ScreenOf(_rig.Select.noBtn!));
        var later = SpacewalkRig.Sample(World, new Vector3(0f, -20f, 0f), 1, "Later"); // out of reach for now
        Runner.StepSeconds(0.5f);
        // Copying the position makes both distances equal. The first was declined before, so the
        // panel hidden by that answer has to open again for a different sample.
        later.Transform.Position = first.Transform.Position;
        Runner.StepSeconds(0.5f);
        Assert.Same(later, _man.pickTarget);
        Assert.True(_rig.Select.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Yes_picks_the_offer_and_she_stays_frozen_until_the_box_has_closed()
    {
        // Index 2 selects the slot in the box, which is compared with the sample's place after its
        // flight.
        var sample = SampleAt(1.5f, "Rock", index: 2);
        Runner.StepSeconds(0.5f);
        Tap(ScreenOf(_rig.Select.yesBtn!));
        Assert.Equal(1, LogCount(SpaceMan.ScanLog));
        Assert.Equal(1, LogCount(SpaceMan.PickLogPrefix + "Rock"));
        Assert.True(_man.IsPicking);
        Assert.False(_rig.Select.SceneObject.ActiveSelf);
        // She drops the sample from her list and its collider is switched off at once, before the
        // flight ends, so it is not found again on its way.
        Assert.DoesNotContain(sample, _man.collections);
        Assert.False(sample.GetComponent<Collider>()!.Enabled);

        Runner.StepSeconds(0.55f); // the flight into the slot
        Assert.Equal(_box.collections[2]!.Transform.LocalPosition, sample.Transform.LocalPosition);
        Assert.False(sample.tipObjectIcon.IsAlive()); // its marker went

        // Steering during the pick must leave her exactly at the origin, not just slow her down.
        Hold(new Vector2(0f, 1.2f)); // ignored while picking
        Runner.Step(30);
        Assert.Equal(Vector3.Zero, _man.Transform.Position);
        Let();

        // The box waits for a tap after its own animation and keeps her frozen until then, however
        // long the player takes.
        Runner.StepSeconds(4.1f);
        Assert.True(_box.IsWaitingForTap);
        Assert.True(_man.IsPicking);
        Tap(new Vector2(100f, 1200f));
        // After the tap the box needs time to close, and only then is she released.
        Runner.StepSeconds(2.6f);
        Assert.False(_man.IsPicking);
        Hold(new Vector2(0f, 1.2f));
        Runner.Step(30);
        // Half a second of full stick would give about 0.5 units; 0.2 is enough to show that she
        // obeys again.
        Assert.True(_man.Transform.Position.Z > 0.2f);
    }

    [Fact]
    public void Destroyed_she_hides_the_panel_unbinds_it_and_takes_her_joystick()
    {
        SampleAt(1.5f, "Rock");
        Runner.StepSeconds(0.5f);
        Assert.True(_rig.Select.SceneObject.ActiveSelf);
        // Kept in a local so that it can still be examined after she is gone.
        var joystick = _man.JoyStick!;

        SceneObject.Destroy(_man.SceneObject);
        Runner.Step();
        Assert.False(_rig.Select.SceneObject.ActiveSelf);
        Assert.True(joystick.IsDestroyed);
        // The panel outlives her. It is shown again by hand and Yes is tapped: a handler still
        // bound to her would write the scan line.
        _rig.Select.Show();
        Runner.Step();
        Tap(ScreenOf(_rig.Select.yesBtn!));
        Assert.Equal(0, LogCount(SpaceMan.ScanLog));
    }

    [Fact]
    public void Nothing_is_offered_once_the_level_is_over()
    {
        SampleAt(1.5f, "Rock");
        // The level ends before the sample has been offered. At 1.5 units it would otherwise be
        // offered within this half second, as in the tests above.
        GameState.GamePass();
        Runner.StepSeconds(0.5f);
        Assert.Null(_man.pickTarget);
        Assert.False(_rig.Select.SceneObject.ActiveSelf);
    }
}
