/*
 * Plays the spacewalk level frame by frame in a headless world and checks its hints, steering,
 * offer card, companion, retry and a scripted playthrough. Each test calls Start first, since only
 * then do Levels, UI and In<T> have a live level to read. After that, input is scheduled ahead by
 * frame number or the autoplay component plays, and the runner is stepped until a condition holds
 * or a frame budget runs out. Outcomes are read from component state, panels and counted log
 * lines, while ScreenRect and ScreenBox turn UI elements and body points into pixel boxes for the
 * overlap checks.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art.Spacewalk;
using Weightless.Game.Levels.Spacewalk;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Spacewalk;

/// <summary>The spacewalk level in the real game, headless: hints, the bot, and what a retry leaves behind.</summary>
public class SpacewalkLevelTests : GameTest
{
    /// <summary>
    /// Budget for a single StepUntil wait, not for a whole test: 3600 frames at the runner's 1/60 s
    /// step are one minute of game time.
    /// </summary>
    const int MaxFrames = 60 * 60;

    LevelManager Levels => LevelManager.Instance;
    UIManager UI => UIManager.Instance;

    /// <summary>
    /// The order matters: the saved level and the template's autoplay flag are set after the scene
    /// is built but before the first Step, so the level that is current after that frame already
    /// reflects both.
    /// </summary>
    void Start(bool autoplay = false, int width = 750, int height = 1334)
    {
        // GameTest's constructor has already made a 750 by 1334 runner, so only another size needs
        // a new one. NewRunner disposes the old world, so this must come before the scene is
        // loaded.
        if (width != 750 || height != 1334) NewRunner(width: width, height: height);
        World.LoadScene(MainScene.Build);
        int index = LevelChain.IndexOf("spacewalk");
        // An index of 0 fails too, so the level may not be first in the chain.
        Assert.True(index > 0);
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf(index));
        Levels.Template(index).GetComponent<SpacewalkAutoplay>()!.forceEnable = autoplay;
        Runner.Step();
        Assert.Equal(SpacewalkLevel.TemplateName, Levels.curLevel!.Name);
    }

    /// <summary>
    /// Looks in curLevel afresh on each call, so after a retry the same call returns the new copy's
    /// component. Keep a reference beforehand if the old one is still needed.
    /// </summary>
    T In<T>() where T : Component => Levels.curLevel!.GetComponentInChildren<T>()!;

    [Fact]
    public void The_bot_stores_two_samples_with_the_hints_in_turn_and_wins()
    {
        Start(autoplay: true);
        var hints = In<SpacewalkHints>();
        var man = In<SpaceMan>();
        var box = man.collectionBox!;
        Assert.True(hints.IsMoveHintShown); // the first frame tells her what to do
        Assert.False(hints.IsStoreHintShown);

        Assert.True(Runner.StepUntil(() => UI.selectBtnPanel!.SceneObject.ActiveSelf, MaxFrames));
        Assert.False(hints.IsMoveHintShown);
        // One frame of grace lets the hints follow a panel that opened during the last step.
        Runner.Step();
        Assert.True(hints.IsYesPointerShown);

        Assert.True(Runner.StepUntil(() => box.IsWaitingForTap, MaxFrames));
        Runner.Step();
        Assert.False(hints.IsYesPointerShown);
        Assert.True(hints.IsStoreHintShown);

        Assert.True(Runner.StepUntil(() => UI.passUI!.ActiveSelf, MaxFrames), "no success page");
        // Exact counts catch a sample that is scanned or picked twice, which a plain "contains"
        // check would let through.
        Assert.Equal(2, box.count);
        Assert.Equal(2, World.Log.CountOf(SpaceMan.ScanLog));
        Assert.Equal(2, World.Log.CountOf(SpaceMan.PickLogPrefix));
        Assert.True(World.Log.Contains("[VibratorManager]:Trigger4"));
        Assert.False(UI.selectBtnPanel!.SceneObject.ActiveSelf); // nothing more is offered over the result
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(900, 1600)]
    [InlineData(600, 800)]
    public void A_long_forward_slightly_right_drag_slides_her_along_the_railing_and_leaves_her_on_the_hull(int width, int height)
    {
        Start(width: width, height: height);
        var man = In<SpaceMan>();
        var t = man.Transform;
        float standing = t.Position.Y;
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        // Forward and a little right, the same share of the screen in every window.
        Runner.Input.PressAt(Runner.Frame + 1, centre);
        // At a height of 800 this is 16 px right and 120 px up, about 8 degrees off straight
        // ahead. No release is planned, so the stick stays held for the whole run.
        Runner.Input.MoveAt(Runner.Frame + 3, centre + new Vector2(height * 0.02f, height * 0.15f));

        var walkway = SpacewalkLevel.Walkway;
        float? zAtRailing = null;
        // 25 seconds of walking, checked on each frame so that even a brief step off the walkway
        // fails.
        for (int frame = 0; frame < 25 * 60; frame++)
        {
            Runner.Step();
            var local = t.LocalPosition;
            Assert.True(walkway.Contains(local), $"off the walkway at {local} after {frame / 60f:0.0} s");
            // Keeps only the first contact, with a millimetre of tolerance; the slide below is
            // measured from that point.
            if (zAtRailing is null && local.X >= walkway.MaxX - 1e-3f) zAtRailing = local.Z;
        }
        Assert.NotNull(zAtRailing); // she walked into the right-hand railing
        Assert.True(t.LocalPosition.Z > zAtRailing + 3f, "she stopped dead at the railing instead of sliding along it");
        Assert.Equal(walkway.MaxZ, t.LocalPosition.Z, 2); // and the crossbar at the module's end stopped her
        Assert.InRange(t.Position.Y, standing - 0.01f, standing + man.jumpHight + 0.01f); // standing on the hull, not floating off
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(900, 1600)]
    [InlineData(600, 800)]
    [InlineData(1080, 1920)]
    public void The_offer_card_hides_neither_her_nor_the_marked_sample_on_offer(int width, int height)
    {
        Start(autoplay: true, width: width, height: height);
        var man = In<SpaceMan>();
        Assert.True(Runner.StepUntil(() => UI.selectBtnPanel!.SceneObject.ActiveSelf, MaxFrames));
        var card = ScreenRect(RectTransform.Of(UI.selectBtnPanel!.Transform.Find("Card")!.SceneObject));
        Assert.True(card.Min.Y > 0f && card.Max.Y <= height, $"the card {card} is not on the screen");

        var offered = man.pickTarget!;
        var marker = offered.tipObjectIcon!;
        Assert.Equal(TipObjectIcon.Offer.Offered, marker.OfferState);
        var ring = ScreenRect(RectTransform.Of(marker.offerMark!));
        Assert.False(card.Overlaps(ring), $"the card {card} covers the offered sample's ring {ring}");

        // Her on-screen extent: feet, helmet top and both shoulders.
        var body = ScreenBox.Empty;
        // The points are in her local space, so TransformPoint makes the box follow her position
        // and the way she faces.
        var t = man.Transform;
        foreach (var local in new[] { Vector3.Zero, new Vector3(0f, 1.9f, 0f), new Vector3(-0.45f, 1.3f, 0f), new Vector3(0.45f, 1.3f, 0f) })
        {
            var p = Camera.Main!.WorldToScreenPoint(t.TransformPoint(local));
            body = body.Add(new Vector2(p.X, p.Y));
        }
        Assert.False(card.Overlaps(body), $"the card {card} covers her {body}");
    }

    [Fact]
    public void A_drag_that_starts_on_the_offer_card_beside_its_buttons_steers()
    {
        Start(autoplay: true, width: 450, height: 800);
        var man = In<SpaceMan>();
        Assert.True(Runner.StepUntil(() => UI.selectBtnPanel!.SceneObject.ActiveSelf, MaxFrames));
        // The bot would otherwise go on to answer the offer, and the scan count at the end would
        // not stay at zero.
        In<SpacewalkAutoplay>().Enabled = false; // the player takes over
        Runner.Step(2);
        // The press point comes from the card's actual rectangle. For a card from y = 100 to y =
        // 300 it lies 20 % below the top, at y = 260.
        var card = ScreenRect(RectTransform.Of(UI.selectBtnPanel!.Transform.Find("Card")!.SceneObject));
        // On the card's question, above the buttons.
        var onCard = new Vector2((card.Min.X + card.Max.X) * 0.5f, card.Max.Y - (card.Max.Y - card.Min.Y) * 0.2f);
        var from = man.Transform.Position;
        Runner.Input.PressAt(Runner.Frame + 1, onCard);
        Runner.Input.MoveAt(Runner.Frame + 3, onCard + new Vector2(0f, -90f)); // a pull down the screen: she walks backwards
        Runner.StepSeconds(1.5f);
        Assert.True(man.JoyStick!.IsPressed, "a press on the card did not take the stick");
        Assert.True(Vector3.Distance(from, man.Transform.Position) > 0.5f, "she did not move");
        Assert.Equal(0, World.Log.CountOf(SpaceMan.ScanLog)); // and it answered nothing
    }

    /// <summary>A screen-space box, pixels from the bottom-left.</summary>
    readonly record struct ScreenBox(Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// Inverted on purpose: the first Add replaces both corners with its point, and a box
        /// without points overlaps nothing.
        /// </summary>
        public static ScreenBox Empty => new(new Vector2(float.MaxValue), new Vector2(float.MinValue));
        /// <summary>
        /// Returns a grown copy and leaves this box unchanged, so callers must assign the result.
        /// </summary>
        public ScreenBox Add(Vector2 p) => new(Vector2.Min(Min, p), Vector2.Max(Max, p));
        /// <summary>
        /// The comparisons are strict, so boxes that only share an edge, such as 0 to 10 and 10 to
        /// 20, do not overlap.
        /// </summary>
        public bool Overlaps(ScreenBox o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
        public override string ToString() => $"({Min.X:0},{Min.Y:0})-({Max.X:0},{Max.Y:0})";
    }

    /// <summary>
    /// Projects the four world corners through the event camera of the canvas above the element and
    /// bounds them, so a rotated element gives its upright bounding box. The camera may be null and
    /// is passed on as such.
    /// </summary>
    static ScreenBox ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var camera = rect.GetComponentInParent<Canvas>(includeInactive: true)?.EventCamera;
        var box = ScreenBox.Empty;
        foreach (var c in corners) box = box.Add(RectTransformUtility.WorldToScreenPoint(camera, c));
        return box;
    }

    [Fact]
    public void The_companion_walks_between_her_work_spots()
    {
        Start();
        var companion = In<level3>().spaceManAi!;
        var from = companion.Transform.Position;
        // She has five seconds to set off; two seconds later she must be over 1.5 units from her
        // starting point in a straight line.
        Assert.True(Runner.StepUntil(() => companion.IsMoving, 60 * 5));
        Assert.True(companion.GetComponent<Animator>()!.GetBool("IsMove"));
        Runner.StepSeconds(2f);
        Assert.True(Vector3.Distance(from, companion.Transform.Position) > 1.5f);
    }

    [Fact]
    public void The_companion_stands_on_the_hull_along_its_normal_and_stays_clear_of_the_camera_while_the_player_wanders()
    {
        Start(width: 450, height: 800);
        var companion = In<level3>().spaceManAi!.Transform;
        var camera = Camera.Main!.Transform;
        // The centre line of the hull in the XY plane, as the hull runs along Z. With a top at 0
        // and a radius of 5 it would lie at y = -5.
        var axis = new Vector2(0f, SpacewalkArt.HullTop - SpacewalkArt.HullRadius);
        // Hard left and forward: she turns about and walks back along the other railing, swinging the camera round.
        var centre = new Vector2(225f, 400f);
        Runner.Input.PressAt(Runner.Frame + 1, centre);
        Runner.Input.MoveAt(Runner.Frame + 3, centre + new Vector2(-150f, 90f));
        float nearest = float.MaxValue;
        bool walked = false;
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            Runner.Step();
            var p = companion.Position;
            var fromAxis = new Vector2(p.X, p.Y) - axis;
            Assert.Equal(SpacewalkArt.HullRadius, fromAxis.Length(), 2); // her feet on the hull's skin
            var normal = Vector3.Normalize(new Vector3(fromAxis, 0f));
            // The dot product of two unit vectors is the cosine of their angle, so she may lean up
            // to 3 degrees (about 0.9986).
            Assert.True(Vector3.Dot(companion.Up, normal) > MathF.Cos(3f * MathEx.Deg2Rad), $"she leans off the hull's normal at {p}");
            // Measured to a point 0.8 above her feet along her own up, keeping the smallest
            // distance of the run.
            nearest = MathF.Min(nearest, Vector3.Distance(camera.Position, p + companion.Up * 0.8f));
            walked |= In<level3>().spaceManAi!.IsMoving;
        }
        // Without this the hull checks could pass on a companion that only ever stood still.
        Assert.True(walked);
        Assert.True(nearest > 2f, $"the camera came within {nearest:0.00} of her");
    }

    [Fact]
    public void A_retry_during_an_offer_and_a_scan_leaves_no_panel_no_listener_and_no_stale_pass()
    {
        Start(autoplay: true);
        // Level and box are held here because curLevel and In lead to the new copy after the
        // retry.
        var first = Levels.curLevel!;
        var box = In<SpaceMan>().collectionBox!;
        Assert.True(Runner.StepUntil(() => In<SpaceMan>().IsPicking, MaxFrames));
        Runner.Step(30); // mid-scan

        Levels.RestLevel();
        // In must find the new copy already, before any step, so RestLevel has to replace curLevel
        // before it returns.
        In<SpacewalkAutoplay>().Enabled = false; // the fresh copy waits untouched
        Runner.Step();
        Assert.True(first.IsDestroyed);
        Assert.False(UI.selectBtnPanel!.SceneObject.ActiveSelf);
        Runner.StepSeconds(8f); // long past the old box's timeline
        Assert.Equal(StatrList.Start, GameState.CurrentState);
        Assert.Equal(0, In<SpaceMan>().collectionBox!.count);
        Assert.True(box.IsDestroyed);
        // One joystick and one set of markers: the old copy took its own with it.
        Assert.Single(FindAll<Weightless.Game.Controls.JoyStickPanel>());
        // The list may still hold destroyed markers, so only living ones are counted.
        Assert.Equal(3, TipUIPanel.instance!.tipObjectIcons!.Count(m => m.IsAlive()));
    }

    [Fact]
    public void The_hand_written_script_stores_two_samples_to_the_pass_in_about_twenty_two_seconds()
    {
        Start(width: 450, height: 800);
        // The script counts y from the top, so the height given here must match the window: y =
        // 100 becomes 700. Its frame numbers are absolute, not relative to the current frame.
        PointerScript.Plan(Runner.Input, Path.Combine(AppContext.BaseDirectory, "Spacewalk", "spacewalk-by-hand.script"), 800);
        // The win's haptic (level 4) marks the pass.
        Assert.True(Runner.StepUntil(() => World.Log.Contains("[VibratorManager]:Trigger4"), 60 * 30));
        Assert.Equal(2, World.Log.CountOf(SpaceMan.PickLogPrefix));
        // Frames 1200 to 1500, counted from the runner's start; a win that comes too early fails
        // as well.
        Assert.InRange(Runner.Frame / 60f, 20f, 25f);
    }

    /// <summary>
    /// Collects active components under all roots. It relies on GetComponentsInChildren refilling
    /// the list, since appended results would be counted again for each later root.
    /// </summary>
    List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        var some = new List<T>();
        foreach (var root in World.Roots)
        {
            root.GetComponentsInChildren(some, includeInactive: false);
            found.AddRange(some);
        }
        return found;
    }
}
