using System.Numerics;

namespace Weightless.Engine;

/// <summary>One vertex of a canvas's triangles: world position, texture coordinate (0..1, bottom-left origin) and colour.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color Color;
}

/// <summary>A run of quads that share one texture (null: plain white): <see cref="VertexCount"/> / 4 quads from <see cref="FirstVertex"/>.</summary>
public readonly record struct UiBatch(Texture2D? Texture, int FirstVertex, int VertexCount);

/// <summary>
/// The quads one canvas draws this frame, four vertices each (bottom-left, top-left, top-right,
/// bottom-right; a triangle repeats its last corner), in world space, in drawing order, grouped
/// into runs of one texture. Buffers grow once and are reused, so a steady canvas allocates nothing.
/// </summary>
public sealed class UiMesh
{
    UiVertex[] _vertices = new UiVertex[256];
    UiBatch[] _batches = new UiBatch[16];
    int _vertexCount, _batchCount;
    Matrix4x4 _toWorld = Matrix4x4.Identity;
    Texture2D? _texture;
    bool _snap;

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<UiBatch> Batches => _batches.AsSpan(0, _batchCount);

    public void Clear()
    {
        _vertexCount = _batchCount = 0;
        _texture = null;
    }

    /// <summary>The element's local-to-world matrix for the shapes that follow.</summary>
    public void SetTransform(in Matrix4x4 localToWorld) => _toWorld = localToWorld;

    /// <summary>Round quads added with snapping onto whole world units (pixels, on an overlay canvas).</summary>
    public bool PixelSnap
    {
        get => _snap;
        set => _snap = value;
    }

    /// <summary>An axis-aligned quad in local space.</summary>
    public void AddQuad(Texture2D? texture, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, bool snap = false)
    {
        int v = BeginQuad(texture);
        var bl = Vector3.Transform(new Vector3(min.X, min.Y, 0f), _toWorld);
        var tl = Vector3.Transform(new Vector3(min.X, max.Y, 0f), _toWorld);
        var tr = Vector3.Transform(new Vector3(max.X, max.Y, 0f), _toWorld);
        var br = Vector3.Transform(new Vector3(max.X, min.Y, 0f), _toWorld);
        if (snap && _snap)
        {
            var shift = new Vector3(MathF.Round(bl.X) - bl.X, MathF.Round(bl.Y) - bl.Y, 0f);
            bl += shift; tl += shift; tr += shift; br += shift;
        }
        _vertices[v] = new UiVertex { Position = bl, Uv = uvMin, Color = color };
        _vertices[v + 1] = new UiVertex { Position = tl, Uv = new Vector2(uvMin.X, uvMax.Y), Color = color };
        _vertices[v + 2] = new UiVertex { Position = tr, Uv = uvMax, Color = color };
        _vertices[v + 3] = new UiVertex { Position = br, Uv = new Vector2(uvMax.X, uvMin.Y), Color = color };
    }

    /// <summary>A triangle in local space.</summary>
    public void AddTriangle(Texture2D? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color)
    {
        int v = BeginQuad(texture);
        _vertices[v] = new UiVertex { Position = Vector3.Transform(new Vector3(a, 0f), _toWorld), Uv = uvA, Color = color };
        _vertices[v + 1] = new UiVertex { Position = Vector3.Transform(new Vector3(b, 0f), _toWorld), Uv = uvB, Color = color };
        _vertices[v + 2] = new UiVertex { Position = Vector3.Transform(new Vector3(c, 0f), _toWorld), Uv = uvC, Color = color };
        _vertices[v + 3] = _vertices[v + 2];
    }

    int BeginQuad(Texture2D? texture)
    {
        if (_batchCount == 0 || texture != _texture)
        {
            if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
            _batches[_batchCount++] = new UiBatch(texture, _vertexCount, 0);
            _texture = texture;
        }
        if (_vertexCount + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        var last = _batches[_batchCount - 1];
        _batches[_batchCount - 1] = last with { VertexCount = last.VertexCount + 4 };
        int v = _vertexCount;
        _vertexCount += 4;
        return v;
    }
}
