/*
 * Checks rendering services without a real renderer: fog strength, render settings that end with
 * their scene, capture requests, PNG encoding and finding an object's screen point. Tests that
 * need a world build their own HeadlessRunner and dispose it on exit. The PNG test needs none: it
 * finds the compressed data with IndexOf and inflates it to compare raw bytes. Fixed serves the
 * locator test as a locator that answers for a single object.
 */
using System.IO.Compression;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests.Rendering;

public class RenderServicesTests
{
    /// <summary>
    /// The body sets start 10, end 60 and density 0.01. Linear gives (35 - 10) / 50 = 0.5 and is
    /// held to 0..1, so 80 gives 1. At distance 50 the exponential modes give 1 - e^-0.5 and 1 -
    /// e^-0.25.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 35f, 0.5f)]
    [InlineData(FogMode.Linear, 80f, 1f)]
    [InlineData(FogMode.Exponential, 50f, 0.3934693f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.2211992f)]
    public void Fog_factor_follows_its_mode(FogMode mode, float distance, float expected)
    {
        using var runner = new HeadlessRunner();
        var s = runner.World.GetSystem<RenderSettings>();
        s.Fog = true;
        s.FogMode = mode;
        s.FogStartDistance = 10f;
        s.FogEndDistance = 60f;
        s.FogDensity = 0.01f;
        Assert.Equal(expected, s.FogFactor(distance), 4);
        // Turning fog off must win over the mode: distance 35 drops from 0.5 to 0.
        s.Fog = false;
        Assert.Equal(0f, s.FogFactor(distance));
    }

    [Fact]
    public void Sky_box_and_fog_belong_to_the_scene_and_reset_when_another_loads()
    {
        using var runner = new HeadlessRunner();
        var s = RenderSettings.Current;
        s.Skybox = new Material(ShaderKind.Skybox);
        s.Fog = true;
        s.FogColor = Color.Red;
        runner.World.LoadScene(_ => { });
        Assert.Null(s.Skybox);
        Assert.False(s.Fog);
        Assert.NotEqual(Color.Red, s.FogColor);
    }

    [Fact]
    public void Without_a_renderer_capture_requests_warn_and_report_failure()
    {
        using var runner = new HeadlessRunner();
        var cam = new SceneObject(runner.World, "cam").AddComponent<Camera>();
        Assert.False(ScreenCapture.CaptureScreenshot("x.png"));
        Assert.False(cam.Render());
        Assert.Null(new RenderTexture(4, 4).ReadPixels(new Rect(0, 0, 4, 4)));
        Assert.Equal(3, runner.Log.CountOf("No renderer"));
    }

    [Fact]
    public void Png_encoding_round_trips_pixels_with_the_top_row_first()
    {
        var tex = new Texture2D(3, 2);
        tex.SetPixel(0, 0, Color.Red);            // bottom-left
        tex.SetPixel(2, 1, new Color(0f, 0f, 1f, 0.5f)); // top-right
        var png = tex.EncodeToPng();
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);

        // IHDR then one IDAT with unfiltered rows, top row first.
        int idat = IndexOf(png, "IDAT"u8);
        // A PNG chunk is a four-byte big-endian length, a four-byte type, then the data, so the
        // length sits just before the type name and the data begins four bytes after its start.
        int length = (png[idat - 4] << 24) | (png[idat - 3] << 16) | (png[idat - 2] << 8) | png[idat - 1];
        using var z = new ZLibStream(new MemoryStream(png, idat + 4, length), CompressionMode.Decompress);
        // Two rows of one filter byte plus three RGBA pixels make 26 bytes, so the bottom row
        // starts at index 13.
        var raw = new byte[2 * (1 + 3 * 4)];
        z.ReadExactly(raw);
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 255, 128], raw[..13]);  // top row: blue, half alpha, at x = 2
        Assert.Equal([0, 255, 0, 0, 255], raw[13..18]);                        // bottom row: red at x = 0
    }

    static int IndexOf(byte[] data, ReadOnlySpan<byte> pattern) => data.AsSpan().IndexOf(pattern);

    sealed class Fixed(SceneObject target, Vector2 point) : IScreenLocator
    {
        public bool TryGetScreenPoint(SceneObject t, out Vector2 p)
        {
            // Set even when the answer is false, as an out parameter must be, so go by the return
            // value.
            p = point;
            return t == target;
        }
    }

    [Fact]
    public void Screen_locators_come_first_then_the_main_camera_projection_for_objects_in_front()
    {
        using var runner = new HeadlessRunner();
        var locators = runner.World.GetSystem<ScreenLocators>();
        var camObj = new SceneObject(runner.World, "Main Camera") { Tag = Tags.MainCamera };
        var cam = camObj.AddComponent<Camera>();
        var ui = new SceneObject(runner.World, "Button");
        var ahead = new SceneObject(runner.World, "Ahead");
        ahead.Transform.Position = new Vector3(1f, 1f, 5f);
        var behind = new SceneObject(runner.World, "Behind");
        behind.Transform.Position = new Vector3(0f, 0f, -5f);
        locators.Add(new Fixed(ui, new Vector2(7, 9)));

        Assert.True(locators.TryLocate(ui, out var p) && p == new Vector2(7, 9));
        Assert.True(locators.TryLocate(ahead, out p));
        var expected = cam.WorldToScreenPoint(ahead.Transform.Position);
        Assert.Equal(new Vector2(expected.X, expected.Y), p);
        Assert.False(locators.TryLocate(behind, out _));
    }
}
