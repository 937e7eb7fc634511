/*
 * Drives a joystick panel with scripted pointer input and checks the vectors it hands to its
 * listener and the state of its base, knob and arrow. A steering test calls Make, which registers
 * the template, builds a canvas and adds each report to _reports. Drag then scripts a press and a
 * move and steps the frames, after which the test reads Last or looks up a child by path. The
 * tests for a missing template or canvas call GetJoyStickPanel themselves.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Controls;

/// <summary>A shown joystick on an overlay canvas of the reference size (one canvas unit per pixel).</summary>
public class JoyStickPanelTests : GameTest
{
    /// <summary>
    /// The middle of a 750 by 1334 screen, and the press point from which Drag measures its offset.
    /// </summary>
    static readonly Vector2 Centre = new(375f, 667f);

    readonly List<Vector2> _reports = [];
    /// <summary>
    /// Throws on an empty list, so at least one frame has to run after Make.
    /// </summary>
    Vector2 Last => _reports[^1];

    JoyStickPanel Make(bool visible = true)
    {
        // Has to come before GetJoyStickPanel, which gives null when no template is registered.
        JoyStickTemplate.Register(World);
        var canvas = QuilloToolkit.CreateSimpleStandardCanvas();
        var panel = JoyStickPanel.GetJoyStickPanel(visible, canvas.Transform)!;
        panel.OnJoyStickInput(_reports.Add);
        return panel;
    }

    static SceneObject Part(JoyStickPanel panel, string path) => panel.Transform.Find(path)!.SceneObject;

    /// <summary>
    /// Presses on the next frame and moves on the one after, so the default four frames leave two
    /// with the finger held at its target. The finger is not lifted: a test that drags twice must
    /// script a release in between.
    /// </summary>
    void Drag(Vector2 by, int frames = 4)
    {
        int f = Runner.Frame + 1;
        Runner.Input.PressAt(f, Centre);
        Runner.Input.MoveAt(f + 1, Centre + by);
        Runner.Step(frames);
    }

    [Fact]
    public void Without_a_press_it_reports_zero_every_frame()
    {
        Make();
        Runner.Step(3);
        Assert.Equal(3, _reports.Count);
        Assert.All(_reports, d => Assert.Equal(Vector2.Zero, d));
    }

    /// <summary>
    /// The report is the drag divided by 180 and capped at 1, so 90 gives 0.5 and 360 gives 1. The
    /// 0.5 row differs: it expects 1/180, not 0.5/180, while the knob still stands at 0.5.
    /// </summary>
    [Theory]
    [InlineData(90f, 0.5f)]
    [InlineData(360f, 1f)]
    [InlineData(0.5f, 1f / 180f)]
    [InlineData(180f, 1f)]
    public void The_direction_grows_with_the_drag_and_stops_at_the_rim(float dragX, float expectedX)
    {
        var panel = Make();
        Drag(new Vector2(dragX, 0f));
        Assert.Equal(expectedX, Last.X, 4);
        Assert.Equal(0f, Last.Y, 4);
        var knob = RectTransform.Of(Part(panel, "JoyStickBack/Stick"));
        Assert.Equal(MathF.Min(dragX, 180f), knob.AnchoredPosition.X, 2);
        Assert.True(Part(panel, "JoyStickBack").ActiveSelf);
    }

    [Fact]
    public void On_the_press_point_the_direction_is_zero_and_the_arrow_keeps_its_turn()
    {
        var panel = Make();
        var arrow = Part(panel, "JoyStickBack/direction").Transform;
        Drag(new Vector2(0f, -100f), frames: 3);
        var turned = arrow.Rotation;
        Assert.True(MathEx.IsFinite(turned));
        Assert.Equal(-1f, arrow.Up.Y, 3);

        // The finger is still down from Drag, so this is a move back to the press point, not a new
        // press. A zero offset has no direction to turn to, hence the arrow must hold its last
        // rotation.
        Runner.Input.MoveAt(Runner.Frame + 1, Centre);
        Runner.Step(2);
        Assert.Equal(Vector2.Zero, Last);
        Assert.Equal(turned, arrow.Rotation);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_reports_zero_and_hides_the_base()
    {
        var panel = Make();
        Runner.Input.At(1, i => { i.SetPointer(Centre); i.Press(PointerButton.Primary); i.Release(PointerButton.Primary); });
        Runner.Step();
        Assert.Equal(Vector2.Zero, Last);
        Assert.False(Part(panel, "JoyStickBack").ActiveSelf);
    }

    [Fact]
    public void Hidden_or_invisible_it_still_steers_and_shows_only_the_arrow()
    {
        var panel = Make(visible: false);
        Assert.Equal(0f, Part(panel, "JoyStickBack").GetComponent<Image>()!.Color.A);
        Assert.Equal(0f, Part(panel, "JoyStickBack/Stick").GetComponent<Image>()!.Color.A);
        Assert.True(Part(panel, "JoyStickBack/direction").GetComponent<Image>()!.Color.A > 0.5f);

        // Hide keeps the base inactive during a drag, yet the reports go on.
        panel.Hide();
        Drag(new Vector2(0f, 90f));
        Assert.Equal(0.5f, Last.Y, 4);
        Assert.False(Part(panel, "JoyStickBack").ActiveSelf);

        panel.Show();
        // Ends the first drag, so that the next one begins with a fresh press on the shown panel.
        Runner.Input.ReleaseAt(Runner.Frame + 1, Centre);
        Runner.Step();
        Drag(new Vector2(0f, 90f));
        Assert.True(Part(panel, "JoyStickBack").ActiveSelf);
    }

    [Fact]
    public void The_listener_is_one_and_can_be_removed()
    {
        var panel = Make();
        var other = new List<Vector2>();
        // Replaces the listener from Make before any frame has run, which is why _reports stays
        // empty.
        panel.OnJoyStickInput(other.Add);
        Runner.Step();
        panel.RemoveAction();
        Runner.Step();
        Assert.Empty(_reports);
        Assert.Single(other);
    }

    [Fact]
    public void A_missing_template_or_part_warns_and_gives_none()
    {
        Assert.Null(JoyStickPanel.GetJoyStickPanel(true, null));
        Assert.Equal(1, LogCount("no resource template \"JoyStickPanel\""));

        // This template has the base but neither the Stick nor the direction child.
        var broken = new SceneObject("JoyStickPanel");
        broken.SetActive(false);
        new SceneObject("JoyStickBack").Transform.SetParent(broken.Transform, false);
        World.Resources.Register("JoyStickPanel", broken);
        Assert.Null(JoyStickPanel.GetJoyStickPanel(true, null));
        Assert.Equal(1, LogCount("lacks"));
    }

    [Fact]
    public void Without_a_canvas_or_root_it_makes_its_own_overlay_canvas()
    {
        JoyStickTemplate.Register(World);
        var panel = JoyStickPanel.GetJoyStickPanel(true, null)!;
        Assert.Equal("StandardCanvas", panel.Transform.Parent!.Name);
    }
}
