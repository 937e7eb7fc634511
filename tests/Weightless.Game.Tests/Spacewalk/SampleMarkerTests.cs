/*
 * Checks how a sample's marker follows the sample's place in the camera view, and how markers are
 * registered with and removed from their panel. Classify sorts a viewport point into pick area, on
 * screen or off screen. The marker applies that result on each frame, so tests move the sample,
 * step once and then read its reach, its found flag and the scan animation. A panel must exist
 * before the sample does, otherwise the sample has no marker.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.Spacewalk;
using Weightless.Game.Tests.Support;
using static Weightless.Game.Levels.Spacewalk.TipObjectIcon;

namespace Weightless.Game.Tests.Spacewalk;

public class SampleMarkerTests : GameTest
{
    /// <summary>
    /// Viewport coordinates run from 0 to 1 across the screen. The pick area is a middle column up
    /// to y = 0.5 with no lower limit, while x = 0 and y = 1 already count as off screen.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f, Place.PickArea)]
    [InlineData(0.5f, 0.5f, Place.PickArea)] // the middle line belongs to the area
    [InlineData(0.5f, -0.3f, Place.PickArea)] // below the screen in the middle still counts
    [InlineData(0.2f, 0.3f, Place.OnScreen)]
    [InlineData(0.8f, 0.3f, Place.OnScreen)]
    [InlineData(0.1f, 0.3f, Place.OnScreen)]
    [InlineData(0.5f, 0.7f, Place.OnScreen)]
    [InlineData(0.5f, 1f, Place.OffScreen)]
    [InlineData(1.2f, 0.6f, Place.OffScreen)]
    [InlineData(0f, 0.6f, Place.OffScreen)]
    public void The_viewport_point_places_the_sample(float x, float y, Place expected)
        => Assert.Equal(expected, Classify(new Vector3(x, y, 10f)));

    /// <summary>
    /// The point would lie in the pick area by x and y. The negative depth alone decides.
    /// </summary>
    [Fact]
    public void Behind_the_camera_a_sample_is_off_screen_whatever_its_mirrored_point()
        => Assert.Equal(Place.OffScreen, Classify(new Vector3(0.5f, 0.3f, -4f)));

    (SpacewalkRig Rig, Collection Sample) Make(Vector2 viewport)
    {
        // The rig comes first because it brings the marker panel. The sample is then placed 10
        // units in front of the camera at the wanted viewport point.
        var rig = new SpacewalkRig(World);
        var sample = SpacewalkRig.Sample(World, rig.Main.ViewportToWorldPoint(new Vector3(viewport, 10f)));
        Runner.Step();
        return (rig, sample);
    }

    static SceneObject ScanOf(Collection sample) => sample.tipObjectIcon!.scanAnimator!.SceneObject;

    [Fact]
    public void In_the_pick_area_the_marker_scans_and_the_sample_is_in_reach_but_not_found()
    {
        var (rig, sample) = Make(new Vector2(0.5f, 0.3f));
        Runner.Step();
        Assert.True(sample.isInArea);
        Assert.False(sample.IsFound);
        Assert.True(ScanOf(sample).ActiveSelf);

        // The marker sits over the sample, on the UI camera's canvas.
        var onScreen = rig.UiCamera.WorldToViewportPoint(sample.tipObjectIcon!.Transform.Position);
        Assert.Equal(0.5f, onScreen.X, 3);
        Assert.Equal(0.3f, onScreen.Y, 3);
    }

    [Fact]
    public void Seen_elsewhere_it_is_found_and_leaving_the_screen_keeps_its_reach()
    {
        var (rig, sample) = Make(new Vector2(0.5f, 0.3f));
        Runner.Step();
        Assert.True(sample.isInArea);

        // At x = 1.5 the sample is beyond the right edge: the scan is hidden, but the reach gained
        // earlier stays.
        sample.Transform.Position = rig.Main.ViewportToWorldPoint(new Vector3(1.5f, 0.7f, 10f));
        Runner.Step();
        Assert.True(sample.isInArea);
        Assert.False(ScanOf(sample).ActiveSelf);

        // Back in the middle column but above the half line, it is on screen outside the pick
        // area. That marks it found and ends its reach.
        sample.Transform.Position = rig.Main.ViewportToWorldPoint(new Vector3(0.5f, 0.7f, 10f));
        Runner.Step();
        Assert.True(sample.IsFound);
        Assert.False(sample.isInArea);
        Assert.True(ScanOf(sample).ActiveSelf);
    }

    [Fact]
    public void A_sample_behind_the_camera_is_never_in_reach()
    {
        var (rig, sample) = Make(new Vector2(0.5f, 0.3f));
        Runner.Step();
        // Mirrored through the camera this point reads as the middle of the pick area.
        sample.Transform.Position = new Vector3(0f, 1f, -14f);
        // Replacing the depth with 1 leaves only x and y to judge, which shows that just the depth
        // keeps this point out of the pick area.
        Assert.Equal(Place.PickArea, Classify(rig.Main.WorldToViewportPoint(sample.Transform.Position) with { Z = 1f }));
        Runner.Step();
        Assert.False(sample.isInArea);
        Assert.False(ScanOf(sample).ActiveSelf);
    }

    [Fact]
    public void Picking_removes_the_marker_once_and_switching_off_afterwards_changes_nothing()
    {
        var (rig, sample) = Make(new Vector2(0.5f, 0.7f));
        var marker = sample.tipObjectIcon!;
        Assert.Single(rig.Markers.tipObjectIcons!);

        sample.PickUp();
        Runner.Step();
        Assert.Empty(rig.Markers.tipObjectIcons!);
        Assert.True(marker.IsDestroyed);

        // Switching off must cope with a marker that picking has already removed from the list and
        // destroyed.
        sample.SceneObject.SetActive(false);
        Assert.Empty(rig.Markers.tipObjectIcons!);
    }

    [Fact]
    public void Clearing_destroys_the_markers_but_keeps_the_list()
    {
        var (rig, a) = Make(new Vector2(0.5f, 0.7f));
        SpacewalkRig.Sample(World, Vector3.Zero, 1);
        Runner.Step();
        rig.Markers.ClearAll();
        Runner.Step();
        // Clearing leaves the destroyed markers in the list, so code that walks it afterwards has
        // to check whether an entry is still alive.
        Assert.Equal(2, rig.Markers.tipObjectIcons!.Count);
        Assert.All(rig.Markers.tipObjectIcons, m => Assert.True(m.IsDestroyed));
    }

    [Fact]
    public void A_second_live_panel_is_an_error_but_a_destroyed_one_is_simply_replaced()
    {
        var rig = new SpacewalkRig(World);
        SceneObject.Destroy(rig.Markers.SceneObject);
        Runner.Step();
        // After its panel is destroyed the shared instance reads as null, which is why the second
        // panel below causes no error line.
        Assert.Null(TipUIPanel.instance);

        var second = new SceneObject("Panel2").AddComponent<TipUIPanel>();
        Assert.Same(second, TipUIPanel.instance);
        Assert.Equal(0, LogCount("a second marker panel"));

        var third = new SceneObject("Panel3").AddComponent<TipUIPanel>();
        // The newest panel takes over even when the previous one is alive. The log line is the
        // only sign of the clash.
        Assert.Same(third, TipUIPanel.instance);
        Assert.Equal(1, LogCount("a second marker panel"));
    }

    [Fact]
    public void Without_a_panel_a_sample_has_no_marker_and_its_steps_do_nothing()
    {
        var sample = SpacewalkRig.Sample(World, Vector3.Zero);
        Runner.Step();
        // Finding, picking and switching off each have to accept a missing marker. The found flag
        // is still set.
        sample.Find();
        sample.PickUp();
        sample.SceneObject.SetActive(false);
        Assert.Null(sample.tipObjectIcon);
        Assert.True(sample.IsFound);
    }
}
