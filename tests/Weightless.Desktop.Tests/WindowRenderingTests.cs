/*
 * Starts the desktop program on a chosen scene and judges what it leaves behind: a screenshot, a
 * state file or its error output. Shot and ScanShot launch it with a fixed time step and check the
 * exit code, so most picture tests only name a scene and a frame. To know which pixel to look at,
 * several tests build a scene again in a HeadlessRunner and project object positions through its
 * camera, which works only while both sides lay the scene out alike. Engine screen points count up
 * from the bottom and image rows count down from the top, so those lookups flip Y.
 * Before-and-after tests compare separate runs on either side of FeatureScenes.ChangeFrame.
 */
using System.Numerics;
using Weightless.Desktop.Scenes;
using Weightless.Desktop.Tests.Support;
using Weightless.Engine;
using Weightless.Game.Scenes;
using Xunit.Abstractions;

namespace Weightless.Desktop.Tests;

/// <summary>
/// The renderer in a real window (Xvfb when no display is set): what it draws lands where the
/// engine's camera math says, and scene changes show up in the picture.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowRenderingTests(DisplayFixture display, ITestOutputHelper output)
{
    /// <summary>
    /// Runs a scene just long enough to reach the wanted frame and fails at once if the program or
    /// the picture did not come through. The fixed step and seed make two calls comparable, so a
    /// difference between their pictures comes from the frame number or from the extra arguments.
    /// </summary>
    AppRun Shot(string scene, int frame, string file, params string[] more)
    {
        // Frames are numbered from zero, so a shot of frame 30 needs a run of 31 frames.
        var args = new List<string> { "--scene", scene, "--frames", (frame + 1).ToString(), "--fixed-dt", "0.0166667", "--seed", "1", "--screenshot", $"{frame}:{file}" };
        args.AddRange(more);
        var run = DesktopApp.Run(display.Display, [.. args]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(run.PathOf(file)), "no screenshot written\n" + run);
        return run;
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_exit_code_1()
    {
        display.RequireWindow();
        var dir = Directory.CreateTempSubdirectory("weightless-shot-").FullName;
        // The screenshot path needs a folder called blocker, and a plain file already holds that
        // name, so the folder can't exist and the write has to fail.
        File.WriteAllText(Path.Combine(dir, "blocker"), "a file where a folder should be");
        var run = DesktopApp.RunIn(dir, display.Display, "--scene", DesktopScenes.Probes, "--frames", "3", "--screenshot", "2:blocker/shot.png");
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("weightless: 1 screenshot(s) could not be written", run.Error, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData(450, 800)]
    [InlineData(800, 450)]
    public void Probe_spheres_are_drawn_centred_on_the_pixel_the_camera_math_predicts(int width, int height)
    {
        display.RequireWindow();
        var run = Shot(DesktopScenes.Probes, 2, "probes.png", "--size", $"{width}x{height}");
        var image = PngImage.Load(run.PathOf("probes.png"));
        Assert.Equal((width, height), (image.Width, image.Height));

        // The headless screen gets the window's size, because the camera's projection depends on
        // width and height; with another size the predicted pixels would not match the picture.
        using var headless = new HeadlessRunner(screenWidth: width, screenHeight: height);
        ProbeScene.Build(headless.World);
        var camera = headless.World.MainCamera!;
        foreach (var (position, colour) in ProbeScene.Probes)
        {
            var predicted = camera.WorldToScreenPoint(position);
            var (r, g, b, _) = colour.ToBytes();
            // The drawn centre is the average of the matching pixels' centres, hence the added
            // half. In a picture 800 high, row 0 counts as 799.5 and row 799 as 0.5.
            double sumX = 0, sumY = 0;
            int count = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var p = image[x, y];
                    if (Near(p.R, r) && Near(p.G, g) && Near(p.B, b))
                    {
                        sumX += x + 0.5;
                        sumY += image.Height - (y + 0.5); // to the engine's bottom-left origin
                        count++;
                    }
                }
            // This also guards the division below: a probe that drew nothing stops here, with its
            // position in the message, instead of giving a NaN centre.
            Assert.True(count >= 12, $"probe at {position} drew {count} pixels");
            var centre = new Vector2((float)(sumX / count), (float)(sumY / count));
            output.WriteLine($"{width}x{height} probe {position}: drawn at {centre}, predicted ({predicted.X:F2}, {predicted.Y:F2})");
            Assert.InRange(centre.X, predicted.X - 1f, predicted.X + 1f);
            Assert.InRange(centre.Y, predicted.Y - 1f, predicted.Y + 1f);
        }
    }

    /// <summary>
    /// Compares one colour channel. Bytes are widened to int before the subtraction, so 10 against
    /// 250 gives 240 and does not wrap round; a difference of 39 passes and 40 does not.
    /// </summary>
    static bool Near(byte actual, byte expected) => Math.Abs(actual - expected) < 40;

    [SkippableFact]
    public void Demo_screenshot_shows_the_lit_shapes_in_their_colours_where_they_stand()
    {
        display.RequireWindow();
        var run = Shot(DesktopScenes.Demo, 30, "demo.png");
        var image = PngImage.Load(run.PathOf("demo.png"));
        // Rules out an empty picture first, so that the colour checks below fail for a reason that
        // concerns the shapes.
        Assert.True(image.DistinctColours() > 60, $"only {image.DistinctColours()} colours: blank or flat");

        // Neither the run nor this runner is given a size, so the pixel lookups hold only while
        // the two defaults agree.
        using var headless = new HeadlessRunner();
        DemoScene.Build(headless.World);
        var camera = headless.World.MainCamera!;
        (int X, int Y) Pixel(string name, Vector3 offset = default)
        {
            // The offset is added in world space, before projection, so callers can aim at a spot
            // on an object's surface and not just at its centre. The point must project inside the
            // picture, or the image lookup goes out of range.
            var s = camera.WorldToScreenPoint(headless.World.Find(name)!.Transform.Position + offset);
            return ((int)s.X, image.Height - 1 - (int)s.Y);
        }

        var coral = image[Pixel("Coral ball").X, Pixel("Coral ball").Y];
        Assert.True(coral.R > coral.G + 60 && coral.R > coral.B + 60, $"coral ball centre is {coral}");
        // Aims 0.45 towards -Z and a little above the box's centre, which is a spot on the face
        // the camera sees.
        var teal = Pixel("Teal box", new Vector3(0f, 0.25f, -0.45f));
        var tealColour = image[teal.X, teal.Y];
        Assert.True(tealColour.G > tealColour.R + 60 && tealColour.B > tealColour.R + 40, $"teal box face is {tealColour}");

        // The sun shines from the upper right, camera side: that side of the ball is the brighter one.
        var lit = image[Pixel("Coral ball", new Vector3(0.3f, 0.3f, -0.2f)).X, Pixel("Coral ball", new Vector3(0.3f, 0.3f, -0.2f)).Y];
        // This is the lit point mirrored in X and Y with the same Z, so the two samples differ in
        // their direction to the sun and not in depth offset. The channel sums run to 765, and the
        // lit one must lead by more than 60.
        var shade = image[Pixel("Coral ball", new Vector3(-0.3f, -0.3f, -0.2f)).X, Pixel("Coral ball", new Vector3(-0.3f, -0.3f, -0.2f)).Y];
        Assert.True(lit.R + lit.G + lit.B > shade.R + shade.G + shade.B + 60, $"lit side {lit}, shaded side {shade}");
    }

    [SkippableFact]
    public void Blend_shape_weight_change_swells_the_top_of_the_mesh_in_the_picture()
    {
        display.RequireWindow();
        // Two runs straddle the change by two frames each. They share seed and time step, so the
        // pictures differ through what the scene does between those frames.
        var before = PngImage.Load(Shot(DesktopScenes.Morph, FeatureScenes.ChangeFrame - 2, "before.png").PathOf("before.png"));
        var after = PngImage.Load(Shot(DesktopScenes.Morph, FeatureScenes.ChangeFrame + 2, "after.png").PathOf("after.png"));
        Assert.True(after.DifferenceFrom(before) > 0.01, $"only {after.DifferenceFrom(before):P2} of pixels changed");

        // Row 0 is the top, so y below half the height means the upper half. The comparison below
        // is strict: 400 changed pixels above allow at most 99 below, and no change at all fails
        // too, since 0 is not greater than 0.
        int above = 0, below = 0;
        for (int y = 0; y < before.Height; y++)
            for (int x = 0; x < before.Width; x++)
                if (Math.Abs(before[x, y].G - after[x, y].G) > 20) _ = y < before.Height / 2 ? above++ : below++;
        Assert.True(above > 4 * below, $"changed pixels: {above} in the upper half, {below} in the lower");
    }

    [SkippableFact]
    public void Particle_effect_shows_only_once_it_plays()
    {
        display.RequireWindow();
        // Two pictures from before the effect plays, five frames apart, show that the scene is
        // still by itself. Without that, movement elsewhere could pass for particles in the third
        // picture.
        var early = PngImage.Load(Shot(DesktopScenes.Particles, FeatureScenes.ChangeFrame - 6, "a.png").PathOf("a.png"));
        var idle = PngImage.Load(Shot(DesktopScenes.Particles, FeatureScenes.ChangeFrame - 1, "b.png").PathOf("b.png"));
        var playing = PngImage.Load(Shot(DesktopScenes.Particles, FeatureScenes.ChangeFrame + 20, "c.png").PathOf("c.png"));
        Assert.Equal(0.0, idle.DifferenceFrom(early));
        Assert.True(playing.DifferenceFrom(idle) > 0.002, $"only {playing.DifferenceFrom(idle):P3} of pixels changed");
    }

    /// <summary>A screenshot of <paramref name="scene"/> at <paramref name="frame"/> with key C pressed at <paramref name="pressAt"/> (none when 0).</summary>
    PngImage ScanShot(string scene, int frame, int pressAt)
    {
        // The input script has to exist before the program starts, so the folder is made here and
        // the run is pointed at it. Without a key press the script holds just a comment line,
        // which keeps the arguments the same in both cases: pressAt 20 writes "20 key C".
        var dir = Directory.CreateTempSubdirectory("weightless-scan-").FullName;
        File.WriteAllText(Path.Combine(dir, "c.txt"), pressAt > 0 ? $"{pressAt} key C\n" : "# no keys\n");
        var run = DesktopApp.RunIn(dir, display.Display, "--scene", scene, "--frames", (frame + 1).ToString(), "--fixed-dt", "0.0166667",
            "--input-script", "c.txt", "--screenshot", $"{frame}:shot.png");
        Assert.True(run.ExitCode == 0, run.ToString());
        return PngImage.Load(run.PathOf("shot.png"));
    }

    [SkippableFact]
    public void Scan_wave_draws_nothing_until_C_then_a_ring_on_the_scene_but_never_on_the_sky()
    {
        display.RequireWindow();
        var bare = ScanShot(DesktopScenes.ScanWaveBare, 60, pressAt: 0);
        var idle = ScanShot(DesktopScenes.ScanWave, 60, pressAt: 0);
        // Two blank pictures would also be equal, so the scene has to be visibly there before the
        // exact comparison below means anything.
        Assert.True(bare.DistinctColours() > 8, "the scene behind the effect is missing");
        Assert.Equal(0.0, idle.DifferenceFrom(bare, tolerance: 0)); // distance 0: exactly the picture without the effect

        // 80 frames after C the ring is about 6.7 units out, on the floor and the pillars there.
        var scanning = ScanShot(DesktopScenes.ScanWave, 100, pressAt: 20);
        // The reference is the bare scene at the same frame, so whatever else depends on time is
        // the same in both pictures and the difference is the effect's.
        var before = ScanShot(DesktopScenes.ScanWaveBare, 100, pressAt: 0);
        Assert.True(scanning.DifferenceFrom(before) > 0.02, $"only {scanning.DifferenceFrom(before):P2} of pixels changed");
        // Counts pixels with strong green and blue but limited red. The total must exceed the
        // picture's width, more than a line one pixel thick straight across would cover.
        int cyan = 0;
        for (int y = 0; y < scanning.Height; y++)
            for (int x = 0; x < scanning.Width; x++)
                if (scanning[x, y] is var p && p.G > 200 && p.B > 180 && p.R < 150) cyan++;
        Assert.True(cyan > scanning.Width, $"the bright ring covers only {cyan} pixels");
        // Samples each seventh column of the third row from the top and demands exact equality, so
        // even a faint tint on the sky fails.
        for (int x = 0; x < scanning.Width; x += 7)
            Assert.Equal(before[x, 2], scanning[x, 2]); // the sky is never lit
    }

    [SkippableFact]
    public void A_camera_that_asks_for_depth_and_normals_gives_its_effects_a_normal_per_face()
    {
        display.RequireWindow();
        var image = PngImage.Load(Shot(DesktopScenes.DepthNormals, 3, "normals.png").PathOf("normals.png"));
        var sky = image[image.Width / 2, 2];
        Assert.Equal(((byte)13, (byte)13, (byte)26), sky); // no surface: the image itself
        // Normals are stored as n * 127.5 + 127.5 in the camera's axes. Green above 200 therefore
        // means a Y part over about 0.57, and blue below 120 means a Z part slightly below zero,
        // towards the camera.
        var floor = image[image.Width / 2, image.Height - 10];
        Assert.True(floor.G > 200 && floor.B < 120, $"the floor faces up: {floor}");

        using var headless = new HeadlessRunner();
        // Only the camera and the pillar are needed from this scene, so it is built without the
        // scanner. The check relies on the depth-and-normals scene placing both in the same way.
        FeatureScenes.BuildScanWave(headless.World, withScanner: false);
        var camera = headless.World.MainCamera!;
        var pillar = headless.World.Find("Pillar 0.2")!.Transform;
        // Half the pillar's depth towards -Z moves from its centre to the middle of its front
        // face.
        var front = camera.WorldToScreenPoint(pillar.Position - new Vector3(0f, 0f, pillar.LocalScale.Z * 0.5f));
        var face = image[(int)front.X, image.Height - 1 - (int)front.Y];
        // The face looks along world -Z; the camera looks down at the field, so in its view the normal also points down a little.
        var expected = Vector3.Transform(-Vector3.UnitZ, Quaternion.Inverse(camera.Transform.Rotation)) * 127.5f + new Vector3(127.5f);
        // The inverse camera rotation turns the world direction into the camera's axes before
        // encoding. For an unrotated camera, (0, 0, -1) would become (127.5, 127.5, 0); the
        // tolerance is under 12 steps per channel.
        Assert.True(Math.Abs(face.R - expected.X) < 12 && Math.Abs(face.G - expected.Y) < 12 && Math.Abs(face.B - expected.Z) < 12,
            $"a face towards the camera: {face}, expected about {expected}");
    }

    [SkippableFact]
    public void Fog_and_sky_box_switches_change_the_distance_and_the_background()
    {
        display.RequireWindow();
        var before = PngImage.Load(Shot(DesktopScenes.Atmosphere, FeatureScenes.ChangeFrame - 1, "before.png").PathOf("before.png"));
        var after = PngImage.Load(Shot(DesktopScenes.Atmosphere, FeatureScenes.ChangeFrame + 1, "after.png").PathOf("after.png"));
        Assert.Equal(((byte)26, (byte)26, (byte)26), before[before.Width / 2, 3]);   // background colour until the sky comes
        var sky = after[after.Width / 2, 3];
        Assert.True(sky.B > 150 && sky.B > sky.R + 60, $"the sky at the top is {sky}");

        using var headless = new HeadlessRunner();
        FeatureScenes.BuildAtmosphere(headless.World);
        var camera = headless.World.MainCamera!;
        (byte R, byte G, byte B) At(PngImage image, string box, float up = 0f)
        {
            var p = camera.WorldToScreenPoint(headless.World.Find(box)!.Transform.Position + new Vector3(0f, up, 0f));
            return image[(int)p.X, image.Height - 1 - (int)p.Y];
        }
        var nearBefore = At(before, "Box 0");
        var nearAfter = At(after, "Box 0");
        var farAfter = At(after, "Box 5", up: 0.38f); // the top face of the last box, peeking over the others
        Assert.Equal(nearBefore, nearAfter);                           // inside the fog's start: untouched
        Assert.True(farAfter.R > 200 && farAfter.B < 80, $"a far box in red fog is {farAfter}");
    }

    [SkippableTheory]
    [InlineData(DesktopScenes.Demo)]
    [InlineData(DesktopScenes.DepthNormals)] // an image effect reading depth and normals, every frame
    public void Steady_window_frames_allocate_nothing(string scene)
    {
        display.RequireWindow();
        // The program measures itself and writes the result to state.json, because allocations in
        // another process can't be counted from here.
        var run = DesktopApp.RunFullyCompiled(display.Display, "--scene", scene, "--frames", "240", "--fixed-dt", "0.0166667", "--max-fps", "0", "--state-out", "state.json");
        Assert.True(run.ExitCode == 0, run.ToString());
        var timing = run.ReadState()["timing"]!;
        // Checked before the average, since zero bytes over no measured frames would prove
        // nothing. The count is 120 less than the frames run, here 240 - 120; the spacewalk test
        // below has 300 - 120 = 180.
        Assert.Equal(120, (int)timing["allocationFrames"]!);
        Assert.Equal(0.0, (double)timing["allocatedBytesPerFrame"]!);
    }

    [SkippableTheory]
    [InlineData("450x800")]
    [InlineData("600x1066")] // her face goes from one level of detail to the next near frame 156
    public void Steady_frames_of_the_spacewalk_allocate_nothing_while_the_companion_walks_nearer_and_further(string size)
    {
        display.RequireWindow();
        // Round procedural meshes change their detail with their size on screen as she comes and goes.
        string level = LevelChain.SavedLevelOf("spacewalk").ToString(System.Globalization.CultureInfo.InvariantCulture);
        var run = DesktopApp.RunFullyCompiled(display.Display, "--level", level, "--frames", "300",
            "--fixed-dt", "0.0166667", "--max-fps", "0", "--size", size, "--state-out", "state.json");
        Assert.True(run.ExitCode == 0, run.ToString());
        var timing = run.ReadState()["timing"]!;
        Assert.Equal(180, (int)timing["allocationFrames"]!);
        Assert.Equal(0.0, (double)timing["allocatedBytesPerFrame"]!);
    }

    [SkippableFact]
    public void Camera_rendered_into_a_texture_is_read_back_and_saved_as_png()
    {
        display.RequireWindow();
        // One frame more than ChangeFrame, so that the frame with that number is still run. The
        // picture is saved by the scene itself and not through the screenshot option.
        var run = DesktopApp.Run(display.Display, "--scene", DesktopScenes.Capture, "--frames", $"{FeatureScenes.ChangeFrame + 1}");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"截取一张图片：{CameraToTexture.FileName}", run.Output);
        var picture = PngImage.Load(run.PathOf(CameraToTexture.FileName));
        // The texture is 96 by 64, so (48, 32) below is its middle and (2, 62) lies near the
        // bottom left corner.
        Assert.Equal((96, 64), (picture.Width, picture.Height));
        Assert.Equal(((byte)255, (byte)0, (byte)0), picture[48, 32]);   // the ball in the middle
        Assert.Equal(((byte)0, (byte)153, (byte)0), picture[2, 62]);    // background in a corner
        // Row 15 is above the middle only if the rows were saved top first. In a picture saved
        // upside down, the box would show near row 48 instead.
        var above = picture[48, 15];                                       // the box above: the file's top is the picture's top
        Assert.True(above.B > 200 && above.R < 50, $"above the ball is {above}");
    }
}
