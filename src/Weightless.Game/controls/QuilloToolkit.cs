using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>
/// Conversions between screen pixels and positions on the UI canvas (measured from its centre), a
/// ready-made overlay canvas, and a few numeric helpers any script may use.
/// </summary>
public static class QuilloToolkit
{
    /// <summary>The overlay canvas's portrait reference layout, canvas units.</summary>
    public static readonly Vector2 ReferenceResolution = new(750f, 1334f);

    /// <summary>
    /// A pointer distance in screen pixels as pixels of the reference screen, each axis by its own
    /// side, so the same share of any window measures the same.
    /// </summary>
    public static Vector2 ToReferencePixels(Vector2 screenPixels, float screenWidth, float screenHeight)
        => new(screenPixels.X * ReferenceResolution.X / MathF.Max(1f, screenWidth), screenPixels.Y * ReferenceResolution.Y / MathF.Max(1f, screenHeight));

    static string? _language;
    static bool _firstGetLanguage = true;
    static float _ratio;
    static bool _firstGetRatio = true;
    static Vector2 _canvasSize;

    /// <summary>The device's system language, read once.</summary>
    public static string Language
    {
        get
        {
            if (_firstGetLanguage)
            {
                _language = World.Current.Platform.SystemLanguage;
                _firstGetLanguage = false;
            }
            return _language ?? "";
        }
    }

    /// <summary>Screen height over width, read once.</summary>
    public static float Ratio
    {
        get
        {
            if (_firstGetRatio)
            {
                _ratio = (float)Screen.Height / Screen.Width;
                _firstGetRatio = false;
            }
            return _ratio;
        }
    }

    /// <summary>
    /// The size of the scene's first UI canvas, canvas units; measured until it is laid out (10 or
    /// more wide), then cached. Without a canvas it stays (0, 0).
    /// </summary>
    public static Vector2 CanvasSize
    {
        get
        {
            if (_canvasSize.X < 10f)
            {
                var canvas = Canvas.FindFirst();
                if (canvas is null) Log.Warning("[QuilloToolkit] no UI canvas in the scene to measure");
                else _canvasSize = canvas.RectTransform.Size;
            }
            return _canvasSize;
        }
    }

    /// <summary>A new overlay canvas "StandardCanvas" scaled to the portrait reference layout, receiving pointer events.</summary>
    public static Canvas CreateSimpleStandardCanvas()
    {
        var o = new SceneObject("StandardCanvas");
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        o.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>Screen pixels to a position relative to the canvas centre; z is ignored.</summary>
    public static Vector2 ScreenToAnchorPos(Vector3 screenPos, Vector2? canvasSize = null)
    {
        var size = canvasSize ?? CanvasSize;
        float w = Screen.Width, h = Screen.Height;
        return new Vector2((screenPos.X - 0.5f * w) / w * size.X, (screenPos.Y - 0.5f * h) / h * size.Y);
    }

    /// <summary>A world point to a position relative to the canvas centre, through <paramref name="mainCamera"/> (the main camera when none).</summary>
    public static Vector2 WorldToAnchorPos(Vector3 worldPos, Camera? mainCamera = null, Vector2? canvasSize = null)
    {
        var camera = mainCamera ?? Camera.Main;
        if (camera is null)
        {
            Log.Warning("[QuilloToolkit] no camera to convert a world point");
            return Vector2.Zero;
        }
        var screen = camera.WorldToScreenPoint(worldPos);
        return ScreenToAnchorPos(new Vector3(screen.X, screen.Y, 0f), canvasSize);
    }

    /// <summary>The world point under the pointer, <paramref name="offsetZ"/> in front of the camera.</summary>
    public static Vector3 GetMouseWorldPoint(float offsetZ, Camera? mainCamera = null)
    {
        var camera = mainCamera ?? Camera.Main;
        if (camera is null)
        {
            Log.Warning("[QuilloToolkit] no camera to find the pointer's world point");
            return Vector3.Zero;
        }
        var p = Input.PointerPosition;
        return camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, offsetZ));
    }

    /// <summary>The quadratic Bézier point at <paramref name="t"/> (not clamped).</summary>
    public static Vector3 GetBezierPos(float t, Vector3 start, Vector3 center, Vector3 end)
    {
        float u = 1f - t;
        return u * u * start + 2f * t * u * center + t * t * end;
    }

    /// <summary>
    /// The index of level number <paramref name="levelNumber"/> (from 1) in a sequence that plays every
    /// level once, then loops over the levels from <paramref name="loopStartIndex"/> on. A sequence
    /// that cannot loop (no levels, or a loop start outside it) warns and gives 0.
    /// </summary>
    public static int GetCurrentLevelIndex(int levelNumber, int levelLength, int loopStartIndex)
    {
        if (levelLength <= 0)
        {
            Log.Warning($"[QuilloToolkit] level index asked of an empty sequence ({levelLength} levels)");
            return 0;
        }
        if (levelNumber <= levelLength) return (levelNumber - 1) % levelLength;
        if (loopStartIndex < 0 || loopStartIndex >= levelLength)
        {
            Log.Warning($"[QuilloToolkit] loop start {loopStartIndex} lies outside {levelLength} levels");
            return 0;
        }
        return loopStartIndex + (int)(((long)levelNumber - levelLength - 1) % (levelLength - loopStartIndex));
    }

    /// <summary>An angle folded to above −180: a value over 180 loses a turn.</summary>
    public static float FormatAngle(float value) => value > 180f ? value - 360f : value;

    /// <summary>
    /// <paramref name="originValue"/>, clamped to the origin interval, mapped linearly onto the target
    /// interval. An empty origin interval warns and gives the target's start.
    /// </summary>
    public static float GetFloatMapping(Vector2 originInterval, Vector2 targetInterval, float originValue)
    {
        float span = originInterval.Y - originInterval.X;
        if (span == 0f)
        {
            Log.Warning($"[QuilloToolkit] cannot map from the empty interval ({originInterval.X}, {originInterval.Y})");
            return targetInterval.X;
        }
        float lo = MathF.Min(originInterval.X, originInterval.Y), hi = MathF.Max(originInterval.X, originInterval.Y);
        float clamped = Math.Clamp(originValue, lo, hi);
        return targetInterval.X + (targetInterval.Y - targetInterval.X) / span * (clamped - originInterval.X);
    }

    /// <summary>Appends the full path of every file under <paramref name="directoryPath"/>, a directory's files before its subdirectories'.</summary>
    public static void GetAllFilePath(string directoryPath, ref List<string>? paths)
    {
        paths ??= [];
        foreach (var file in Directory.EnumerateFiles(directoryPath)) paths.Add(Path.GetFullPath(file));
        foreach (var dir in Directory.EnumerateDirectories(directoryPath)) GetAllFilePath(dir, ref paths);
    }

    /// <summary>There is no store to rate the game in on a desktop.</summary>
    public static void RequestInAppRate() { }

    /// <summary>Forgets the cached language, ratio and canvas size (a fresh program start).</summary>
    internal static void ResetCache()
    {
        _language = null;
        _firstGetLanguage = true;
        _ratio = 0f;
        _firstGetRatio = true;
        _canvasSize = Vector2.Zero;
    }
}
