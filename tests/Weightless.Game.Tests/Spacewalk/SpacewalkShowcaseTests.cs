/*
 * Exercises two small showcase scenes, the joystick and the sample box, through scripted pointer
 * input instead of direct calls. Each test creates its showcase in the fresh world, steps it until
 * it has settled, records the starting state, then plans input for coming frames and compares the
 * result.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.Spacewalk;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Spacewalk;

public class SpacewalkShowcaseTests : GameTest
{
    [Fact]
    public void The_shown_joystick_walks_the_demo_character_towards_the_drag()
    {
        var walker = JoystickShowcase.Create(World);
        Runner.Step();
        var start = walker.Transform.Position;
        Runner.Input.PressAt(Runner.Frame + 1, new Vector2(375f, 600f));
        // The drag starts two frames after the press and climbs 200 pixels, since screen y grows
        // upwards. It is never released, so the stick stays held for the rest of the 60 frames.
        Runner.Input.MoveAt(Runner.Frame + 3, new Vector2(375f, 800f)); // straight up the screen
        Runner.Step(60);

        var moved = walker.Transform.Position - start;
        Assert.True(walker.AnimSpeed > 0.05f);
        Assert.True(moved.Z > 1f, $"{moved}"); // up the screen is away from the camera
        Assert.True(MathF.Abs(moved.X) < 0.2f, $"{moved}");
    }

    [Fact]
    public void A_tap_half_puts_her_hands_on_the_box_closes_it_drops_it_and_brings_it_back()
    {
        var box = SampleBoxShowcase.Create(World);
        Runner.Step(2);
        var home = box.Transform.LocalPosition;
        var left = box.bodyIk!.solver.leftHandEffector;
        Assert.Equal(0f, left.positionWeight);
        Assert.False(box.topGlassTran!.SceneObject.ActiveSelf);

        Runner.Input.PressAt(Runner.Frame + 1, new Vector2(100f, 100f));
        Runner.Input.ReleaseAt(Runner.Frame + 2, new Vector2(100f, 100f));
        // These two steps run the press and the release planned just above.
        Runner.Step(2);
        Assert.Equal(0.5f, left.positionWeight);
        Assert.Equal(0.5f, box.bodyIk.solver.rightHandEffector.rotationWeight);
        Assert.True(box.topGlassTran.SceneObject.ActiveSelf);

        Runner.StepSeconds(0.5f);
        Assert.Equal(box.topEndPoint!.LocalPosition, box.topGlassTran.LocalPosition);
        // About 1.3 seconds after the tap the whole sequence must be over, with the box back at
        // exactly its recorded position.
        Runner.StepSeconds(0.8f);
        Assert.Equal(1, LogCount(CollcetionBox2.DoneLog));
        Assert.Equal(0f, left.positionWeight);
        Assert.Equal(home, box.Transform.LocalPosition);
        Assert.False(box.baseGlassTran!.SceneObject.ActiveSelf);
    }
}
