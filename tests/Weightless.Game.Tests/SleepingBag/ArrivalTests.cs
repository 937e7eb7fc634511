using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.SleepingBag;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.SleepingBag;

/// <summary>
/// She arrives at a place when the ring on her body visibly lies inside the place's ring: its
/// centre strictly inside the ring as drawn, at every window size, in both swipes.
/// </summary>
public class ArrivalTests : GameTest
{
    public static TheoryData<int, int, bool, float, bool> Cases()
    {
        var data = new TheoryData<int, int, bool, float, bool>();
        foreach (var (w, h) in new[] { (450, 800), (600, 800), (1080, 1920) })
            foreach (bool intoTheBag in new[] { false, true })
            {
                data.Add(w, h, intoTheBag, 0.7f, true);
                data.Add(w, h, intoTheBag, 1.3f, false);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void She_arrives_when_the_ring_on_her_lies_inside_the_places_drawn_ring(int width, int height, bool intoTheBag, float ringsOff, bool arrives)
    {
        NewRunner(width: width, height: height);
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.IndexOf("sleepingbag") + 1);
        World.LoadScene(MainScene.Build);
        Runner.Step();
        var level = LevelManager.Instance.curLevel!.GetComponent<Level2>()!;
        // The approach cue holds still, so the place's ring keeps one drawn size while she is placed.
        level.SceneObject.GetComponent<SleepingBagHint>()!.Enabled = false;
        int phase = Level2.FirstSwipe;
        var place = level.point1!;
        var ring = level.bodyTarget1!;
        if (intoTheBag)
        {
            PutHerAt(level, place.Position);
            Assert.True(Runner.StepUntil(() => level.status == Level2.Posing, 120));
            level.DragBodyLimbManager!.finshEvent!(); // the limbs are posed
            Assert.True(Runner.StepUntil(() => level.status == Level2.SecondSwipe, 60));
            (phase, place, ring) = (Level2.SecondSwipe, level.point2!, level.bodyTarget2!);
        }
        ring.SetMarkerScale(1f);
        var cam = Camera.Main!;
        float drawn = ring.ScreenRadius;
        Assert.InRange(drawn, 20f, 200f);
        Assert.True(ringsOff * drawn > level.radis, "the feet's own pixel window alone would not take her");

        // Her ring's centre goes ringsOff drawn radii from the place's, on the side she comes from.
        var body = level.bodyIcon1!.Transform;
        var centre = Flat(cam.WorldToScreenPoint(ring.Transform.Position));
        var bodyOnScreen = cam.WorldToScreenPoint(body.Position);
        var goal = centre + Vector2.Normalize(Flat(bodyOnScreen) - centre) * (ringsOff * drawn);
        PutHerAt(level, level.playerTran!.Position + cam.ScreenToWorldPoint(new Vector3(goal, bodyOnScreen.Z)) - body.Position);
        Assert.True(Vector2.Distance(Flat(cam.WorldToScreenPoint(body.Position)), goal) < 0.5f);

        Runner.Step();
        Assert.Equal(arrives ? Level2.Gliding : phase, level.status);
        if (arrives) return;
        Runner.Step(30);
        Assert.Equal(phase, level.status); // she rests outside, and stays not arrived
    }

    static void PutHerAt(Level2 level, Vector3 feet)
    {
        level.playerTran!.Position = feet;
        level.dragPlayer!.targetPos = feet; // no drift: the swipe's mover holds her there
    }

    static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);
}
