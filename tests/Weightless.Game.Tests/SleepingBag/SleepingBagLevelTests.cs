/*
 * Plays the sleeping-bag level through scheduled pointer input and checks its phases: first swipe,
 * glide, posing, second swipe, zipping and the pass. The helpers schedule a press, move or release
 * for the coming frame and then step the runner, so each simulated gesture passes through the
 * game's own input handling. Progress is read from the level's status, from the markers in the tip
 * panel and from counted log lines. The other classes here push her towards the corners of
 * differently shaped windows, replay hand-written pointer scripts and try the posing showcase,
 * where all handles are open together.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Character;
using Weightless.Game.Levels.SleepingBag;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.SleepingBag;

/// <summary>The sleeping-bag level in the game's scene, played through pointer input as a player would.</summary>
public class SleepingBagLevelTests : MainSceneTest
{
    /// <summary>
    /// Saved level numbers start at one while templates are indexed from zero, so saved level 2
    /// goes with Template(1).
    /// </summary>
    const int SavedLevel = 2; // the second template

    public SleepingBagLevelTests() => Restart(p => p.SetInt(Data.CUR_LEVEL, SavedLevel));

    Level2 Level => Levels.curLevel!.GetComponent<Level2>()!;
    Transform Player => Level.playerTran!;
    TipPanel Panel => UI.tipPanel!;
    /// <summary>
    /// Passing is counted through a log line, which lets a test tell one pass from a repeated one.
    /// </summary>
    int Passes => LogCount("[VibratorManager]:Trigger4");

    Vector2 ScreenOf(Vector3 world)
    {
        // Screen coordinates come from the main camera; the depth in Z is dropped because the
        // finger moves in two dimensions.
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses and moves the finger <paramref name="perFrame"/> pixels a frame until <paramref name="done"/>, then lifts it.</summary>
    void Swipe(Vector2 from, Func<Vector2> perFrame, Func<bool> done, int maxFrames = 900)
    {
        var at = from;
        // Input is always scheduled for Runner.Frame + 1, the frame the next Step plays. The press
        // gets a frame of its own, so the first move already finds the finger down.
        Runner.Input.PressAt(Runner.Frame + 1, at);
        Runner.Step();
        // The condition is tested before each move, so no move is sent once it holds, and a
        // condition that never holds ends the loop after maxFrames.
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            at += perFrame();
            Runner.Input.MoveAt(Runner.Frame + 1, at);
            Runner.Step();
        }
        // The finger is lifted even when the frames ran out. The condition is checked only after
        // the release has been played, so it must still hold with the finger up.
        Runner.Input.ReleaseAt(Runner.Frame + 1, at);
        Runner.Step();
        Assert.True(done(), "the swipe got there");
    }

    /// <summary>Steers her feet towards <paramref name="place"/> on screen, 8 pixels a frame.</summary>
    void SwipeTo(Transform place, int phaseAfter)
    {
        // Despite its name, phaseAfter is the phase the swipe takes place in: the swipe ends as
        // soon as the status differs from it. The finger starts at a fixed point, not on her,
        // because only its movement matters here.
        Swipe(new Vector2(200f, 500f), () =>
        {
            // The gap is measured anew each frame, so the direction corrects itself as she moves.
            // A gap of (30, 40) has length 50 and gives a step of (4.8, 6.4), which is 8 pixels
            // long. A gap of almost nothing gives no step, since normalising a zero vector would
            // yield NaN.
            var gap = ScreenOf(place.Position) - ScreenOf(Player.Position);
            return gap.Length() < 1e-3f ? Vector2.Zero : Vector2.Normalize(gap) * 8f;
        }, () => Level.status != phaseAfter);
    }

    void PoseCurrentLimb(DragBodyLimb limb)
    {
        // Both ends are read before the finger goes down, so the path stays the same even though
        // the handle moves along with it.
        var from = ScreenOf(limb.Transform.Position);
        var to = ScreenOf(limb.getTargetIkPoint!.Transform.Position);
        Runner.Input.PressAt(Runner.Frame + 1, from);
        // The twelve moves fall on the frames after the press, and k = 12 lands exactly on the
        // spot. Press and moves together make the 13 frames stepped next.
        for (int k = 1; k <= 12; k++) Runner.Input.MoveAt(Runner.Frame + 1 + k, Vector2.Lerp(from, to, k / 12f));
        Runner.Step(13);
        // Checked while the finger is still down: the limb counts as placed before it is let go.
        Assert.True(limb.isOK, $"{limb.Name} reached its spot");
        Runner.Input.ReleaseAt(Runner.Frame + 1, to);
        // Waits out the limb's arrival with 0.1 s to spare, so that the next limb can be taken
        // when this returns.
        Runner.StepSeconds(DragBodyLimb.ArriveSeconds + 0.1f);
    }

    void PlayToZip()
    {
        // Each wait for a status is needed because the level changes phase some frames after the
        // gesture that caused it. Acting sooner would send input to the wrong phase.
        SwipeTo(Level.point1!, Level2.FirstSwipe);
        Assert.True(Runner.StepUntil(() => Level.status == Level2.Posing, 120));
        foreach (var limb in Level.DragBodyLimbManager!.DragBodyLimbs) PoseCurrentLimb(limb);
        Assert.True(Runner.StepUntil(() => Level.status == Level2.SecondSwipe, 120));
        SwipeTo(Level.point2!, Level2.SecondSwipe);
        Assert.True(Runner.StepUntil(() => Level.status == Level2.Zipping, 120));
    }

    /// <summary>
    /// The whole level in one run, with the number of markers, the log lines and her face checked
    /// at each change of phase.
    /// </summary>
    [Fact]
    public void A_player_swipes_poses_swipes_and_zips_to_one_pass()
    {
        Assert.Equal(SleepingBagLevel.TemplateName, Levels.curLevel!.Name);
        Assert.Equal(Level2.FirstSwipe, Level.status);
        Assert.Equal(13, Panel.Items.Count);
        Assert.Equal(2, Panel.Items.Count(i => i.Image!.Enabled)); // the body and its first place
        var eye = Player.SceneObject.GetComponent<Eye>()!;

        SwipeTo(Level.point1!, Level2.FirstSwipe);
        // The swipe leaves her near the place, and the glide then carries her onto it, which is
        // why the exact position is compared only once posing has begun.
        Assert.Equal(Level2.Gliding, Level.status);
        Assert.True(Runner.StepUntil(() => Level.status == Level2.Posing, 120));
        Assert.Equal(1, LogCount("展示第二种"));
        Assert.True(Vector3.Distance(Player.Position, Level.point1!.Position) < 1e-4f, "she glided onto the place");

        var limbs = Level.DragBodyLimbManager!.DragBodyLimbs;
        // Only the first limb can be dragged when posing starts, so the limbs have to be posed in
        // list order.
        Assert.Equal([true, false, false, false, false], limbs.Select(l => l.IsCanDrag));
        foreach (var limb in limbs) PoseCurrentLimb(limb);
        Assert.True(Runner.StepUntil(() => Level.status == Level2.SecondSwipe, 120));
        Assert.Equal(1, LogCount("检测完毕"));
        // Blend shape 2 at 100 means closed eyes: posing the last limb puts her to sleep.
        Assert.Equal(100f, eye.boySkinnedMeshRenderer.GetBlendShapeWeight(2));

        SwipeTo(Level.point2!, Level2.SecondSwipe);
        Assert.True(Runner.StepUntil(() => Level.status == Level2.Zipping, 120));
        Assert.Empty(Panel.Items);

        var bag = Level.sleepingBag!;
        // Holds the frame on which the bag reports itself closed; -1 means not yet.
        int zipped = -1;
        bag.finshEvent += () => zipped = Runner.Frame;
        // The finger is pressed once and then held without moving, since the zip runs on held
        // time.
        Runner.Input.PressAt(Runner.Frame + 1, new Vector2(375f, 600f));
        Assert.True(Runner.StepUntil(() => zipped > 0, 400));
        Runner.Input.ReleaseAt(Runner.Frame + 1, new Vector2(375f, 600f));
        Assert.True(Runner.StepUntil(() => LogCount("游戏结束") == 1, 120));
        // The end must follow the closed bag by about a second: at 60 frames a second the range
        // allows 57 to 66 frames.
        Assert.InRange((Runner.Frame - zipped) / 60f, 0.95f, 1.1f);
        Runner.Step();
        Assert.Equal(1, Passes);
        // Three more seconds would reveal a second pass set off by a late callback.
        Runner.StepSeconds(3f);
        Assert.Equal(1, Passes);
        Assert.True(UI.passUI!.ActiveSelf);
    }

    /// <summary>Every limb pulled with full weight, its bone on its spot.</summary>
    void AssertEveryLimbPosed(string when)
    {
        foreach (var limb in Level.DragBodyLimbManager!.DragBodyLimbs)
        {
            var spot = limb.getTargetIkPoint!;
            // The weight is compared for exact equality, so a limb that is still easing in or has
            // begun to let go fails.
            Assert.True(limb.IkEffector!.positionWeight == 1f, $"{when}: {limb.Name} pulls with {limb.IkEffector.positionWeight}");
            // This measures the bone itself and not the handle, so a limb that cannot follow its
            // handle is noticed. The distance must be strictly below the spot's radius.
            float off = Vector3.Distance(limb.IkEffector.bone!.Position, spot.Transform.Position);
            Assert.True(off < spot.radis, $"{when}: {limb.Name}'s bone is {off:0.000} from its spot of radius {spot.radis}");
        }
    }

    /// <summary>
    /// Looks at the pose three times after it is finished: at rest, after she was moved into the
    /// bag and during zipping. The limbs have to travel with her and not stay behind where they
    /// were posed.
    /// </summary>
    [Fact]
    public void Posed_limbs_hips_included_stay_on_their_spots_with_full_weight_until_the_level_ends()
    {
        SwipeTo(Level.point1!, Level2.FirstSwipe);
        Assert.True(Runner.StepUntil(() => Level.status == Level2.Posing, 120));
        foreach (var limb in Level.DragBodyLimbManager!.DragBodyLimbs) PoseCurrentLimb(limb);
        Assert.True(Runner.StepUntil(() => Level.status == Level2.SecondSwipe, 120));
        var feet = Player.Position;

        Runner.StepSeconds(1f); // into the second swipe, no finger on the screen
        // Exact equality: without a finger down she must not drift at all in the second swipe.
        Assert.Equal(feet, Player.Position);
        AssertEveryLimbPosed("a second into the second swipe");

        SwipeTo(Level.point2!, Level2.SecondSwipe);
        AssertEveryLimbPosed("swiped into the bag");
        Assert.True(Runner.StepUntil(() => Level.status == Level2.Zipping, 120));
        Runner.StepSeconds(0.5f);
        AssertEveryLimbPosed("while the bag is zipped");
    }

    [Fact]
    public void The_places_ring_grows_as_she_nears_it_and_turns_into_a_ticked_green_ring_when_she_arrives()
    {
        var hint = Levels.curLevel!.GetComponent<SleepingBagHint>()!;
        var ring = Level.bodyTarget1!._TipPanelItem!;
        Runner.Step();
        Assert.Equal(0f, hint.Nearness); // she starts far from it
        Assert.Equal(Vector3.One, ring.Transform.LocalScale);
        Assert.Same(Art.SleepingBag.MarkerArt.DottedRing, ring.Image!.Sprite);

        // Both maxima start at their resting values, so a ring that never grows fails the checks
        // at the end.
        float largest = 1f, nearest = 0f;
        var at = new Vector2(200f, 500f);
        Runner.Input.PressAt(Runner.Frame + 1, at);
        Runner.Step();
        // The same steering as in SwipeTo, written out here because the ring has to be sampled
        // after every frame.
        for (int i = 0; i < 900 && Level.status == Level2.FirstSwipe; i++)
        {
            var gap = ScreenOf(Level.point1!.Position) - ScreenOf(Player.Position);
            at += gap.Length() < 1e-3f ? Vector2.Zero : Vector2.Normalize(gap) * 8f;
            Runner.Input.MoveAt(Runner.Frame + 1, at);
            Runner.Step();
            // Leaves before sampling the frame of arrival, since the ring has its own size again
            // by then and belongs to the next phase.
            if (Level.status != Level2.FirstSwipe) break;
            largest = MathF.Max(largest, ring.Transform.LocalScale.X);
            nearest = MathF.Max(nearest, hint.Nearness);
        }
        Runner.Input.ReleaseAt(Runner.Frame + 1, at);
        Runner.Step();

        Assert.True(nearest > 0.9f, $"nearness reached {nearest}");
        // The growth need not be complete, as the swipe ends a little short of the place. More
        // than 80 percent of NearGrowth is enough.
        Assert.True(largest > 1f + 0.8f * SleepingBagHint.NearGrowth, $"the ring grew to {largest}");
        Assert.Equal(Level2.Gliding, Level.status);
        Assert.Equal(Vector3.One, ring.Transform.LocalScale); // arrived: its own size again
        Assert.Equal(TargetIKPoint.Green, ring.Image.Color);
        Assert.Same(Art.SleepingBag.MarkerArt.TickedRing, ring.Image.Sprite); // not by colour alone
    }

    [Fact]
    public void While_limbs_wait_to_be_posed_the_demonstrating_hand_costs_no_allocation()
    {
        SwipeTo(Level.point1!, Level2.FirstSwipe);
        Assert.True(Runner.StepUntil(() => Level.status == Level2.Posing, 120));
        var hint = Levels.curLevel!.GetComponent<SleepingBagHint>()!;
        // The first round also absorbs allocations that happen only once, such as those of first
        // use, so the measured round shows the steady cost.
        Runner.Step(120); // the hand has gone round its demonstration once

        // This counter covers the current thread alone, so tests running on other threads cannot
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runner.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check the zero would prove nothing if the hand had been hidden.
        Assert.True(hint.IsShowingHand);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Falling asleep and blinking both drive blend shape 2. The test makes them overlap and
    /// expects sleep to win for good.
    /// </summary>
    [Fact]
    public void Her_eyes_stay_closed_even_when_she_falls_asleep_mid_blink()
    {
        SwipeTo(Level.point1!, Level2.FirstSwipe);
        Assert.True(Runner.StepUntil(() => Level.status == Level2.Posing, 120));
        var face = Player.SceneObject.GetComponent<Eye>()!.boySkinnedMeshRenderer;
        // A weight above 30 catches the lids partly closed, before the blink has run its course.
        Assert.True(Runner.StepUntil(() => face.GetBlendShapeWeight(2) > 30f, 300), "a blink is under way");

        // The event is raised by hand because posing five limbs would take far longer than a
        // blink.
        Level.DragBodyLimbManager!.finshEvent!(); // the limbs are done: she falls asleep now

        Runner.StepSeconds(1f);
        Assert.Equal(Level2.SecondSwipe, Level.status);
        Assert.Equal(100f, face.GetBlendShapeWeight(2));
    }

    /// <summary>
    /// Three distances around the limit: just below, exactly on it and just above.
    /// </summary>
    [Theory]
    [InlineData(9.99f, true)]
    [InlineData(10f, true)]
    [InlineData(10.01f, false)]
    public void Arrival_is_ten_pixels_on_screen_edge_included(float pixels, bool arrived)
    {
        var cam = Level.mainCamera!;
        var a = cam.ScreenToWorldPoint(new Vector3(300f, 500f, 4f));
        // The direction (0.6, 0.8) has length 1, so the offset is exactly as long as pixels says:
        // 10 gives (6, 8). Both points lie at the same depth, which leaves the screen distance as
        // their sole difference.
        var b = cam.ScreenToWorldPoint(new Vector3(300f + pixels * 0.6f, 500f + pixels * 0.8f, 4f));
        Assert.Equal(arrived, Level.CheckScreenPosition(a, b, 10f));
    }

    [Fact]
    public void Arrival_ignores_depth()
    {
        var cam = Level.mainCamera!;
        // Both points project to the same pixel although they lie 7 units apart in depth, so a
        // comparison in world space would fail here.
        var near = cam.ScreenToWorldPoint(new Vector3(300f, 500f, 2f));
        var far = cam.ScreenToWorldPoint(new Vector3(300f, 500f, 9f));
        Assert.True(Level.CheckScreenPosition(near, far, 10f));
    }

    [Fact]
    public void Starting_on_the_first_place_ends_the_first_swipe_on_the_first_frame()
    {
        // This replaces the runner made by the constructor, so the saved level has to be set again
        // before the scene loads.
        NewRunner(TempPrefsPath());
        World.Prefs.SetInt(Data.CUR_LEVEL, SavedLevel);
        World.LoadScene(w =>
        {
            MainScene.Build(w);
            // The template is changed while the scene is being built, so the level made from it
            // starts with her already on the place and no input is needed.
            var template = LevelManager.Instance.Template(1);
            var level = template.GetComponent<Level2>()!;
            level.playerTran!.Position = level.point1!.Position;
        });
        Runner.Step();
        Assert.Equal(Level2.Gliding, Level.status);
    }

    /// <summary>
    /// A second swipe is sent during the glide and must have no effect on her position, her lean or
    /// the bag.
    /// </summary>
    [Fact]
    public void While_she_glides_the_finger_neither_moves_nor_leans_her_nor_zips()
    {
        SwipeTo(Level.point1!, Level2.FirstSwipe);
        Assert.Equal(Level2.Gliding, Level.status);
        var lean = Level.BodylimitMove!;
        // The finger moves 20 pixels a frame, fast enough that even a few frames of steering would
        // show in the exact comparison of positions below.
        Swipe(new Vector2(200f, 500f), () => new Vector2(20f, 0f), () => Level.status == Level2.Posing, 80);
        Assert.Equal(Level.point1!.Position, Player.Position);
        Assert.Equal(0f, lean.bodyIk!.solver.bodyEffector.positionWeight);
        Assert.False(lean.Enabled);
        Assert.Equal(0f, Level.sleepingBag!.timer);
    }

    [Fact]
    public void The_zip_adds_up_the_held_time_and_stands_still_while_the_finger_is_up()
    {
        PlayToZip();
        var bag = Level.sleepingBag!;
        float needed = bag.targetTime;
        // The holds below leave margins of up to a tenth of a second, which only make sense if the
        // zip takes clearly longer than that.
        Assert.True(needed > 1f);
        var at = new Vector2(375f, 600f);

        Runner.Input.PressAt(Runner.Frame + 1, at);
        Runner.StepSeconds(needed * 0.5f);
        Runner.Input.ReleaseAt(Runner.Frame + 1, at);
        Runner.Step();
        float held = bag.timer;
        // A tolerance of five percent of the full time to either side allows for whole frames and
        // for the frame on which the press starts.
        Assert.InRange(held, needed * 0.45f, needed * 0.55f);
        Runner.StepSeconds(1f);
        // The timer neither runs on nor falls back during a second without a finger, and the
        // animation stands still with it.
        Assert.Equal(held, bag.timer);
        Assert.False(bag.IsPlaying);
        Assert.Equal(0f, bag.leftAnimator!.Speed);

        bool done = false;
        bag.finshEvent += () => done = true;
        Runner.Input.PressAt(Runner.Frame + 1, at);
        // Stops 0.1 s short of the total, then goes 0.05 s past it. With a total of 2 s and 1 s
        // already held, the second hold is 0.9 s without a finish, then 0.15 s more with one. If
        // lifting the finger had reset the timer, the bag would not close here.
        Runner.StepSeconds(needed - held - 0.1f);
        Assert.False(done);
        Runner.StepSeconds(0.15f);
        Assert.True(done);
        // Gliding follows the zip as well as the first swipe, so this status alone does not tell
        // which of the two has ended.
        Assert.Equal(Level2.Gliding, Level.status);
    }

    [Fact]
    public void Leaving_early_removes_every_marker_and_the_old_copys_delays_stay_silent()
    {
        SwipeTo(Level.point1!, Level2.FirstSwipe);
        Assert.Equal(Level2.Gliding, Level.status); // the glide and its 0.2 s delay are under way
        // Kept before the restart, because curLevel refers to the new copy afterwards.
        var old = Levels.curLevel!;

        Levels.RestLevel();
        Runner.Step();
        Assert.True(old.IsDestroyed);
        // The same 13 as on a fresh start: any marker left by the old copy would raise the count.
        Assert.Equal(13, Panel.Items.Count); // only the fresh copy's

        // Two seconds are well beyond the glide and its delay. A callback surviving from the old
        // copy would log its line or push the new level out of its first swipe.
        Runner.StepSeconds(2f);
        Assert.Equal(0, LogCount("展示第二种"));
        Assert.Equal(Level2.FirstSwipe, Level.status);
        Assert.Null(World.Find("TempObj"));
    }
}

/// <summary>The first swipe, pushed hard towards each corner of windows of several shapes.</summary>
public class SleepingBagOnScreenTests : GameTest
{
    /// <summary>
    /// Sixteen cases: four window sizes, three upright and one wider than tall, each combined with
    /// the four diagonal directions.
    /// </summary>
    public static TheoryData<int, int, float, float> CornersOfWindows()
    {
        var data = new TheoryData<int, int, float, float>();
        foreach (var (w, h) in new[] { (450, 800), (360, 800), (750, 1334), (1280, 800) })
            foreach (var (x, y) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
                data.Add(w, h, x, y);
        return data;
    }

    [Theory]
    [MemberData(nameof(CornersOfWindows))]
    public void However_far_she_is_swiped_her_whole_body_stays_on_screen(int width, int height, float dx, float dy)
    {
        NewRunner(width: width, height: height);
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.IndexOf("sleepingbag") + 1);
        World.LoadScene(MainScene.Build);
        Runner.Step();
        var level = LevelManager.Instance.curLevel!.GetComponent<Level2>()!;
        var her = level.playerTran!;
        var cam = level.mainCamera!;
        var ext = level.bodyExtent;
        // A body extent of zero would let the corner checks below pass for her feet alone.
        Assert.True(ext.X > 0.3f && ext.Z > 1.5f, "her body's extent is set");

        // Swipe after swipe towards the corner, lifting at the window's edge and starting again in
        // the middle, for ten seconds (the corner towards the bag may bring her to it).
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var at = centre;
        Runner.Input.PressAt(Runner.Frame + 1, at);
        for (int i = 1; i <= 600 && level.status == Level2.FirstSwipe; i++)
        {
            // Five pixels along each axis per round. In a 450 by 800 window X starts at 225 and
            // first goes beyond the 10-pixel margin on the 44th move, at 445 or 5; the finger is
            // then lifted.
            at += new Vector2(dx, dy) * 5f;
            if (at.X < 10f || at.X > width - 10f || at.Y < 10f || at.Y > height - 10f)
            {
                Runner.Input.ReleaseAt(Runner.Frame + 1, at);
                // The release is played on a frame of its own before the new press is scheduled,
                // so the two never share a frame.
                Runner.Step();
                at = centre;
                Runner.Input.PressAt(Runner.Frame + 1, at);
            }
            else Runner.Input.MoveAt(Runner.Frame + 1, at);
            Runner.Step();
            // Looks at every thirtieth round, not only the last, so she may not leave the screen
            // along the way either.
            if (i % 30 != 0) continue;
            var feet = her.Position;
            // Two opposite corners stand for the whole rectangle. Measured from her feet, it
            // reaches X to either side, Y downwards and Z upwards.
            foreach (var corner in new[] { new Vector3(-ext.X, -ext.Y, 0f), new Vector3(ext.X, ext.Z, 0f) })
            {
                var s = cam.WorldToScreenPoint(feet + corner);
                // Half a pixel of slack absorbs rounding in the projection.
                Assert.True(s.X >= -0.5f && s.X <= width + 0.5f && s.Y >= -0.5f && s.Y <= height + 0.5f,
                    $"frame {i}: her body's corner {corner} is at ({s.X:0}, {s.Y:0}) in {width}x{height}");
            }
        }
        // Guards against an empty success: she would also stay on screen if the swipes had not
        // moved her.
        Assert.True(Vector3.Distance(her.Position, SleepingBagLevel.StartPosition) > 0.2f, "she was moved");
    }
}

/// <summary>The sleeping-bag level played from a hand-written script of pointer moves, as a person would.</summary>
public class SleepingBagByHandTests : GameTest
{
    [Theory]
    [InlineData("sleepingbag-by-hand.script")] // presses on the rings' centres, lets go on the spots
    [InlineData("sleepingbag-on-the-lines.script")] // presses on the rings' lines, lets go with the rings overlapping
    public void The_hand_written_script_tucks_her_in_in_about_fourteen_seconds(string script)
    {
        NewRunner(width: 450, height: 800);
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf("sleepingbag"));
        World.LoadScene(MainScene.Build);
        // The complete script is scheduled before the first step, so its timing does not react to
        // the level. A phase that starts too late would miss its gesture.
        PointerScript.Plan(Runner.Input, Path.Combine(AppContext.BaseDirectory, "SleepingBag", script), 800);
        // Gives up after 1500 frames, or 25 seconds; the next check narrows the time to between 12
        // and 16 seconds, counted from the runner's first frame.
        Assert.True(Runner.StepUntil(() => World.Log.Contains("[VibratorManager]:Trigger4"), 60 * 25));
        Assert.InRange(Runner.Frame / 60f, 12f, 16f);
        Assert.Equal(1, World.Log.CountOf("游戏结束"));
    }
}

/// <summary>The posing showcase: every handle open at once, the swipe switchable.</summary>
public class PosingShowcaseTests : GameTest
{
    /// <summary>
    /// Unlike the level, which opens one limb at a time, the showcase lets any limb be taken first.
    /// </summary>
    [Fact]
    public void All_five_handles_are_open_and_a_dragged_hand_follows_while_the_swipe_can_be_switched_off()
    {
        var director = PosingShowcase.Create(World);
        Runner.Step();
        Assert.All(director.limbs, l => Assert.True(l.IsCanDrag, l.Name));
        Assert.Equal(11, UIManager.Instance.tipPanel!.Items.Count);

        // With the swipe off, a drag that begins on a handle must pose the limb without moving her
        // as well, which the comparison with her stored position confirms.
        director.SetSwipe(false);
        // Single also requires that exactly one limb drives the left hand.
        var hand = director.limbs.Single(l => l.IkEffectorKind == FullBodyBipedEffector.LeftHand);
        var cam = Camera.Main!;
        var from = cam.WorldToScreenPoint(hand.Transform.Position);
        var start = new System.Numerics.Vector2(from.X, from.Y);
        var woman = director.dragPlayer!.womanTran!.Position;
        Runner.Input.DragAt(Runner.Frame + 1, start, start + new System.Numerics.Vector2(-30f, 60f), 10);
        // Four frames more than the drag's length of ten, so it has been played to its end before
        // the checks.
        Runner.Step(14);

        Assert.True(hand.IsDraged);
        Assert.False(hand.isOK); // the spots only guide
        Assert.Equal(woman, director.dragPlayer.womanTran.Position);
        var bone = hand.IkEffector!.bone!;
        // The bone has to be at the handle and not merely on its way there.
        Assert.True(System.Numerics.Vector3.Distance(bone.Position, hand.Transform.Position) < 0.01f);
    }
}
