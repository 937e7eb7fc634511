/*
 * Checks how the shampoo raises foam and the towel wipes it off, including when each finishes,
 * reports and can be grabbed. A prop goes through SetStartPos, PickUpStart, repeated Drag calls
 * and then End or StopUse, in that order. Either is over at its sixth bubble, and after a delay it
 * finishes the remaining bubbles and raises callBack. The constructor builds a fresh FoamRig and
 * counts those callbacks, and Rub does the aiming and dragging.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.HairCare;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.HairCare;

/// <summary>The shampoo and the towel over a head with ten bubbles, dragged by calling their operations as the level does.</summary>
public class DragPropTests : GameTest
{
    readonly FoamRig _rig;
    /// <summary>
    /// Counters rather than flags, so a callback raised twice is caught.
    /// </summary>
    int _shampooDone, _towelDone;

    public DragPropTests()
    {
        _rig = new FoamRig(World);
        _rig.Shampoo.callBack += () => _shampooDone++;
        _rig.Towel.callBack += () => _towelDone++;
        Runner.Step();
    }

    /// <summary>Grabs the prop, moves it so its check point is in front of each spot in turn and drags there for a frame.</summary>
    void Rub(DragPropBase prop, params Vector3[] spots)
    {
        foreach (var spot in spots)
        {
            // The shampoo is aimed by its nozzle, which is offset from its body, and the towel by
            // its own position. A third kind of prop would fall into the towel branch and move the
            // towel instead of itself, so it needs a case here.
            if (prop is Shampoo) _rig.AimShampoo(spot);
            else _rig.AimTowel(spot);
            prop.Drag();
            Runner.Step();
        }
    }

    /// <summary>
    /// Gives the towel something to wipe, and checks the full ten so that later counts can be read
    /// as ten minus those wiped.
    /// </summary>
    void RaiseAllFoam()
    {
        _rig.Foam.PlayAll();
        Assert.Equal(10, _rig.Foaming);
    }

    [Fact]
    public void The_shampoo_is_done_at_the_sixth_bubble_and_two_seconds_later_all_foam_and_the_level_is_told_once()
    {
        var s = _rig.Shampoo;
        s.SetStartPos();
        s.PickUpStart();
        Rub(s, _rig.BubbleSpots[0], _rig.BubbleSpots[1], _rig.BubbleSpots[2], _rig.BubbleSpots[3], _rig.BubbleSpots[4]);
        Assert.Equal(5, _rig.Foaming);
        Assert.False(s.IsOver);

        Rub(s, _rig.BubbleSpots[5]);
        Assert.True(s.IsOver);
        Assert.Equal(6, _rig.Foaming);
        Rub(s, _rig.BubbleSpots[6], _rig.BubbleSpots[7]); // done: rubbing raises nothing more
        Assert.Equal(6, _rig.Foaming);
        Assert.Equal(6, s.Count);

        // Three frames, about 0.05 s, have passed since the sixth bubble. This brings the time to
        // about 1.95 s, and the next 0.15 s to about 2.1 s, either side of the two second delay.
        Runner.StepSeconds(1.9f);
        Assert.Equal(0, _shampooDone);
        Assert.Equal(6, _rig.Foaming);
        Runner.StepSeconds(0.15f);
        Assert.Equal(1, _shampooDone);
        Assert.Equal(10, _rig.Foaming);
        // Long enough for a second report to show up if the finish were to repeat.
        Runner.StepSeconds(3f);
        Assert.Equal(1, _shampooDone);
    }

    [Fact]
    public void Rubbing_where_the_foam_already_is_or_off_the_head_adds_nothing()
    {
        var s = _rig.Shampoo;
        s.SetStartPos();
        s.PickUpStart();
        Rub(s, _rig.BubbleSpots[0], _rig.BubbleSpots[0], _rig.BubbleSpots[0]);
        Assert.Equal(1, s.Count);

        // Beside the head: the check ray meets nothing.
        Rub(s, new Vector3(1.5f, 0f, 0f));
        // A wall between nozzle and head: the ray meets something not tagged "Player".
        var wall = new SceneObject(World, "Wall");
        // The aimed nozzle sits near z = -1.8 and the head's front at z = -0.5, so a wall at -1.2
        // crosses the ray between them.
        wall.Transform.Position = new Vector3(0f, 0f, -1.2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.05f);
        Rub(s, _rig.BubbleSpots[1], _rig.BubbleSpots[2]);
        Assert.Equal(1, s.Count);
        Assert.Equal(1, _rig.Foaming);

        // The foam itself never blocks the ray: with the wall gone the bubbles beneath are found.
        SceneObject.Destroy(wall);
        // Gives the destroyed wall a frame to be gone before the next ray is cast.
        Runner.Step();
        Rub(s, _rig.BubbleSpots[1]);
        Assert.Equal(2, s.Count);
    }

    [Fact]
    public void The_towel_is_done_at_the_sixth_wiped_bubble_and_the_rest_go_1_2_seconds_later()
    {
        RaiseAllFoam();
        var t = _rig.Towel;
        t.SetStartPos();
        t.PickUpStart();
        // Six rubs but five bubbles: spot 0 comes twice, and its second pass finds no foam left to
        // count.
        Rub(t, _rig.BubbleSpots[0], _rig.BubbleSpots[0], _rig.BubbleSpots[1], _rig.BubbleSpots[2], _rig.BubbleSpots[3], _rig.BubbleSpots[4]);
        Assert.Equal(5, t.Count);
        Assert.False(t.IsOver);
        Rub(t, _rig.BubbleSpots[5]);
        Assert.True(t.IsOver);
        Assert.Equal(4, _rig.Foaming);
        Rub(t, _rig.BubbleSpots[6]);
        Assert.Equal(4, _rig.Foaming);

        // Two frames have passed since the sixth bubble, so this reaches about 1.13 s and the next
        // 0.15 s about 1.28 s, either side of the 1.2 s delay.
        Runner.StepSeconds(1.1f);
        Assert.Equal(0, _towelDone);
        Runner.StepSeconds(0.15f);
        Assert.Equal(1, _towelDone);
        Assert.Equal(0, _rig.Foaming);
        Runner.StepSeconds(2f);
        Assert.Equal(1, _towelDone);
    }

    [Fact]
    public void The_towel_turns_a_strand_it_wipes_lively_at_once()
    {
        var strand = _rig.Strand;
        // Sets the strand to values unlike the lively ones, so that the checks after the wipe show
        // real changes.
        strand.Waving = false;
        strand.MaxStretching = 1f;
        strand.Curving = new Quaternion(0.3f, 0f, 0f, 1f);
        strand.ReactionSpeed = 0f;
        var t = _rig.Towel;
        t.SetStartPos();
        t.PickUpStart();

        Rub(t, _rig.BubbleSpots[0]); // too far from the strand
        Assert.False(strand.Waving);
        // This point is about 0.07 from the strand at (0, 0.35), while spot 0 is about 0.38 away.
        Rub(t, FoamRig.OnFace(0f, 0.3f)); // within reach of the strand
        Assert.True(strand.Waving);
        Assert.Equal(HairControl.GreatStretching, strand.MaxStretching);
        Assert.Equal(new Quaternion(0f, 0f, 0f, 0f), strand.Curving);
        Assert.Equal(HairControl.GreatReaction, strand.ReactionSpeed);
    }

    [Fact]
    public void Only_a_set_down_prop_can_be_grabbed_and_a_released_shampoo_glides_back_and_is_grabbable_half_a_second_later()
    {
        var s = _rig.Shampoo;
        Assert.False(s.IsGrabbable);
        s.SetStartPos();
        var rest = s.Transform.Position;
        Assert.True(s.IsGrabbable);
        s.PickUpStart();
        Assert.False(s.IsGrabbable);
        _rig.AimShampoo(_rig.BubbleSpots[0]);
        s.End();

        // Samples at 0.4 s and 0.55 s enclose the half second. The last wait brings the total to
        // 2.15 s, by when the glide has ended exactly at the rest position.
        Runner.StepSeconds(0.4f);
        Assert.False(s.IsGrabbable);
        Runner.StepSeconds(0.15f);
        Assert.True(s.IsGrabbable);
        Runner.StepSeconds(1.6f);
        Assert.Equal(rest, s.Transform.Position);
    }

    [Fact]
    public void A_shampoo_taken_away_within_half_a_second_of_its_release_stays_out_of_reach()
    {
        var s = _rig.Shampoo;
        s.SetStartPos();
        s.PickUpStart();
        s.End();
        Runner.StepSeconds(0.2f);
        s.StopUse(); // the button tapped: the hand carries it off
        // Makes 1.2 s since the release, well past the half second at which the shampoo would have
        // become grabbable had StopUse not come in between.
        Runner.StepSeconds(1f);
        Assert.False(s.IsGrabbable);
    }

    [Fact]
    public void A_towel_glides_back_when_released_in_use_and_stays_where_it_is_after_StopUse()
    {
        var t = _rig.Towel;
        t.SetStartPos();
        var rest = t.Transform.Position;
        t.PickUpStart();
        _rig.AimTowel(_rig.BubbleSpots[0]);
        t.End();
        Runner.StepSeconds(2.1f);
        Assert.Equal(rest, t.Transform.Position);

        t.PickUpStart();
        _rig.AimTowel(_rig.BubbleSpots[1]);
        var left = t.Transform.Position;
        // StopUse before End is what keeps the towel here; in the first half End came alone and
        // the towel glided home.
        t.StopUse();
        t.End();
        Runner.StepSeconds(2.1f);
        Assert.Equal(left, t.Transform.Position);
    }

    [Fact]
    public void A_prop_destroyed_before_its_finish_never_reports()
    {
        var s = _rig.Shampoo;
        s.SetStartPos();
        s.PickUpStart();
        Rub(s, _rig.BubbleSpots[0], _rig.BubbleSpots[1], _rig.BubbleSpots[2], _rig.BubbleSpots[3], _rig.BubbleSpots[4], _rig.BubbleSpots[5]);
        Assert.True(s.IsOver);
        SceneObject.Destroy(s.SceneObject);
        Runner.StepSeconds(2.5f);
        Assert.Equal(0, _shampooDone);
        // The four bubbles left over stay idle too, so destroying the prop drops the whole delayed
        // finish and not just its callback.
        Assert.Equal(6, _rig.Foaming);
    }
}
