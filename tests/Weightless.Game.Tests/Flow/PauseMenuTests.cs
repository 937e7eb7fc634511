/*
 * Tests the pause menu: how it opens and closes, what it freezes, how its rows are chosen and
 * pressed, and how its switches agree with those in the corner of the screen. Input is scripted
 * for coming frames through Runner.Input and takes effect only when the runner steps, so each test
 * queues, steps and then checks. ScenePose takes a snapshot of the scene without the menu, and two
 * equal snapshots show that nothing moved in between. The last class repeats that comparison in
 * each level of the chain while its bot is playing.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Controls;
using Weightless.Game.Levels;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

/// <summary>Every transform of the scene outside the pause menu, in hierarchy order, with whether it is active.</summary>
static class ScenePose
{
    /// <summary>
    /// The entries are value tuples, so Assert.Equal compares two poses by content and exactly,
    /// with no tolerance. The menu's canvas is left out because the menu may change while the game
    /// beneath it stands still.
    /// </summary>
    public static List<(string Name, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale)> Of(World world)
    {
        var pose = new List<(string, bool, Vector3, Quaternion, Vector3)>();
        foreach (var root in world.Roots)
            if (root.Name != PauseMenuPage.CanvasName) Add(root.Transform, pose);
        return pose;
    }

    /// <summary>
    /// Lists a parent before its children and goes into inactive objects as well. Values are local,
    /// so a moved parent shows up as one difference and not as one for each descendant.
    /// </summary>
    static void Add(Transform t, List<(string, bool, Vector3, Quaternion, Vector3)> pose)
    {
        pose.Add((t.SceneObject.Name, t.SceneObject.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale));
        for (int i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), pose);
    }

    /// <summary>
    /// Equal poses only show that nothing changed; this also rejects a NaN or an infinity that was
    /// there before and after.
    /// </summary>
    public static bool AllFinite(World world) => Of(world).TrueForAll(p =>
        MathEx.IsFinite(p.Position) && MathEx.IsFinite(p.Scale) && MathEx.IsFinite(p.Rotation));
}

public class PauseMenuTests : MainSceneTest
{
    /// <summary>
    /// Looked up on each use, so a test that calls Restart does not go on with the menu of the
    /// earlier scene.
    /// </summary>
    PauseMenu Menu => World.FindFirst<PauseMenu>()!;
    /// <summary>
    /// The rows array is indexed by the enum's value, so its order must follow PauseMenu.Row.
    /// </summary>
    Button RowButton(PauseMenu.Row row) => Menu.rows[(int)row]!;

    /// <summary>
    /// The saved number is one more than the level's index, as in the chain's own numbering.
    /// </summary>
    void StartAtFeeding() => Restart(p => p.SetInt(Data.CUR_LEVEL, LevelChain.IndexOf("feeding") + 1));

    [Fact]
    public void Escape_pauses_under_the_menu_and_escape_again_goes_on_exactly_where_it_stopped()
    {
        Runner.Step(60);
        PressKey(Key.Escape);
        Assert.True(World.IsPaused);
        Assert.True(Menu.IsOpen);
        Assert.Equal(PauseMenu.Row.Resume, Menu.Selected);
        Assert.Equal(1, LogCount(PauseMenu.PausedByKeyTrace));
        // Taken after the frame that handled the key, so the comparison covers only frames spent
        // in the pause.
        var pose = ScenePose.Of(World);
        float time = World.Clock.Time;

        // Three seconds of frames, in which neither the clock nor a single transform may move.
        Runner.Step(180);

        Assert.True(World.IsFrozen);
        Assert.Equal(time, World.Clock.Time);
        Assert.Equal(pose, ScenePose.Of(World));
        Assert.True(ScenePose.AllFinite(World));

        PressKey(Key.Escape);
        Assert.False(World.IsPaused);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1, LogCount(PauseMenu.ResumedTrace));
        Runner.Step(30);
        Assert.True(World.Clock.Time > time);
        Assert.NotEqual(pose, ScenePose.Of(World)); // the level moves on again
    }

    [Fact]
    public void A_pause_during_the_two_seconds_before_a_result_page_holds_them_back()
    {
        // Winning starts the two-second wait. One second is played before the pause, and the five
        // seconds under the menu must not count.
        GameState.GamePass();
        Runner.StepSeconds(1f);
        PressKey(Key.Escape);
        Runner.StepSeconds(5f);
        Assert.False(UI.passUI!.ActiveSelf);

        Tap(RowButton(PauseMenu.Row.Resume));
        Assert.False(World.IsPaused);
        // Played time is now about 1 + 0.9 = 1.9 s, just short of the page; the further 0.2 s
        // takes it past two seconds.
        Runner.StepSeconds(0.9f);
        Assert.False(UI.passUI!.ActiveSelf);
        Runner.StepSeconds(0.2f);
        Assert.True(UI.passUI!.ActiveSelf);
    }

    [Fact]
    public void Food_held_when_the_game_pauses_is_let_go_and_no_later_move_drags_it()
    {
        StartAtFeeding();
        Runner.Step(30);
        var pouch = World.Find("Pouch")!;
        Assert.True(World.GetSystem<ScreenLocators>().TryLocate(pouch, out var at));
        Runner.Input.PressAt(Runner.Frame + 1, at);
        // The pointer moves 6 pixels a frame, up to 36, so that the press becomes a real drag
        // before the pause.
        for (int k = 2; k <= 6; k++) Runner.Input.MoveAt(Runner.Frame + k, at + new Vector2(6f * k, 0f));
        Runner.Step(6);
        Assert.Same(pouch, DragObject.pickUpObj);

        PressKey(Key.Escape);
        Assert.False(DragObject.isDrag);
        Assert.Null(DragObject.pickUpObj);
        // No release was scripted, so it is the pause that makes the button read as up. If it
        // still read as held, the moves after resuming would pick the drag up again.
        Assert.False(World.Input.GetMouseButton(0));

        // The player drags the mouse about the menu, resumes, and moves on: nothing follows.
        var held = pouch.Transform.Position;
        // Moves made under the menu must not reach the pouch.
        for (int k = 1; k <= 20; k++) Runner.Input.MoveAt(Runner.Frame + k, at + new Vector2(5f * k, -4f * k));
        Runner.Step(20);
        Assert.Equal(held, pouch.Transform.Position);
        PressKey(Key.Escape);
        // Now the game runs again and the pointer starts out from where the pouch was held, yet no
        // drag may begin without a new press.
        for (int k = 1; k <= 30; k++) Runner.Input.MoveAt(Runner.Frame + k, at + new Vector2(-3f * k, 3f * k));
        Runner.Step(30);
        Assert.False(DragObject.isDrag);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_with_the_menu_until_the_player_resumes()
    {
        Runner.Step(10);
        World.Platform.ReportFocus(false);
        Runner.Step(2);
        Assert.True(World.IsFrozen);
        Assert.True(Menu.IsOpen);
        Assert.Equal(1, LogCount(PauseMenu.PausedByFocusTrace));

        // Regaining focus alone must not resume, so that play does not restart before the player
        // is ready.
        World.Platform.ReportFocus(true); // back in the window: still paused
        Runner.Step(30);
        Assert.True(World.IsFrozen);
        World.Platform.ReportFocus(false); // and away again: one pause, not two
        Runner.Step(2);
        // The second loss of focus finds the game already paused and must not log or open anything
        // again.
        Assert.Equal(1, LogCount(PauseMenu.PausedByFocusTrace));

        Tap(RowButton(PauseMenu.Row.Resume));
        Assert.False(World.IsPaused);
        Assert.False(Menu.IsOpen);
    }

    Image SoundPicture => World.Find("SoundBtn/SoundImg")!.GetComponent<Image>()!;

    /// <summary>The state a switch shows in the top-left corner, in the menu's row (words and picture) and in the saved preferences.</summary>
    (bool TopLeft, string Row, Sprite? RowPicture, int Saved) Shown(PauseMenu.Row row) => row == PauseMenu.Row.Sound
        ? (SoundPicture.Sprite == SoundIcons.On, Menu.soundLabel!.Text, Menu.soundIcon!.Sprite, World.Prefs.GetInt(AudioManager.SoundOnKey, -1))
        : (VibOn.Enabled && !VibOff.Enabled, Menu.vibrationLabel!.Text, Menu.vibrationIcon!.Sprite, World.Prefs.GetInt(Data.VIB, 1));

    /// <summary>
    /// Has the same shape as Shown, so one comparison covers all four places. A sound preference
    /// that was not saved reads there as -1 and matches neither state, while a missing vibration
    /// preference reads as 1, which is on.
    /// </summary>
    static (bool, string, Sprite?, int) Expected(PauseMenu.Row row, bool on) => row == PauseMenu.Row.Sound
        ? (on, on ? PauseMenu.SoundOnText : PauseMenu.SoundOffText, on ? SoundIcons.On : SoundIcons.Off, on ? 1 : 0)
        : (on, on ? PauseMenu.VibrationOnText : PauseMenu.VibrationOffText, on ? OverlaySprites.VibrationOn : OverlaySprites.VibrationOff, on ? 1 : 0);

    [Theory]
    [InlineData(PauseMenu.Row.Sound)]
    [InlineData(PauseMenu.Row.Vibration)]
    public void The_menu_switches_are_the_top_left_switches_both_ways_and_saved(PauseMenu.Row row)
    {
        // The cast gives both branches one common type, so that Tap can take either switch.
        var topLeft = row == PauseMenu.Row.Sound ? (Component)World.Find("SoundBtn")!.GetComponent<Button>()! : UI.VIB_Btn!;
        PressKey(Key.Escape);
        Assert.Equal(Expected(row, true), Shown(row));

        Tap(RowButton(row));
        Assert.Equal(Expected(row, false), Shown(row));

        // The menu has to be closed first, since it takes the taps meant for what lies beneath it.
        PressKey(Key.Escape);
        Tap(topLeft); // the corner switch while playing...
        PressKey(Key.Escape);
        Assert.Equal(Expected(row, true), Shown(row)); // ...is what the menu shows

        // Switched off before the restart because both switches start on; only a saved value can
        // bring the off state back.
        Tap(RowButton(row));
        Restart();
        PressKey(Key.Escape);
        Assert.Equal(Expected(row, false), Shown(row)); // kept across a restart
    }

    [Fact]
    public void Switching_vibration_on_in_the_menu_confirms_with_a_tap_as_the_corner_switch_does()
    {
        PressKey(Key.Escape);
        Tap(RowButton(PauseMenu.Row.Vibration));
        // Counted after vibration was switched off, so the one extra haptic belongs to switching
        // it on.
        int played = Haptics.Played.Count;
        Tap(RowButton(PauseMenu.Row.Vibration));
        Assert.Equal(played + 1, Haptics.Played.Count);
    }

    /// <summary>
    /// The rows run Resume, Sound, Vibration, Fullscreen, Quit, with Resume selected on opening.
    /// Five presses of Down come round to Resume, and one Up from Resume lands on Quit. The last
    /// case goes Sound, Resume, Quit, Resume, Sound.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Enter }, "resumed")]
    [InlineData(new[] { Key.Down, Key.Enter }, "sound off")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Enter }, "vibration off")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down, Key.Enter }, "fullscreen")]
    [InlineData(new[] { Key.Up, Key.Enter }, "quit")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter }, "resumed")]
    [InlineData(new[] { Key.Down, Key.Up, Key.Up, Key.Down, Key.Down, Key.Enter }, "sound off")]
    public void Arrows_move_the_selection_round_the_rows_and_enter_presses_it(Key[] keys, string outcome)
    {
        PressKey(Key.Escape);
        foreach (var key in keys) PressKey(key);

        // The first effect found names the outcome. Only Resume ends the pause, and "nothing"
        // means that Enter had no effect.
        string seen = !World.IsPaused ? "resumed"
            : World.Platform.QuitRequested ? "quit"
            : World.Platform.FullscreenRequest == true ? "fullscreen"
            : !AudioManager.SoundOn ? "sound off"
            : !Data.IsVibOn ? "vibration off"
            : "nothing";
        Assert.Equal(outcome, seen);
    }

    /// <summary>
    /// With five rows and Sound at index 1, three Downs reach 4, four reach 5 and wrap to 0, and
    /// two Ups reach -1 and wrap to 4.
    /// </summary>
    [Theory]
    [InlineData(Key.Down, 3, PauseMenu.Row.Quit)] // from Sound: Vibration, Fullscreen, Quit
    [InlineData(Key.Down, 4, PauseMenu.Row.Resume)] // round past Quit
    [InlineData(Key.Up, 2, PauseMenu.Row.Quit)]
    public void Arrow_taps_that_fall_within_one_frame_each_move_one_row(Key key, int taps, PauseMenu.Row expected)
    {
        PressKey(Key.Escape);
        PressKey(Key.Down);
        Assert.Equal(PauseMenu.Row.Sound, Menu.Selected);
        // All the taps happen in one callback before a single poll, and each key is up again by
        // then. Reading only whether the key is down would see none of them, and a plain pressed
        // flag would see one.
        Runner.Input.At(Runner.Frame + 1, input =>
        {
            for (int i = 0; i < taps; i++)
            {
                input.PressKey(key);
                input.ReleaseKey(key); // a quick tap: down and up again before the frame's poll
            }
        });
        Runner.Step(2);
        Assert.Equal(expected, Menu.Selected);
    }

    [Fact]
    public void The_mouse_over_a_row_selects_it_and_the_marker_follows()
    {
        PressKey(Key.Escape);
        var quit = RowButton(PauseMenu.Row.Quit);
        Runner.Input.MoveAt(Runner.Frame + 1, ScreenOf(quit));
        Runner.Step(2);
        Assert.Equal(PauseMenu.Row.Quit, Menu.Selected);
        Assert.Equal(quit.RectTransform.AnchoredPosition, Menu.selection!.AnchoredPosition);
        // The pointer still rests on Quit, but a still pointer must not take the selection back
        // from the keys.
        PressKey(Key.Up);
        Assert.Equal(PauseMenu.Row.Fullscreen, Menu.Selected);
        Assert.Equal(RowButton(PauseMenu.Row.Fullscreen).RectTransform.AnchoredPosition, Menu.selection!.AnchoredPosition);
    }

    [Fact]
    public void A_pointer_resting_where_a_row_appears_leaves_resume_selected_until_it_moves_or_presses()
    {
        // Opened only to learn where two rows lie on the screen, then closed again before the
        // pointer is placed.
        PressKey(Key.Escape);
        var quit = ScreenOf(RowButton(PauseMenu.Row.Quit));
        var sound = ScreenOf(RowButton(PauseMenu.Row.Sound));
        PressKey(Key.Escape);
        Runner.Input.MoveAt(Runner.Frame + 1, quit); // left there by the last drag of the level
        Runner.Step(5);

        // The menu now opens with Quit right under the pointer. If that counted as a hover, the
        // Enter below would quit the game.
        PressKey(Key.Escape);
        Runner.Step(5);
        Assert.Equal(PauseMenu.Row.Resume, Menu.Selected);
        Assert.Equal(RowButton(PauseMenu.Row.Resume).RectTransform.AnchoredPosition, Menu.selection!.AnchoredPosition);
        PressKey(Key.Enter);
        Assert.False(World.IsPaused); // Enter resumed: it did not quit
        Assert.False(World.Platform.QuitRequested);

        PressKey(Key.Escape);
        // Two pixels are enough: it is the movement that selects, even when the pointer was on the
        // row already.
        Runner.Input.MoveAt(Runner.Frame + 1, quit + new Vector2(2f, 0f)); // a nudge within the row under it
        Runner.Step(2);
        Assert.Equal(PauseMenu.Row.Quit, Menu.Selected);

        // Closes the menu, so the move onto Sound happens during play and must not count when the
        // menu opens again.
        PressKey(Key.Escape);
        Runner.Input.MoveAt(Runner.Frame + 1, sound);
        Runner.Step(2);
        PressKey(Key.Escape);
        Runner.Step(3);
        Assert.Equal(PauseMenu.Row.Resume, Menu.Selected); // reopened under a still pointer: Resume again
        // The pointer does not move here, so the press alone has to select the row.
        Runner.Input.PressAt(Runner.Frame + 1, sound); // a press on the row under it, held
        Runner.Step(2);
        Assert.Equal(PauseMenu.Row.Sound, Menu.Selected);
    }

    [Fact]
    public void Fullscreen_asks_the_window_and_quit_closes_it()
    {
        PressKey(Key.Escape);
        Tap(RowButton(PauseMenu.Row.Fullscreen));
        Assert.Equal(true, World.Platform.TakeFullscreenRequest());
        // The test plays the window's part: the menu only makes a request, and its label and its
        // next request follow what the platform reports.
        World.Platform.IsFullscreen = true; // the window did it
        Runner.Step();
        Assert.Equal(PauseMenu.FullscreenOnText, Menu.fullscreenLabel!.Text);
        Tap(RowButton(PauseMenu.Row.Fullscreen));
        Assert.Equal(false, World.Platform.TakeFullscreenRequest());

        // Checked just before the tap, so the quit request can only come from the Quit row.
        Assert.False(World.Platform.QuitRequested);
        Tap(RowButton(PauseMenu.Row.Quit));
        Assert.True(World.Platform.QuitRequested);
    }

    /// <summary>
    /// There are two separate stops: the developer's keys set the clock's time scale, and the menu
    /// pauses the world. Each must leave the other as it was.
    /// </summary>
    [Fact]
    public void The_developer_pause_works_as_before_and_apart_from_the_menu()
    {
        PressKey(Key.Space);
        Assert.Equal(0f, World.Clock.TimeScale);
        Assert.False(World.IsPaused); // the time scale only: no menu
        Assert.False(Menu.IsOpen);

        PressKey(Key.Escape);
        PressKey(Key.A); // in the menu too
        Assert.Equal(1f, World.Clock.TimeScale);
        // The time scale is 1 here, so the freeze comes from the menu's pause alone.
        Assert.True(World.IsFrozen); // still paused by the menu
        // Space stops the clock while the menu is open, and closing the menu must not set the time
        // scale back to 1.
        PressKey(Key.Space);
        PressKey(Key.Escape);
        Assert.False(World.IsPaused);
        Assert.Equal(0f, World.Clock.TimeScale); // the developer's stop outlives the menu
    }

    [Fact]
    public void The_menu_draws_above_every_page_and_takes_the_taps_meant_for_what_lies_beneath()
    {
        // Two pages are opened first, so the menu has to come out on top of both.
        UI.ShowSuccessPage();
        UI.ShowGuidePage();
        Runner.Step();
        PressKey(Key.Escape);

        var canvases = World.GetSystem<CanvasRegistry>().TopmostFirst();
        Assert.Equal(PauseMenuPage.CanvasName, canvases[0].Name);
        // A canvas with an event camera is exempt from the sorting order comparison; each other
        // one must lie strictly below the menu's order.
        foreach (var other in canvases.Skip(1)) Assert.True(other.SortingOrder < PauseMenu.SortingOrder || other.EventCamera is not null, $"{other.Name} draws level with the pause menu");

        int level = Data.GetCurLevel;
        // If the tap reached the button, the next level would load, which raises the saved number
        // and closes the page.
        Tap(NextButton); // beneath the menu's veil
        Runner.Step(5);
        Assert.Equal(level, Data.GetCurLevel);
        Assert.True(UI.passUI!.ActiveSelf);
    }
}

/// <summary>A pause in the middle of any level, while its bot plays it, leaves every part of it exactly as it was.</summary>
public class PauseAcrossTheChainTests : GameTest
{
    /// <summary>
    /// Pauses the world directly, without the menu, so this covers the freeze itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void A_pause_mid_play_changes_no_transform_of_the_level(string slug)
    {
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf(slug));
        World.LoadScene(MainScene.Build);
        // Set on the template before the first step, so that the copy made from it carries the
        // flag.
        LevelManager.Instance.Template(LevelChain.IndexOf(slug)).GetComponent<LevelBot>()!.forceEnable = true;
        Runner.Step(240); // the bot is at work: drags, tweens, physics, the hair waving

        World.Pause();
        // One frame passes before the snapshot, so the comparison starts from a world already at
        // rest.
        Runner.Step(1);
        var pose = ScenePose.Of(World);
        Runner.Step(120);

        Assert.True(World.IsFrozen);
        Assert.Equal(pose, ScenePose.Of(World));
        Assert.True(ScenePose.AllFinite(World));
        World.Resume();
        // Play goes on for half a second, to show that picking up again after the pause drives no
        // transform to NaN or infinity.
        Runner.Step(30);
        Assert.True(ScenePose.AllFinite(World));
    }
}
