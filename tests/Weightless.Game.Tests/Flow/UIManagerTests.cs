/*
 * Exercises the overlay: the vibration switch, the level label, the developer keys, the guide page
 * and the test for UI under the pointer. Input goes in as taps and key presses, and results are
 * read from the widgets, saved preferences, haptics and log. The guide page answers a tap
 * according to GameState, so those tests set the state before tapping.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

public class UIManagerTests : MainSceneTest
{
    /// <summary>
    /// A point near the middle of the screen that no overlay element covers; the press test below
    /// confirms that it hits nothing.
    /// </summary>
    Vector2 EmptyScreen => new(World.Platform.ScreenWidth * 0.5f, World.Platform.ScreenHeight * 0.45f);

    [Fact]
    public void The_vibration_switch_flips_its_picture_and_saves_it_with_a_tap_only_when_switched_on()
    {
        // Haptics are compared with this count, so those played before the test do not matter.
        int played = Haptics.Played.Count;

        Tap(UI.VIB_Btn!);

        // The default of -1 tells a saved 0 apart from a key that was never written.
        Assert.Equal(0, World.Prefs.GetInt(Data.VIB, -1));
        Assert.True(VibOff.Enabled);
        Assert.False(VibOn.Enabled);
        Assert.Equal(played, Haptics.Played.Count);
        Assert.Equal(0, LogCount("[VibratorManager]:Trigger1"));

        Tap(UI.VIB_Btn!);

        Assert.Equal(1, World.Prefs.GetInt(Data.VIB, -1));
        Assert.True(VibOn.Enabled);
        Assert.False(VibOff.Enabled);
        Assert.Equal(played + 1, Haptics.Played.Count);
        Assert.Equal(1, LogCount("[VibratorManager]:Trigger1"));
    }

    [Fact]
    public void With_vibration_off_the_outcome_haptics_only_log()
    {
        Tap(UI.VIB_Btn!);
        int played = Haptics.Played.Count;

        GameState.GamePass();
        Runner.Step();

        Assert.Equal(played, Haptics.Played.Count);
        // The request still reaches the vibrator manager, which logs that it is disabled and plays
        // nothing.
        Assert.Equal(1, LogCount("[VibratorManager]:VibratorEnable==False"));
        Assert.Equal(0, World.Prefs.GetInt(VibratorManager.VibratorEnableKey, -1));
    }

    [Fact]
    public void A_saved_level_of_four_reads_level_five()
    {
        // The callback puts 4 into the preferences for the restarted game to load, and the label
        // shows one more than the saved number.
        Restart(p => p.SetInt(Data.CUR_LEVEL, 4));
        Assert.Equal("LEVEL 5", UI.levelTxt!.Text);
    }

    [Fact]
    public void Key_three_toggles_the_guide_page_in_any_state_and_keys_one_and_two_show_the_pages()
    {
        PressKey(Key.D3);
        Assert.True(UI.guideUI!.ActiveSelf);
        // Changes the state between the two presses, so the key is seen to open the page during
        // play and close it outside play.
        GameState.GameNone();
        PressKey(Key.D3);
        Assert.False(UI.guideUI!.ActiveSelf);

        PressKey(Key.D1);
        Assert.True(UI.failUI!.ActiveSelf && UI.failEffect!.ActiveSelf);
        PressKey(Key.D2);
        Assert.True(UI.passUI!.ActiveSelf && UI.successEffect!.ActiveSelf);
    }

    [Fact]
    public void During_play_a_tap_on_the_guide_page_does_not_close_it()
    {
        PressKey(Key.D3);
        var card = UI.guideUI!.Transform.Find("TipCard")!.SceneObject.GetComponent<Image>()!;

        Tap(card);

        Assert.True(UI.guideUI.ActiveSelf);
        Assert.Equal(StatrList.Start, GameState.CurrentState);
    }

    [Fact]
    public void Between_levels_a_tap_on_a_UI_element_closes_the_guide_page_and_starts_play_but_empty_screen_does_not()
    {
        PressKey(Key.D3);
        GameState.GameNone();

        // The empty tap has to come first, because the tap on the card closes the page and returns
        // the state to Start.
        Tap(EmptyScreen);
        Assert.True(UI.guideUI!.ActiveSelf);
        Assert.Equal(StatrList.None, GameState.CurrentState);

        Tap(UI.guideUI.Transform.Find("TipCard")!.SceneObject.GetComponent<Image>()!);
        Assert.False(UI.guideUI.ActiveSelf);
        Assert.Equal(StatrList.Start, GameState.CurrentState);
    }

    [Fact]
    public void The_press_test_sees_only_this_canvas_under_the_pointer()
    {
        World.Input.SetPointer(ScreenOf(UI.VIB_Btn!));
        Assert.True(UI.isRaycastUI);

        World.Input.SetPointer(EmptyScreen);
        Assert.False(UI.isRaycastUI);

        // An element on the camera canvas under the same point does not count.
        var cameraCanvas = SceneObject.Find("UICamera/Canvas")!;
        // At 4000 by 4000 the marker covers the pointer wherever it is on this screen. It is then
        // checked to be active, so the miss comes from its canvas and not from a hidden image.
        var marker = UiFactory.CreateImage("Marker", cameraCanvas.Transform, null, Color.Red, Vector2.Zero, new Vector2(4000f, 4000f));
        Runner.Step();
        Assert.True(marker.IsActiveAndEnabled);
        Assert.False(UI.isRaycastUI);
    }

    [Fact]
    public void The_press_test_allocates_nothing()
    {
        World.Input.SetPointer(ScreenOf(UI.VIB_Btn!));
        // A first call outside the measurement takes any one-time allocation, leaving the loop to
        // measure the steady cost.
        _ = UI.isRaycastUI;
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool hit = false;
        for (int i = 0; i < 100; i++) hit |= UI.isRaycastUI;
        // Proves that the loop ran the path that finds an element, not an early exit that would
        // allocate nothing anyway.
        Assert.True(hit);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_overlay_finds_its_parts_by_name_and_borrows_the_level_widgets()
    {
        Assert.NotNull(UI.clickButton);
        Assert.False(UI.clickButton!.SceneObject.ActiveInHierarchy);
        Assert.NotNull(UI.selectBtnPanel);
        Assert.False(UI.selectBtnPanel!.SceneObject.ActiveSelf);
        Assert.NotNull(UI.SceneObject.Transform.Find("EventSystem"));
        Assert.Same(UI.SceneObject, SceneObject.Find("Canvas"));
        Assert.NotNull(SceneObject.Find("UICamera/Canvas")!.GetComponent<Canvas>());
        Assert.Equal(0, World.Log.CountOf("[UIManager]"));
    }
}
