/*
 * Exercises the widgets of the main scene: the selection panel, the counter labels, the draggable
 * items and the vibration button. Apart from the panel, which the scene provides, each test builds
 * its elements under UI.Transform, sends taps or a scripted drag and steps the runner before it
 * looks at the result. The counters share one static delegate, so they have to leave it when they
 * are destroyed.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Controls;

public class WidgetTests : MainSceneTest
{
    [Fact]
    public void RegisterEvent_replaces_the_code_bindings_and_keeps_the_builder_ones()
    {
        var panel = UI.selectBtnPanel!;
        var heard = new List<string>();
        var no = panel.noBtn!;
        var yes = panel.yesBtn!;
        // A persistent listener has to survive RegisterEvent. The second registration shows
        // replacement: had it been added to the first, "no1" and "yes1" would be heard as well.
        no.OnClick.AddPersistentListener(() => heard.Add("built-no"));
        panel.RegisterEvent(() => heard.Add("no1"), () => heard.Add("yes1"));
        panel.RegisterEvent(() => heard.Add("no2"), () => heard.Add("yes2"));
        Assert.False(panel.SceneObject.ActiveSelf); // binding does not show it

        panel.Show();
        Runner.Step();
        Tap(no);
        Tap(yes);

        Assert.Equal(["built-no", "no2", "yes2"], heard);
        panel.RemoveAllEvets();
        // The panel is still shown, so the missing listener is what keeps the count at 3.
        Tap(yes);
        Assert.Equal(3, heard.Count);
        panel.Hide();
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_broadcast_reaches_every_live_counter_and_never_a_destroyed_one()
    {
        var canvas = UI.Transform;
        var a = UiFactory.CreateLabel("CountA", canvas, "", 30, Color.White, Vector2.Zero, new Vector2(100f, 50f));
        var b = UiFactory.CreateLabel("CountB", canvas, "", 30, Color.White, new Vector2(0f, 60f), new Vector2(100f, 50f));
        a.SceneObject.AddComponent<TextCount>();
        b.SceneObject.AddComponent<TextCount>();

        // The delegate is null while no counter lives, so a broadcast like this one needs at least
        // one.
        TextCount.countNumAction!(7);
        Assert.Equal("7", a.Text);
        Assert.Equal("7", b.Text);

        SceneObject.Destroy(b.SceneObject);
        // The destruction needs a frame to take effect; the broadcast after it must leave the old
        // "7" in place.
        Runner.Step();
        TextCount.countNumAction!(12);
        Assert.Equal("12", a.Text);
        Assert.Equal("7", b.Text);

        SceneObject.Destroy(a.SceneObject);
        Runner.Step();
        Assert.Null(TextCount.countNumAction); // the last one out leaves no listener
    }

    (RectTransform SlotA, RectTransform SlotB, Image A, Image B) MakeSlots()
    {
        var canvas = UI.Transform;
        // The slots stand 320 units apart and the items are 120 wide, so the items cannot overlap
        // and a drop hits one at most. Each item sits at local zero in its slot, the position the
        // tests expect after a drop.
        var slotA = UiFactory.CreateElement("SlotA", canvas, new Vector2(-160f, -300f), new Vector2(140f, 140f));
        var slotB = UiFactory.CreateElement("SlotB", canvas, new Vector2(160f, -300f), new Vector2(140f, 140f));
        var a = UiFactory.CreateImage("ItemA", slotA.Transform, null, Color.Red, Vector2.Zero, new Vector2(120f, 120f));
        var b = UiFactory.CreateImage("ItemB", slotB.Transform, null, Color.Blue, Vector2.Zero, new Vector2(120f, 120f));
        a.SceneObject.AddComponent<DragUI>();
        b.SceneObject.AddComponent<DragUI>();
        Runner.Step();
        return (slotA, slotB, a, b);
    }

    /// <summary>
    /// The drag is spread over 8 frames from the next one on. Stepping 11 leaves room for the
    /// release and the drop to be handled.
    /// </summary>
    void Drag(Vector2 from, Vector2 to)
    {
        Runner.Input.DragAt(Runner.Frame + 1, from, to, frames: 8);
        Runner.Step(11);
    }

    [Fact]
    public void Dropping_an_element_on_another_swaps_their_slots_and_the_next_drag_starts_from_the_new_one()
    {
        var (slotA, slotB, a, b) = MakeSlots();

        // The drop is off centre by (10, 5) but well inside the 120-unit item, so a local position
        // of zero afterwards proves a snap.
        Drag(ScreenOf(a), ScreenOf(b) + new Vector2(10f, 5f));

        Assert.Same(slotB.Transform, a.Transform.Parent);
        Assert.Same(slotA.Transform, b.Transform.Parent);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, b.Transform.LocalPosition);
        Assert.Equal(1, LogCount("ItemB"));

        // Back again, starting from its new slot.
        Drag(ScreenOf(a), ScreenOf(b));
        Assert.Same(slotA.Transform, a.Transform.Parent);
        Assert.Same(slotB.Transform, b.Transform.Parent);
    }

    [Fact]
    public void Dropping_an_element_on_empty_space_snaps_it_back_to_its_slot()
    {
        var (slotA, _, a, _) = MakeSlots();
        var start = ScreenOf(a);

        Runner.Input.DragAt(Runner.Frame + 1, start, start + new Vector2(60f, 200f), frames: 8);
        // Splits the usual 11 steps into 6 and 5 to look at the item in mid-drag. The target is
        // 200 pixels up, away from the other slot, so the release finds no item to swap with.
        Runner.Step(6);
        Assert.Same(UI.Transform, a.Transform.Parent); // hangs under "Canvas" while dragged
        Assert.True(ScreenOf(a).Y > start.Y + 50f);
        Runner.Step(5);

        Assert.Same(slotA.Transform, a.Transform.Parent);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);
        // With its raycasts still blocked off, the item could not be picked up again.
        Assert.True(a.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    [Fact]
    public void The_optional_vibration_button_follows_the_manager_flag_and_hides_on_an_iPad()
    {
        var button = UiFactory.CreateButton("VibratorBtn", UI.Transform, null, Color.White, new Vector2(0f, 300f), new Vector2(100f, 100f));
        var holder = button.SceneObject;
        // Kept inactive while the fields are filled, so the component finds its button, image and
        // sprites when it wakes.
        holder.SetActive(false);
        var ui = holder.AddComponent<VibratorBtnUI>();
        ui.btn = button;
        ui.btnImg = holder.GetComponent<Image>();
        ui.vibratorOnSprite = OverlaySprites.VibrationOn;
        ui.vibratorOffSprite = OverlaySprites.VibrationOff;
        holder.SetActive(true);
        Runner.Step();
        Assert.Same(OverlaySprites.VibrationOn, ui.btnImg!.Sprite);

        // The click flips the flag, then the light tap copies "VIB" (still on) back: the tap plays.
        int played = Haptics.Played.Count;
        Tap(button);
        Assert.True(VibratorManager.VibratorEnable);
        Assert.Same(OverlaySprites.VibrationOn, ui.btnImg.Sprite);
        Assert.Equal(played + 1, Haptics.Played.Count);

        World.Platform.DeviceModel = "iPad13,4";
        var second = new SceneObject("PadButton");
        second.SetActive(false);
        second.Transform.SetParent(UI.Transform, false);
        // The button and sprites stay unset: on an iPad the object switches itself off during
        // activation, before a frame has run.
        second.AddComponent<VibratorBtnUI>();
        second.SetActive(true);
        Assert.False(second.ActiveSelf);
    }
}
