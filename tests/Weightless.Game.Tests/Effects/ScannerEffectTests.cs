/*
 * Checks when the scan wave starts, how fast it grows and when it is drawn. The constructor gives
 * every test its own camera, scanner and material; Runner.Step advances the wave by game time, and
 * Render plays the renderer's part by calling OnRenderImage. At 60 frames a second and 5 units a
 * second, each frame adds 1/12 of a unit.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Effects;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Effects;

public class ScannerEffectTests : GameTest
{
    readonly Camera _camera;
    readonly ScannerEffect _scanner;
    readonly Material _material = ImageEffects.CreateScanWave(Color.White);

    public ScannerEffectTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        _camera = cam.AddComponent<Camera>();
        _scanner = cam.AddComponent<ScannerEffect>();
        _scanner.mat = _material;
    }

    /// <summary>What the renderer would draw this frame: the material it gets and its distance then.</summary>
    (Material? Drawn, float Distance) Render()
    {
        // The hook runs before the distance is read from the material, so both belong to the same
        // draw.
        var drawn = ((IImageEffect)_scanner).OnRenderImage(_camera);
        return (drawn, _material.GetFloat(ScannerEffect.ScanDistanceProperty));
    }

    [Fact]
    public void Its_camera_is_asked_for_a_depth_texture()
    {
        Runner.Step();
        Assert.True(_camera.DepthTextureMode.HasFlag(DepthTextureMode.Depth));
    }

    [Fact]
    public void Without_a_key_the_wave_stays_at_distance_0_and_draws_nothing()
    {
        // Three seconds, in which a running wave would have reached 15.
        for (int i = 0; i < 180; i++)
        {
            Runner.Step();
            var (drawn, distance) = Render();
            Assert.Null(drawn);
            Assert.Equal(0f, distance);
        }
        Assert.False(_scanner.IsScanning);
    }

    [Fact]
    public void C_starts_the_wave_at_5_units_a_second_and_a_second_C_restarts_it_from_0()
    {
        Runner.Input.KeyAt(10, Key.C);
        Runner.Input.KeyAt(130, Key.C); // two seconds later
        Runner.Step(10);
        Assert.True(_scanner.IsScanning);
        Assert.Equal(0f, _scanner.ScanDistance);

        Runner.Step(119); // frame 129: one frame short of two seconds
        var (drawn, distance) = Render();
        Assert.Same(_material, drawn);
        // 119 frames at 5/60 each make 9.917, one frame's growth short of 10.
        Assert.Equal(10f - 5f / 60f, distance, 3);

        Runner.Step(); // frame 130 reaches 10, and the press sets it back
        Assert.Equal(0f, _scanner.ScanDistance);
        // At distance 0 there is no material to draw, even though the scan has just restarted.
        Assert.Null(Render().Drawn);

        Runner.Step(60);
        Assert.Equal(5f, Render().Distance, 3);
    }

    [Fact]
    public void The_wave_stands_still_while_game_time_is_stopped()
    {
        Runner.Input.KeyAt(1, Key.C);
        // The press falls on frame 1 and the next 30 frames bring the wave to about 2.5, so it
        // stands still at a distance other than 0.
        Runner.Step(31);
        float distance = _scanner.ScanDistance;
        World.Clock.TimeScale = 0f;
        Runner.Step(30);
        Assert.Equal(distance, _scanner.ScanDistance);
    }
}
