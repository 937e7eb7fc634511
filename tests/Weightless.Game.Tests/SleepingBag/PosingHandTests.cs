/*
 * Loads the real main scene at two window sizes and watches the hand that demonstrates how to pose
 * a limb. The test brings the level straight to its posing phase, then samples 120 frames and
 * keeps the one in which the fingertip came nearest to the first limb's spot. On that frame the
 * tip must lie strictly within the spot's ring, while the box around the hand must leave the
 * spot's centre uncovered.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.SleepingBag;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.SleepingBag;

/// <summary>The hand that shows how to pose a limb points into the spot without hiding it.</summary>
public class PosingHandTests : GameTest
{
    [Theory]
    [InlineData(450, 800)]
    [InlineData(1080, 1920)]
    public void At_the_end_of_its_carry_the_hand_points_into_the_spot_and_leaves_its_centre_in_sight(int width, int height)
    {
        NewRunner(width: width, height: height);
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.IndexOf("sleepingbag") + 1);
        World.LoadScene(MainScene.Build);
        Runner.Step();
        var level = LevelManager.Instance.curLevel!.GetComponent<Level2>()!;
        var hint = level.SceneObject.GetComponent<SleepingBagHint>()!;
        // Body and drag target are both put on the first place, so the level reaches posing
        // without a swipe.
        level.playerTran!.Position = level.point1!.Position;
        level.dragPlayer!.targetPos = level.point1.Position;
        Assert.True(Runner.StepUntil(() => level.status == Level2.Posing && hint.IsShowingHand, 180));

        var limb = level.DragBodyLimbManager!.DragBodyLimbs[0];
        var spot = limb.getTargetIkPoint!.GetDragSpriteIcon!;
        var s = Camera.Main!.WorldToScreenPoint(spot.Transform.Position);
        var centre = new Vector2(s.X, s.Y);
        // The nearest the fingertip comes to the spot in one whole demonstration: the carry's end.
        float nearest = float.PositiveInfinity;
        Vector2 tip = default, low = default, high = default;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < 120; i++)
        {
            Runner.Step();
            // The hand's own position is taken as its fingertip and compared directly with the
            // spot's projected screen position.
            var at = hint.hand!.Transform.Position;
            float d = Vector2.Distance(new Vector2(at.X, at.Y), centre);
            // Tip and corners are stored together, only on a strictly nearer frame, so both checks
            // below describe the same moment.
            if (d >= nearest) continue;
            nearest = d;
            tip = new Vector2(at.X, at.Y);
            hint.hand.GetWorldCorners(corners);
            low = high = new Vector2(corners[0].X, corners[0].Y);
            foreach (var c in corners)
            {
                low = Vector2.Min(low, new Vector2(c.X, c.Y));
                high = Vector2.Max(high, new Vector2(c.X, c.Y));
            }
        }

        Assert.True(spot.IsWithinRing(Camera.Main!, tip, strictly: true), $"the fingertip {Vector2.Distance(tip, centre):0.0} px from a spot drawn {spot.ScreenRadius:0.0} px wide points into it");
        // Edges count as covered: a centre exactly on the box's border fails the test.
        bool covered = centre.X >= low.X && centre.X <= high.X && centre.Y >= low.Y && centre.Y <= high.Y;
        Assert.False(covered, $"the hand {low}-{high} covers the spot's centre {centre}");
    }
}
