using System.Numerics;
using Raylib_cs;
using Weightless.Desktop.Rendering;
using Weightless.Engine;

namespace Weightless.Desktop.UI;

/// <summary>
/// Draws the world's canvases through the scene renderer's hooks: each screen-space-camera canvas
/// after its camera's 3D content, with that camera's matrices (so it lands where the camera's
/// conversions say), and the overlay canvases in the 2D pass after all cameras, lowest sorting
/// order first. It also gives labels their TrueType fonts. It only reads the scene.
/// </summary>
public sealed class CanvasDrawer : IDisposable
{
    readonly SceneRenderer _renderer;
    readonly CanvasRegistry _canvases;
    readonly UiTextures _textures = new();
    readonly Dictionary<Canvas, UiMesh> _meshes = [];
    readonly IUiFontSource _previousFonts;

    public CanvasDrawer(World world, SceneRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(renderer);
        _renderer = renderer;
        _canvases = world.GetSystem<CanvasRegistry>();
        _previousFonts = _canvases.Fonts;
        _canvases.Fonts = new TrueTypeFonts(world.Log);
        renderer.AfterCameraDrawn += DrawCameraCanvases;
        renderer.OverlayPass += DrawOverlayCanvases;
    }

    void DrawCameraCanvases(Camera camera)
    {
        var ordered = _canvases.TopmostFirst();
        bool any = false;
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var canvas = ordered[i];
            if (canvas.EventCamera != camera) continue;
            if (!any)
            {
                // The canvas lies over what its camera drew, in hierarchy order, both faces.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            DrawMesh(MeshFor(canvas), flipToHeight: 0, CanvasToPixels(camera));
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawOverlayCanvases()
    {
        var ordered = _canvases.TopmostFirst();
        int height = _renderer.ScreenHeight;
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var canvas = ordered[i];
            if (canvas.EventCamera is not null) continue;
            DrawMesh(MeshFor(canvas), flipToHeight: height, Matrix4x4.Identity);
        }
        Rlgl.DrawRenderBatchActive();
    }

    UiMesh MeshFor(Canvas canvas)
    {
        if (!_meshes.TryGetValue(canvas, out var mesh))
        {
            mesh = new UiMesh();
            _meshes[canvas] = mesh;
        }
        _canvases.Build(canvas, mesh);
        return mesh;
    }

    /// <summary>World space to the window's pixels (x right, y up), through the camera's view and projection.</summary>
    static Matrix4x4 CanvasToPixels(Camera camera)
    {
        var rect = camera.PixelRect;
        var toViewport = Matrix4x4.CreateScale(rect.Width * 0.5f, rect.Height * 0.5f, 1f) * Matrix4x4.CreateTranslation(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f, 0f);
        return camera.ViewMatrix * camera.ProjectionMatrix * toViewport;
    }

    // Overlay canvases give bottom-left screen pixels; the 2D pass counts rows from the top.
    void DrawMesh(UiMesh mesh, int flipToHeight, in Matrix4x4 toPixels)
    {
        var vertices = mesh.Vertices;
        foreach (var batch in mesh.Batches)
        {
            // Texture before Begin, in quads: the order rlgl keeps the texture for.
            Rlgl.SetTexture(_textures.Get(batch.Texture, vertices.Slice(batch.FirstVertex, batch.VertexCount), toPixels));
            Rlgl.Begin(DrawMode.Quads);
            int end = batch.FirstVertex + batch.VertexCount;
            for (int i = batch.FirstVertex; i < end; i++)
            {
                ref readonly var v = ref vertices[i];
                var (r, g, b, a) = v.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                if (flipToHeight > 0) Rlgl.Vertex3f(v.Position.X, flipToHeight - v.Position.Y, 0f);
                else Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        _renderer.AfterCameraDrawn -= DrawCameraCanvases;
        _renderer.OverlayPass -= DrawOverlayCanvases;
        _canvases.Fonts = _previousFonts;
        _textures.Dispose();
        _meshes.Clear();
    }
}
