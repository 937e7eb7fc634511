using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.DevTools;

/// <summary>
/// A developer's camera picture: a right click renders the camera on this object into a PNG in
/// the data folder, under the same name each time (the newest picture replaces the last).
/// </summary>
public sealed class TestCamera : Behaviour
{
    /// <summary>The picture's file name inside the data folder.</summary>
    public const string FileName = "ScreenShot_ReadPixelsWithCamera.png";

    /// <summary>A mask object whose local scale is reset when created.</summary>
    public Transform? mask;

    [NotCopied] Camera? _camera;
    [NotCopied] Vector3 maskStartScale = new(0.1f, 0.1f, 0f);
    [NotCopied] Vector2 _screenSize;

    /// <summary>Where the right click's picture goes.</summary>
    public string PicturePath => Path.Combine(World.Platform.DataPath, FileName);

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _screenSize = new Vector2(World.Platform.ScreenWidth, World.Platform.ScreenHeight) * 10f;
        if (mask is not null) mask.LocalScale = maskStartScale;
    }

    protected override void Update()
    {
        if (!World.Input.GetMouseButtonDown(1) || _camera is null) return;
        World.Log.Info("-->");
        int width = World.Platform.ScreenWidth, height = World.Platform.ScreenHeight;
        var picture = Render(_camera, new RenderTexture(width, height), new Rect(0, 0, width, height));
        if (picture is not null) CaptureFiles.TrySave(World.Log, picture, PicturePath);
        World.Log.Info("-->");
    }

    /// <summary>
    /// Renders <paramref name="camera"/> into a texture the size of <paramref name="rect"/>, saves
    /// it as a PNG named <paramref name="faileName"/> and returns the picture (null without a
    /// renderer). The camera's object is switched on for it, and afterwards the camera draws first (depth −2).
    /// </summary>
    public static Texture2D? CameraCapture(Camera camera, Rect rect, string faileName)
    {
        camera.SceneObject.SetActive(true);
        var picture = Render(camera, new RenderTexture((int)rect.Width, (int)rect.Height), null);
        camera.TargetTexture = null;
        camera.Depth = -2f;
        if (picture is null) return null;
        if (CaptureFiles.TrySave(camera.World.Log, picture, faileName))
            camera.World.Log.Info(string.Format("截取一张图片：{0}", faileName));
        return picture;
    }

    /// <summary>The same picture without saving it; the camera's object, depth and target are left as they were.</summary>
    public static Texture2D? CameraCapture(Camera camera, Rect rect)
        => Render(camera, new RenderTexture((int)rect.Width, (int)rect.Height), null);

    /// <summary>
    /// Draws the camera into <paramref name="target"/> and reads back <paramref name="area"/> (the
    /// whole texture when null); the camera's own target is given back afterwards.
    /// </summary>
    static Texture2D? Render(Camera camera, RenderTexture target, Rect? area)
    {
        var own = camera.TargetTexture;
        camera.TargetTexture = target;
        bool drawn = camera.Render();
        camera.TargetTexture = own;
        return drawn ? target.ReadPixels(area ?? new Rect(0, 0, target.Width, target.Height)) : null;
    }
}
