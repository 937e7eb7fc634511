/*
 * Checks that Space sets the clock's time scale to 0 and A sets it back to 1, and that timers,
 * tweens and physics stop and go on with it. The tests press keys in the main scene and read the
 * badge on the "Jietu" object. Frames still run while game time stands, which is how key presses
 * and clicks get through during a pause.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.DevTools;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.DevTools;

/// <summary>Space stops game time in the running game and A starts it again; the player sees why and can still use the overlay.</summary>
public class PauseTests : MainSceneTest
{
    SceneObject Badge => World.Find("Jietu")!.GetComponent<PauseBadge>()!.badge!;

    [Fact]
    public void Space_stops_timers_tweens_and_physics_and_shows_the_badge_and_A_resumes_them()
    {
        int fired = 0;
        World.Timers.After(0.5f, () => fired++);
        var mover = new SceneObject("Mover").Transform;
        mover.TweenMove(new Vector3(10f, 0f, 0f), 1f);
        var body = new SceneObject("Drifter").AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 1f, 0f);
        // Six frames are 0.1 seconds, so the half-second timer and the one-second tween are both
        // still under way when the pause comes.
        Runner.Step(6);

        Assert.False(Badge.ActiveSelf);
        PressKey(Key.Space);
        Assert.Equal(0f, World.Clock.TimeScale);
        Assert.True(Badge.ActiveInHierarchy);
        Assert.Equal(PauseBadge.Text, Badge.GetComponentInChildren<Label>()!.Text);
        float time = World.Clock.Time;
        var (tweened, drifted) = (mover.Position, body.Transform.Position);

        // Two seconds' worth of frames, enough to fire the timer and finish the tween if time were
        // still running.
        Runner.Step(120);
        PressKey(Key.Space); // a second Space while stopped changes nothing
        Assert.Equal(0f, World.Clock.TimeScale);
        Assert.Equal(time, World.Clock.Time);
        Assert.Equal(0, fired);
        Assert.Equal(tweened, mover.Position);
        Assert.Equal(drifted, body.Transform.Position);

        PressKey(Key.A);
        Assert.Equal(1f, World.Clock.TimeScale);
        Assert.False(Badge.ActiveSelf);
        // Another 0.67 seconds on top of the first 0.1 takes the timer past its 0.5.
        Runner.Step(40);
        Assert.Equal(1, fired);
        Assert.True(mover.Position.X > tweened.X);
        Assert.True(body.Transform.Position.Y > drifted.Y);
    }

    [Fact]
    public void While_paused_the_overlay_switches_still_take_clicks_and_the_badge_takes_none()
    {
        PressKey(Key.Space);
        Tap(UI.VIB_Btn!);
        // The fallback of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, World.Prefs.GetInt(Data.VIB, -1));
        Assert.True(VibOff.Enabled);
        // As a raycast target the badge could catch clicks meant for the switches.
        Assert.False(Badge.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal(0f, World.Clock.TimeScale);
    }
}
