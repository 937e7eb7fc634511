/*
 * Loads the character showcase scene in a headless run and drives it through scripted keys and one
 * mouse drag, reading the rig after each. The steps share one runner and one scene, so each starts
 * from the state the last one left. Input is scheduled for the coming frame, then stepped past.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Scenes;

namespace Weightless.Game.Tests.Character;

public class CharacterShowcaseTests
{
    [Fact]
    public void Keys_drive_face_hair_and_poses_and_the_mouse_drags_a_handle()
    {
        using var run = new HeadlessRunner();
        run.World.LoadScene(GameScenes.Named("character")!.Build);
        var director = run.World.FindFirst<CharacterShowcaseDirector>()!;
        var rig = director.Rig;
        run.Step(5);

        run.Input.KeyAt(run.Frame + 1, Key.C);
        run.Step(20);
        Assert.True(rig.Face!.GetBlendShapeWeight(FaceMesh.Chew) > 50f);

        run.Input.KeyAt(run.Frame + 1, Key.H);
        run.Step(2);
        Assert.False(director.GreatHair);
        Assert.All(rig.Strands, s => Assert.Equal(0f, s.ReactionSpeed));

        // The hand must land on the spot the director reports for this preset, within a thousandth
        // of a unit.
        run.Input.KeyAt(run.Frame + 1, Key.D2);
        run.Step(3);
        var spot = director.PresetSpot(FullBodyBipedEffector.RightHand);
        Assert.True(Vector3.Distance(spot, rig.RightHand!.Position) < 0.001f);

        // Grab the left-foot handle on screen and pull it up by 60 pixels.
        var handle = director.Handles[(int)FullBodyBipedEffector.LeftFoot];
        var start = director.ViewCamera.WorldToScreenPoint(handle.Position);
        var from = new Vector2(start.X, start.Y);
        run.Input.DragAt(run.Frame + 1, from, from + new Vector2(0, 60), 10);
        // More than 45 of the 60 dragged pixels must show in the foot itself, so it may fall short
        // of its handle by up to a quarter.
        run.Step(14);
        Assert.Equal(1f, rig.Ik!.solver.leftFootEffector.positionWeight);
        var end = director.ViewCamera.WorldToScreenPoint(rig.LeftFoot!.Position);
        Assert.True(end.Y - start.Y > 45f, $"the foot moved {end.Y - start.Y} px up the screen");

        run.Input.KeyAt(run.Frame + 1, Key.E);
        run.Step(2);
        Assert.Equal(100f, rig.Face.GetBlendShapeWeight(FaceMesh.EyesClosed));
    }
}
