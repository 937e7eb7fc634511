/*
 * Checks where Jietu and TestCamera put their pictures and how they act when a picture cannot be
 * written. The path tests only set World.Platform and compare strings, without touching the disk.
 * The other two work with a real temporary file or folder, set DataPath before adding the
 * component, script a mouse press for frame 2 and step past it, then read the log and the disk.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.DevTools;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.DevTools;

/// <summary>The picture tools without a window: where their files go, and that a disk that says no costs a warning, not the game.</summary>
public class CaptureToolsTests : GameTest
{
    /// <summary>
    /// An ordinary data path holds the folder itself, but for a path ending in Assets the folder
    /// lands beside Assets, in the project folder.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/share/Weightless", "/home/ann/.local/share/Weightless/Weightless_Screenshot/450x800")]
    [InlineData("/work/Project/Assets", "/work/Project/Weightless_Screenshot/450x800")]
    public void Screenshots_go_to_a_folder_per_screen_size_inside_the_data_folder(string dataPath, string folder)
    {
        World.Platform.DataPath = dataPath;
        World.Platform.ScreenWidth = 450;
        World.Platform.ScreenHeight = 800;
        // GetFullPath resolves relative segments, so the comparison is between plain absolute
        // paths.
        Assert.Equal(folder, Path.GetFullPath(Jietu.FolderFor(World.Platform)));
    }

    [Fact]
    public void The_camera_picture_is_one_file_inside_the_data_folder()
    {
        World.Platform.DataPath = "/data/Weightless";
        var camera = new SceneObject("Cam").AddComponent<TestCamera>();
        Assert.Equal("/data/Weightless/ScreenShot_ReadPixelsWithCamera.png", camera.PicturePath);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_costs_one_warning_and_the_game_goes_on()
    {
        var blocker = Path.Combine(Path.GetTempPath(), $"weightless-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "a file where the data folder should be");
        try
        {
            // No directory can be created beneath a regular file, so this path fails whatever
            // rights the user has.
            World.Platform.DataPath = Path.Combine(blocker, "data");
            new SceneObject("Jietu").AddComponent<Jietu>();
            Runner.Input.PressAt(2, new Vector2(50f, 50f), PointerButton.Middle);
            Runner.Step(4);
            Assert.Equal(1, World.Log.CountOf("Cannot create the picture folder"));
            // No screenshot line may claim success, and the failure must not surface as an
            // exception.
            Assert.Equal(0, World.Log.CountOf("***Screenshot"));
            Assert.Equal(0, World.Log.ExceptionCount);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void Without_a_renderer_a_right_click_logs_its_markers_and_writes_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("weightless-data-").FullName;
        World.Platform.DataPath = dir;
        var o = new SceneObject("Main Camera");
        o.SetActive(false); // set up as a template is, before its creation step
        o.AddComponent<Camera>();
        var mask = new SceneObject("Mask").Transform;
        o.AddComponent<TestCamera>().mask = mask;
        o.SetActive(true);
        Runner.Input.PressAt(2, new Vector2(50f, 50f), PointerButton.Secondary);
        Runner.Step(3);
        // The click does run its steps without a renderer: it scales the mask and logs both
        // markers.
        Assert.Equal(new Vector3(0.1f, 0.1f, 0f), mask.LocalScale);
        Assert.Equal(2, World.Log.CountOf("-->"));
        Assert.Empty(Directory.GetFiles(dir));
        // This delete is not recursive, so it too would throw if a file had been left behind.
        Directory.Delete(dir);
    }
}
