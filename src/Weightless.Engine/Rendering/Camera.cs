using System.Numerics;

namespace Weightless.Engine;

public enum CameraClearFlags { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>
/// The extra textures a camera asks the renderer for, so its image effects can read them:
/// the depth of every pixel, and (with <see cref="DepthNormals"/>) its view-space normal too.
/// </summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
}

/// <summary>A texture a camera can draw into instead of the screen.</summary>
public sealed class RenderTexture(int width, int height) : Asset
{
    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);

    /// <summary>Bumped when a camera has drawn into it; readers compare it.</summary>
    public int Version { get; internal set; }

    /// <summary>The renderer marks a drawing into this texture.</summary>
    public void MarkDrawn() => Version++;

    /// <summary>The pixels of <paramref name="rect"/> (bottom-left origin) as last drawn, or null without a renderer.</summary>
    public Texture2D? ReadPixels(Rect rect) => Graphics.Current.ReadPixels(this, rect);
}

/// <summary>
/// A perspective camera looking along its transform's +Z. The conversions here are the single
/// source of truth for projection: the renderer draws with <see cref="ViewMatrix"/> and
/// <see cref="ProjectionMatrix"/> (flipping Z once for the GPU), so a world point lands on the
/// pixel <see cref="WorldToScreenPoint"/> names. Screen points have their origin at the
/// bottom-left; their z is the distance along the camera's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public float Depth;
    public int CullingMask = Layers.AllMask;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = new(0.05f, 0.06f, 0.12f);

    /// <summary>The part of the screen the camera draws into, in viewport units.</summary>
    public Rect ViewportRect = Rect.Unit;

    public RenderTexture? TargetTexture;

    /// <summary>
    /// The depth (and normals) textures the renderer gives this camera's image effects; without a
    /// request they read every pixel as far away, with no normal.
    /// </summary>
    public DepthTextureMode DepthTextureMode;

    /// <summary>Every enabled camera of the current world, in enable order.</summary>
    public static IReadOnlyList<Camera> All => World.Current.Cameras;

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth.</summary>
    public static Camera? Main => World.Current.MainCamera;

    protected override void OnEnable() => World.Cameras.Add(this);
    protected override void OnDisable() => World.Cameras.Remove(this);

    /// <summary>The pixel rectangle the camera draws into (on its target texture or the screen).</summary>
    public Rect PixelRect
    {
        get
        {
            float w, h;
            if (TargetTexture is not null)
            {
                w = TargetTexture.Width;
                h = TargetTexture.Height;
            }
            else
            {
                w = World.Platform.ScreenWidth;
                h = World.Platform.ScreenHeight;
            }
            var r = ViewportRect;
            return new Rect(r.X * w, r.Y * h, MathF.Max(1f, r.Width * w), MathF.Max(1f, r.Height * h));
        }
    }

    public float PixelWidth => PixelRect.Width;
    public float PixelHeight => PixelRect.Height;
    public float Aspect => PixelRect.Width / PixelRect.Height;

    /// <summary>World to camera space (left-handed, +Z forward); scale of the camera's transform is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space, left-handed, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    public Matrix4x4 ProjectionFor(float aspect)
    {
        float near = MathF.Max(1e-4f, NearClipPlane);
        float far = MathF.Max(near * 1.001f, FarClipPlane);
        float fov = Math.Clamp(FieldOfView, 0.01f, 179f) * MathEx.Deg2Rad;
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, aspect, near, far);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * MathEx.Deg2Rad * 0.5f);
        float z = viewport.Z;
        var local = new Vector3((viewport.X * 2f - 1f) * z * tanHalf * Aspect, (viewport.Y * 2f - 1f) * z * tanHalf, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>Draws this camera now into its target texture (false without a renderer).</summary>
    public bool Render() => World.GetSystem<Graphics>().Render(this);

    public Ray ViewportPointToRay(Vector2 viewport) => ScreenPointToRay(new Vector2(ViewportToScreenPoint(new Vector3(viewport, 0f)).X, ViewportToScreenPoint(new Vector3(viewport, 0f)).Y));
}
