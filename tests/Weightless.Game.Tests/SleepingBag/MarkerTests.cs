/*
 * Checks that markers on the UI canvas stay over world points seen by the level camera.
 * PosingFixture supplies both cameras and the panel; a test registers a point, moves it, steps the
 * runner and compares viewport positions. Later tests cover removal, points destroyed under their
 * marker, and DragSpriteIcon, which registers its marker in Init and passes colour and visibility
 * on to it.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.SleepingBag;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.SleepingBag;

/// <summary>Markers on the UI camera's canvas that stay over their world points.</summary>
public class MarkerTests : GameTest
{
    /// <summary>
    /// The UI camera sits at unrelated places, so a marker that copied the world position, or
    /// assumed a fixed camera, would miss the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, -500f, 0f)]
    [InlineData(37f, 12f, -80f)]
    public void A_point_mid_view_is_marked_mid_screen_wherever_the_UI_camera_is(float x, float y, float z)
    {
        var f = new PosingFixture(World, uiCameraAt: new Vector3(x, y, z));
        Runner.Step();
        var mid = f.Main.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 3f));
        var point = new SceneObject("Point").Transform;
        point.Position = mid;

        var item = f.Panel.Register(point, TipPanel.LineType.Real, Color.White)!;

        // No step runs between registering and measuring, so the marker has to be placed by
        // Register itself and not a frame later.
        var seen = f.Ui.WorldToViewportPoint(item.Transform.Position);
        Assert.Equal(0.5f, seen.X, 3);
        Assert.Equal(0.5f, seen.Y, 3);
        Assert.Equal(10f, seen.Z, 2); // its own depth: on the canvas plane

        // The new point lies at depth 5 where the first was at 3. The viewport position must still
        // match, as the marker follows direction and not distance.
        point.Position = f.Main.ViewportToWorldPoint(new Vector3(0.2f, 0.7f, 5f));
        Runner.Step();
        seen = f.Ui.WorldToViewportPoint(item.Transform.Position);
        Assert.Equal(0.2f, seen.X, 3);
        Assert.Equal(0.7f, seen.Y, 3);
    }

    /// <summary>
    /// An enum cast accepts any integer, so 7 and -1 stand for values without a name, and they have
    /// to end up dotted without failing.
    /// </summary>
    [Theory]
    [InlineData(0, "marker-real")]
    [InlineData(1, "marker-dotted")]
    [InlineData(7, "marker-dotted")]
    [InlineData(-1, "marker-dotted")]
    public void The_line_type_picks_the_sprite_and_any_other_value_is_dotted(int type, string sprite)
    {
        var f = new PosingFixture(World);
        var item = f.Panel.Register(new SceneObject("P").Transform, (TipPanel.LineType)type, Color.Green)!;
        Assert.Equal(sprite, item.Image!.Sprite!.Name);
        Assert.Equal(Color.Green, item.Image.Color);
        Assert.Same(item, f.Panel.Items.Single());
        Assert.True(item.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_hidden_marker_keeps_following_and_shows_at_its_current_place()
    {
        var f = new PosingFixture(World);
        var point = new SceneObject("P").Transform;
        point.Position = new Vector3(0f, 1f, 0f);
        var item = f.Panel.Register(point, TipPanel.LineType.Real, Color.White)!;

        item.SetEnableView(false);
        point.Position = new Vector3(0.8f, 0.2f, 0f);
        Runner.Step();
        Assert.False(item.Image!.Enabled);
        // The expected place uses the marker's current position as an input, so it is computed
        // after the step that moved it.
        var expected = TipPanel.GetTipWorldPos(point.Position, item.Transform.Position, f.Ui, f.Main);
        Assert.True(Vector3.Distance(expected, item.Transform.Position) < 1e-3f);

        item.SetEnableView(true);
        Assert.True(item.Image.Enabled);
        // No step has run since the marker was shown, so it must already have been in place while
        // hidden; otherwise it would flash at the old spot.
        Assert.True(Vector3.Distance(expected, item.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Removing_a_marker_twice_destroys_it_once_and_leaves_the_rest()
    {
        var f = new PosingFixture(World);
        var a = f.Panel.Register(new SceneObject("A").Transform, TipPanel.LineType.Real, Color.White)!;
        var b = f.Panel.Register(new SceneObject("B").Transform, TipPanel.LineType.Real, Color.White)!;

        f.Panel.RemoveTip(a);
        // The second call comes before any step, and the one further down after the object is
        // destroyed, so both stages of removal are covered.
        f.Panel.RemoveTip(a);
        Runner.Step();

        Assert.True(a.IsDestroyed);
        Assert.Same(b, f.Panel.Items.Single());
        f.Panel.RemoveTip(a);
        f.Panel.RemoveTip(null);
        Assert.Single(f.Panel.Items);
    }

    [Fact]
    public void A_marker_whose_point_was_destroyed_is_dropped_without_a_fault()
    {
        var f = new PosingFixture(World);
        var gone = new SceneObject("Gone");
        var item = f.Panel.Register(gone.Transform, TipPanel.LineType.Real, Color.White)!;
        f.Panel.Register(new SceneObject("Kept").Transform, TipPanel.LineType.Real, Color.White);

        SceneObject.Destroy(gone);
        // Several steps pass so that a panel still reading the destroyed transform would log an
        // exception.
        Runner.Step(3);

        Assert.Single(f.Panel.Items);
        Assert.True(item.IsDestroyed);
        Assert.Equal(0, World.Log.ExceptionCount);
    }

    [Fact]
    public void An_icon_takes_its_preview_colour_hides_the_preview_and_ignores_calls_before_it_is_registered()
    {
        var f = new PosingFixture(World);
        var preview = new Color(0.2f, 0.6f, 1f);
        var icon = PosingFixture.Icon(World, "Icon", new Vector3(0f, 1f, 0f), preview);
        Assert.False(icon.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(preview, icon.color);

        // The icon has no marker yet, so both calls are dropped and not remembered: after Init the
        // marker has the preview colour and is visible.
        icon.SetColor(Color.Red);
        icon.SetEnable(false);
        icon.Init();

        Assert.Equal(preview, icon._TipPanelItem!.Image!.Color);
        Assert.True(icon._TipPanelItem.Image.Enabled);
        icon.SetColor(Color.Green);
        Assert.Equal(Color.Green, icon._TipPanelItem.Image.Color);
        // Recolouring touches the marker alone; the icon keeps its preview colour.
        Assert.Equal(preview, icon.color);

        icon.Remove();
        // A repeated Remove must be harmless, since the first one has already given the marker up.
        icon.Remove();
        Runner.Step();
        Assert.Empty(f.Panel.Items);
        icon.SetColor(Color.Red); // the marker is gone: nothing to do
    }

    [Fact]
    public void Removing_markers_when_the_overlay_is_gone_creates_no_stray_manager()
    {
        var f = new PosingFixture(World);
        var icon = PosingFixture.Icon(World, "Icon", Vector3.Zero, Color.White);
        icon.Init();
        SceneObject.Destroy(UIManager.Instance.SceneObject);
        // Lets the destruction finish, so Remove runs with no manager in the world.
        Runner.Step();

        icon.Remove();

        // A manager created on demand would show up under this name, so finding none shows that
        // Remove did not bring one into being during teardown.
        Assert.Null(World.Find("TempObj"));
    }
}
