/*
 * Plays the hair-care level in the built main scene and checks its phases, timings, haptic taps,
 * captions, meter and retries. Start picks the level, sets its bot on or off and steps one frame,
 * which loads the copy; it has to run before Level, Cam or Hints is read, since they look up that
 * current copy. The tests then plan pointer input for coming frames, step the runner to reach
 * them, and read the level's state or the log. Several let the bot play to a chosen phase and then
 * disable it to go on by hand.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Levels.HairCare;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.HairCare;

/// <summary>The hair-care level in the real game, its copy loaded by the level loader.</summary>
public class HairCareLevelTests : GameTest
{
    /// <summary>
    /// Turns frame counts into seconds, so a range of 0.95 to 1.05 s means 57 to 63 frames.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// Looked up on each read, so after a retry it gives the new copy; a test that needs the old
    /// one has to keep it in a variable first.
    /// </summary>
    level4 Level => LevelManager.Instance.curLevel!.GetComponent<level4>()!;
    Camera Cam => Level.camera!;

    void Start(bool bot = false, int width = 750, int height = 1334)
    {
        // The default size keeps the runner the test already has; another size needs a new one
        // before the scene is loaded.
        if (width != 750 || height != 1334) NewRunner(width: width, height: height);
        World.LoadScene(w =>
        {
            MainScene.Build(w);
            int index = LevelChain.IndexOf("haircare");
            w.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf(index));
            // Written to the template also when false, and before the first step, so the copy and
            // those of later retries take the same setting.
            LevelManager.Instance.Template(index).GetComponent<HairCareAutoplay>()!.forceEnable = bot;
        });
        Runner.Step();
        Assert.Equal(HairCareLevel.TemplateName, LevelManager.Instance.curLevel!.Name);
    }

    /// <summary>
    /// Counts from the start of the log, so a test that cares about one action compares it with a
    /// count taken before.
    /// </summary>
    int Taps => LogCount("[VibratorManager]:Trigger1");

    Vector2 ScreenOf(Vector3 world)
    {
        var p = Cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    float Seconds(int frames) => frames * Dt;

    [Fact]
    public void The_hand_brings_the_bottle_in_a_second_leaves_it_where_it_stopped_and_is_gone_a_second_later()
    {
        Start();
        var level = Level;
        var shampoo = level.shampoo!;
        var panel = level.ClickButton!.Transform.Parent!.SceneObject;
        Assert.False(panel.ActiveSelf);
        Assert.False(shampoo.SceneObject.ActiveSelf);
        Assert.False(level.hand!.SceneObject.ActiveSelf);

        Assert.True(Runner.StepUntil(() => level.hand.SceneObject.ActiveSelf, 60));
        int handIn = Runner.Frame;
        // Frames are counted from the runner's start, so this is the wait before the hand appears,
        // about 30 frames.
        Assert.InRange(Seconds(handIn), 0.45f, 0.55f);
        Assert.True(shampoo.SceneObject.ActiveInHierarchy);
        Assert.False(shampoo.IsGrabbable);

        // A press on the bottle while the hand still carries it does nothing.
        Runner.Step(30);
        // Half a second into the one-second trip; the count is taken here because the press must
        // not add to it.
        int before = Taps;
        Runner.Input.PressAt(Runner.Frame + 1, ScreenOf(shampoo.Transform.Position));
        Runner.Input.ReleaseAt(Runner.Frame + 2, ScreenOf(shampoo.Transform.Position));
        Runner.Step(3);
        Assert.False(level.IsHolding);
        Assert.Equal(before, Taps);

        Assert.True(Runner.StepUntil(() => shampoo.IsGrabbable, 120));
        Assert.InRange(Seconds(Runner.Frame - handIn), 0.95f, 1.05f);
        // The one new tap is the bottle being set down.
        Assert.Equal(before + 1, Taps);
        var rest = level.handInPoint!.Position;
        Assert.True(Vector3.Distance(rest, shampoo.Transform.Position) < 1e-4f);
        // The hand has let go: the bottle hangs under the level itself and no longer follows the
        // hand out.
        Assert.Same(LevelManager.Instance.curLevel!.Transform, shampoo.Transform.Parent);

        Assert.True(Runner.StepUntil(() => !level.hand.SceneObject.ActiveSelf, 120));
        Assert.InRange(Seconds(Runner.Frame - handIn), 1.95f, 2.05f);
        Assert.True(Vector3.Distance(rest, shampoo.Transform.Position) < 1e-4f);
        Assert.True(shampoo.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_dragged_prop_keeps_its_depth_and_grab_offset_and_glides_back_from_a_release_anywhere()
    {
        Start();
        var shampoo = Level.shampoo!;
        Assert.True(Runner.StepUntil(() => shampoo.IsGrabbable, 200));
        var rest = shampoo.Transform.Position;
        // Grabbed off its centre, so a bottle that jumped to put its centre under the finger would
        // fail the checks below.
        var grabAt = ScreenOf(rest) + new Vector2(6f, -10f);
        float depth = Cam.WorldToScreenPoint(rest).Z;
        // The gap between the bottle and the finger's point at the bottle's depth; a drag has to
        // keep it unchanged.
        var offset = rest - Cam.ScreenToWorldPoint(new Vector3(grabAt, depth));
        int taps = Taps;

        // Input is planned for the frame after the current one, and the next step plays it.
        Runner.Input.PressAt(Runner.Frame + 1, grabAt);
        Runner.Step();
        Assert.True(Level.IsHolding);
        Assert.Same(shampoo, Level.pickPropBase);
        Assert.Equal(taps + 1, Taps);
        Assert.True(shampoo.paopaoEffect!.IsEmitting);

        var to = grabAt + new Vector2(-150f, 220f);
        Runner.Input.MoveAt(Runner.Frame + 1, to);
        Runner.Step();
        // The finger's new point at the old depth plus the old gap, so the bottle moves parallel
        // to the screen.
        var expected = Cam.ScreenToWorldPoint(new Vector3(to, depth)) + offset;
        Assert.True(Vector3.Distance(expected, shampoo.Transform.Position) < 1e-4f);
        Assert.Equal(depth, Cam.WorldToScreenPoint(shampoo.Transform.Position).Z, 3);

        Runner.Input.ReleaseAt(Runner.Frame + 1, new Vector2(5f, 5f)); // far from the bottle
        Runner.Step();
        Assert.False(Level.IsHolding);
        Assert.Null(Level.pickPropBase);
        Assert.False(shampoo.paopaoEffect.IsEmitting);
        // The glide home takes two seconds; the extra 0.05 s is a margin of three frames.
        Runner.StepSeconds(2.05f);
        Assert.True(Vector3.Distance(rest, shampoo.Transform.Position) < 1e-4f);
        Assert.Equal(taps + 1, Taps);
    }

    [Fact]
    public void The_bot_plays_the_sequence_in_order_with_its_pauses_one_tap_a_step_and_a_button_that_works_once()
    {
        Start(bot: true);
        var level = Level;
        var button = level.ClickButton!;
        var panel = button.Transform.Parent!.SceneObject;
        var phases = new List<(HairCarePhase Phase, int Frame)>();
        // Starting from Waiting keeps that phase out of the list, so the expected order begins
        // with ShampooArriving.
        var seen = HairCarePhase.Waiting;
        // Frame numbers, with -1 for not seen yet; each is written once, at the first frame that
        // meets its condition.
        int shampooOver = -1, towelOver = -1, panelShown = -1, panelHidden = -1;
        int tapsAtButton = -1;
        bool panelWasShownEarly = false;
        Assert.True(Runner.StepUntil(() =>
        {
            if (level.Phase != seen)
            {
                seen = level.Phase;
                phases.Add((seen, Runner.Frame));
            }
            if (shampooOver < 0 && level.shampoo!.IsOver) shampooOver = Runner.Frame;
            if (towelOver < 0 && level.towel!.IsOver) towelOver = Runner.Frame;
            if (panel.ActiveSelf && panelShown < 0)
            {
                panelShown = Runner.Frame;
                // The phase was refreshed above in this same frame, so a panel that appears
                // together with WaitingForButton does not count as early.
                panelWasShownEarly = seen != HairCarePhase.WaitingForButton;
            }
            if (!panel.ActiveSelf && panelShown >= 0 && panelHidden < 0)
            {
                panelHidden = Runner.Frame;
                tapsAtButton = Taps;
            }
            // Either sign of the pass ends the run, so it does not matter which of the two shows
            // first.
            return GameState.IsStatePass || UIManager.Instance.passUI!.ActiveSelf;
        }, 60 * 40));

        Assert.Equal(
            [HairCarePhase.ShampooArriving, HairCarePhase.Shampooing, HairCarePhase.WaitingForButton, HairCarePhase.Exchange,
             HairCarePhase.Drying, HairCarePhase.TowelLeaving, HairCarePhase.CleanLook, HairCarePhase.Passed],
            phases.Select(p => p.Phase));
        int At(HairCarePhase p) => phases.First(x => x.Phase == p).Frame;
        Assert.InRange(Seconds(At(HairCarePhase.ShampooArriving)), 0.45f, 0.55f);
        Assert.InRange(Seconds(At(HairCarePhase.Shampooing) - At(HairCarePhase.ShampooArriving)), 0.95f, 1.05f);
        // Measured from the frame the shampoo was done, not from a phase change: the level stays
        // in Shampooing for these two seconds.
        Assert.InRange(Seconds(At(HairCarePhase.WaitingForButton) - shampooOver), 1.95f, 2.05f);
        Assert.False(panelWasShownEarly);
        Assert.Equal(At(HairCarePhase.WaitingForButton), panelShown);
        Assert.Equal(At(HairCarePhase.Exchange), panelHidden);
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.InRange(Seconds(At(HairCarePhase.Drying) - At(HairCarePhase.Exchange)), 2.95f, 3.05f);
        Assert.InRange(Seconds(At(HairCarePhase.TowelLeaving) - towelOver), 1.15f, 1.25f);
        Assert.InRange(Seconds(At(HairCarePhase.CleanLook) - At(HairCarePhase.TowelLeaving)), 2.45f, 2.55f);
        Assert.InRange(Seconds(At(HairCarePhase.Passed) - At(HairCarePhase.CleanLook)), 0.95f, 1.05f);

        // Set down, grab, done for the bottle; set down, grab, done for the towel: one light tap each.
        Assert.Equal(6, Taps);
        // The bottle's three had all been given when the panel closed, so the towel's three come
        // after it.
        Assert.Equal(3, tapsAtButton);
        Assert.Equal(0, level.paoPao!.PlayingCount);
        Assert.True(level.effect!.ActiveSelf);
        Assert.All(level.hairControl!.Strands, s => Assert.True(s.Waving));
        Assert.Equal(0f, level.hairControl.skinned!.Material!.GetFloat(HairControl.ShineProperty));
        Assert.False(level.towel!.SceneObject.ActiveSelf);
        Assert.False(level.shampoo!.SceneObject.ActiveSelf);

        // A second tap on the (hidden) button's spot after the level does nothing.
        button.OnClick.Invoke();
        // Invoke goes past the pointer and straight to the listeners; with none left, no tap is
        // logged.
        Assert.Equal(6, Taps);
    }

    [Fact]
    public void A_bottle_still_gliding_back_when_the_hand_fetches_it_stays_in_the_hand()
    {
        Start(bot: true);
        var level = Level;
        Assert.True(Runner.StepUntil(() => level.Phase == HairCarePhase.WaitingForButton, 60 * 20));
        level.GetComponent<HairCareAutoplay>()!.Enabled = false;
        var shampoo = level.shampoo!;
        // The bot's own release may still have the bottle gliding home, when it cannot be grabbed
        // yet.
        Assert.True(Runner.StepUntil(() => shampoo.IsGrabbable, 60 * 3));
        // Grab, drag and release on three frames in a row leave the bottle well away from its
        // rest, so the new glide is still under way when the button is tapped.
        var at = ScreenOf(shampoo.Transform.Position);
        Runner.Input.PressAt(Runner.Frame + 1, at);
        Runner.Input.MoveAt(Runner.Frame + 2, at + new Vector2(-200f, 300f));
        Runner.Input.ReleaseAt(Runner.Frame + 3, at + new Vector2(-200f, 300f));
        Runner.Step(3);
        Assert.True(shampoo.Transform.IsTweening(), "gliding back"); // for two seconds
        var button = level.ClickButton!;
        var canvas = button.GetComponent<Graphic>()?.Canvas;
        // The button lives on a canvas, so its screen spot comes through the canvas's event
        // camera, not the level's; a missing canvas or camera is passed on as null.
        var tap = RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, button.RectTransform.WorldCenter);
        Runner.Input.PressAt(Runner.Frame + 1, tap);
        Runner.Input.ReleaseAt(Runner.Frame + 2, tap);
        Runner.Step(2);
        Assert.Equal(HairCarePhase.Exchange, level.Phase);

        Assert.True(Runner.StepUntil(() => shampoo.Transform.Parent == level.hand, 70)); // fetched a second after the tap
        // Taken relative to the hand: a glide still running would change it even though the parent
        // stays right.
        var held = shampoo.Transform.LocalPosition;
        Runner.StepSeconds(0.5f); // on the way out, while the glide would still have run
        Assert.Same(level.hand, shampoo.Transform.Parent);
        Assert.True(Vector3.Distance(held, shampoo.Transform.LocalPosition) < 1e-4f, "kept in the hand");
    }

    [Fact]
    public void A_towel_still_held_when_it_is_done_leaves_the_finger_and_goes_with_the_hand()
    {
        Start(bot: true);
        var level = Level;
        Assert.True(Runner.StepUntil(() => level.Phase == HairCarePhase.Exchange, 60 * 20));
        level.GetComponent<HairCareAutoplay>()!.Enabled = false; // the rest by hand
        var towel = level.towel!;
        Assert.True(Runner.StepUntil(() => towel.IsGrabbable, 60 * 5));
        Runner.Input.PressAt(Runner.Frame + 1, ScreenOf(towel.Transform.Position));
        Runner.Step();
        Assert.Same(towel, level.pickPropBase);
        // Wipes one bubble after another, two frames for each, and stops as soon as the towel has
        // had enough, which leaves the finger on the last bubble it reached.
        foreach (var bubble in level.paoPao!.Bubbles)
        {
            if (towel.IsOver) break;
            Runner.Input.MoveAt(Runner.Frame + 1, ScreenOf(bubble.Transform.Position));
            Runner.Step(2);
        }
        Assert.True(towel.IsOver);
        // The finger stays down and still from here on.

        Assert.True(Runner.StepUntil(() => level.Phase == HairCarePhase.TowelLeaving, 90));
        // No release was planned, so it is the level that ended the hold.
        Assert.False(level.IsHolding);
        Assert.False(towel.IsGrabbable);
        Runner.StepSeconds(0.55f);
        Assert.True(Vector3.Distance(level.handInPoint!.Position, towel.Transform.Position) < 1e-3f);
        Runner.StepSeconds(1.5f); // on the way out, in the hand
        Assert.Same(level.hand, towel.Transform.Parent);
        Assert.True(Vector3.Distance(level.hand!.Position, towel.Transform.Position) < 1e-3f);
        // The limit follows the level's own constant, with a second to spare, so a longer clean
        // look does not break the test.
        Assert.True(Runner.StepUntil(() => GameState.IsStatePass || UIManager.Instance.passUI!.ActiveSelf, (int)(60 * (level4.CleanLookSeconds + 1f))));
        Assert.False(towel.SceneObject.ActiveSelf);
    }

    HairCareHints Hints => LevelManager.Instance.curLevel!.GetComponent<HairCareHints>()!;

    /// <summary>The captions showing now, with their words.</summary>
    string[] CaptionsShown()
    {
        var shown = new List<string>();
        // ActiveInHierarchy leaves out a caption whose parent is hidden, and the pattern skips a
        // null one; the result keeps this order.
        foreach (var caption in new[] { Hints.shampooComingHint, Hints.rubHint, Hints.towelComingHint, Hints.dryHint })
            if (caption is { ActiveInHierarchy: true }) shown.Add(caption.GetComponentInChildren<Label>()!.Text);
        return [.. shown];
    }

    [Fact]
    public void A_caption_tells_what_happens_from_the_first_frame_and_whenever_the_player_waits_or_must_act()
    {
        Start(bot: true);
        Assert.Equal([HairCareHints.ShampooComingText], CaptionsShown()); // frame 1, while nothing can be done yet
        Assert.Contains("nozzle", HairCareHints.RubText); // it names what rubs
        var button = Level.ClickButton!;
        var quiet = new List<HairCarePhase>();
        Assert.True(Runner.StepUntil(() =>
        {
            var phase = Level.Phase;
            // Exactly one caption counts: none, or two at once, is a failure. In WaitingForButton
            // the usable button may stand in for it.
            bool told = CaptionsShown().Length == 1 || (phase == HairCarePhase.WaitingForButton && button.IsActiveAndEnabled);
            // The comparisons rely on HairCarePhase being declared in playing order. A phase is
            // noted once even if many of its frames were quiet.
            if (!told && phase < HairCarePhase.TowelLeaving && !quiet.Contains(phase)) quiet.Add(phase);
            return phase >= HairCarePhase.TowelLeaving;
        }, 60 * 40));
        Assert.Empty(quiet);
    }

    [Fact]
    public void The_meter_fills_with_the_foam_to_full_when_it_is_enough_and_again_with_the_drying()
    {
        Start(bot: true);
        var shampoo = Level.shampoo!;
        var towel = Level.towel!;
        int bubbles = Level.paoPao!.GetCount;
        Assert.Equal(-1f, Hints.MeterShows); // nothing to measure while the bottle comes
        Assert.True(Runner.StepUntil(() => Level.Phase == HairCarePhase.Shampooing, 200));
        // Gives the hints one frame to follow the phase change before the meter is read.
        Runner.Step();
        Assert.Equal(0f, Hints.MeterShows);

        float last = 0f;
        bool halfway = false;
        Assert.True(Runner.StepUntil(() =>
        {
            float shows = Hints.MeterShows;
            Assert.True(shows >= last, $"the meter fell from {last} to {shows}");
            last = shows;
            if (!shampoo.IsOver)
            {
                // With 10 bubbles 6 are enough, so 3 foaming ones show as 0.5. Skipped once the
                // shampoo is over, as the full bar is tested below.
                Assert.Equal(shampoo.Count / (0.6f * bubbles), shows, 3); // the share of the foam that is enough
                // Stays true once set; without it a meter that jumped from empty to full would
                // pass.
                halfway |= shows is > 0.4f and < 0.6f;
            }
            return shampoo.IsOver;
        }, 60 * 20));
        Runner.Step();
        Assert.True(halfway, "the meter was seen part full");
        Assert.Equal(1f, Hints.MeterShows);
        Assert.Equal(Palette.Go, Hints.meterFill!.Color); // full reads "enough" by its colour and its full bar

        Assert.True(Runner.StepUntil(() => Level.Phase == HairCarePhase.Exchange, 60 * 5));
        Assert.Equal(-1f, Hints.MeterShows);
        Assert.True(Runner.StepUntil(() => Level.Phase == HairCarePhase.Drying, 60 * 5));
        Runner.Step();
        Assert.Equal(HairCareHints.DryMeterText, Hints.meterLabel!.Text);
        Assert.True(Runner.StepUntil(() => towel.IsOver, 60 * 20));
        Runner.Step();
        Assert.Equal(1f, Hints.MeterShows);
    }

    [Fact]
    public void Her_clean_sparkling_hair_is_seen_for_a_second_with_the_towel_and_hand_gone_before_the_pass_and_its_page()
    {
        Start(bot: true);
        var level = Level;
        Assert.True(Runner.StepUntil(() => level.Phase == HairCarePhase.TowelLeaving, 60 * 40));
        Assert.True(Runner.StepUntil(() => !level.towel!.SceneObject.ActiveSelf && !level.hand!.SceneObject.ActiveSelf, 60 * 5));
        int clear = Runner.Frame;
        Assert.True(Runner.StepUntil(() =>
        {
            // Checked up to and including the frame with the haptic, so the page must still be
            // hidden even then.
            Assert.False(level.towel!.SceneObject.ActiveSelf || level.hand!.SceneObject.ActiveSelf, "nothing comes back in front of her");
            Assert.False(UIManager.Instance.passUI!.ActiveSelf);
            return World.Log.Contains("[VibratorManager]:Trigger4");
        }, 60 * 5));
        // A lower bound alone: the wait above already limits it to five seconds.
        Assert.True(Seconds(Runner.Frame - clear) >= 0.95f, $"the pass came {Seconds(Runner.Frame - clear):0.00} s after the towel was gone");
        Assert.True(level.effect!.ActiveSelf);
        Assert.All(level.hairControl!.Strands, s => Assert.True(s.Waving));
        Assert.Equal(0, level.paoPao!.PlayingCount);
    }

    [Fact]
    public void A_retry_during_the_hand_trip_the_button_or_the_towel_leaving_gives_a_fresh_dirty_copy_and_no_stale_pass()
    {
        Start(bot: true);
        Runner.StepSeconds(1f); // the hand is on its way in
        // Kept because Level gives the next copy after the restart.
        var first = Level;
        LevelManager.Instance.RestLevel();
        Runner.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(HairCarePhase.Waiting, Level.Phase);

        // The copy goes while its button is up (the bot is held off the button for it).
        Level.GetComponent<HairCareAutoplay>()!.Enabled = false;
        var shampoo = Level.shampoo!;
        Assert.True(Runner.StepUntil(() => shampoo.IsGrabbable, 200));
        // Foams everything and calls the shampoo's finish directly, which brings up the panel at
        // once, without rubbing or the usual two-second pause.
        Level.paoPao!.PlayAll();
        shampoo.callBack!.Invoke();
        var panel = Level.ClickButton!.Transform.Parent!.SceneObject;
        Assert.True(panel.ActiveSelf);
        LevelManager.Instance.RestLevel();
        Runner.Step();
        Assert.False(panel.ActiveSelf);
        // The bot turned off above belonged to the old copy; the new one comes from the template
        // with its bot on.
        Assert.True(Runner.StepUntil(() => Level.Phase == HairCarePhase.TowelLeaving, 60 * 30));

        var second = Level;
        LevelManager.Instance.RestLevel();
        Runner.StepSeconds(3f); // past the moment the old towel trip would have passed the level
        Assert.True(second.IsDestroyed);
        Assert.Equal(StatrList.Start, GameState.CurrentState);
        Assert.False(UIManager.Instance.passUI!.ActiveSelf);
        var fresh = Level;
        // Three seconds are too short for a whole play, so Passed here could not be this copy's
        // own doing.
        Assert.NotEqual(HairCarePhase.Passed, fresh.Phase);
        Assert.All(fresh.hairControl!.Strands, s => Assert.False(s.Waving));
        Assert.Equal(1, fresh.ClickButton!.OnClick.ListenerCount); // its own; the old copies took theirs along
        Assert.False(fresh.effect!.ActiveSelf);
    }

    [Fact]
    public void The_hand_written_script_washes_and_dries_her_hair_to_the_pass_in_about_thirteen_seconds()
    {
        Start(width: 450, height: 800);
        PointerScript.Plan(Runner.Input, Path.Combine(AppContext.BaseDirectory, "HairCare", "haircare-by-hand.script"), 800);
        // The win's haptic (level 4) marks the pass.
        Assert.True(Runner.StepUntil(() => World.Log.Contains("[VibratorManager]:Trigger4"), 60 * 25));
        // The time includes the opening half second and the hand's one-second trip, not just the
        // washing and drying.
        Assert.InRange(Runner.Frame / 60f, 12f, 15f);
    }
}
