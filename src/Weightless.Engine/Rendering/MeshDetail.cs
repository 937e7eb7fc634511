namespace Weightless.Engine;

/// <summary>
/// Lets a round procedural mesh be drawn with fewer facets when it is small on screen: a sphere a
/// few pixels wide needs a few dozen triangles, not hundreds. The renderer asks
/// <see cref="Mesh.ForScale"/> with how many pixels one mesh unit covers where the mesh is drawn;
/// the shape is rebuilt with just enough segments round its largest curve that no facet strays
/// more than <see cref="PixelTolerance"/> from the true outline (never more than it was built
/// with). The first ask builds every coarser level at once and keeps them, so a figure walking
/// nearer and further later on only picks among meshes already made. A mesh with blend shapes
/// gets its levels only when its build gives every level the same blend shapes (one offset per
/// vertex of that level), so a weight means the same at every level; a mesh edited after it was
/// built, or one whose blend shapes its levels lack, always draws as it is.
/// </summary>
public sealed class MeshDetail
{
    /// <summary>
    /// How far, in pixels, a facet's edge may fall inside the curve it stands for. A whole pixel:
    /// side by side with half a pixel the pictures cannot be told apart, and it takes a third of
    /// the moving triangles away, which software OpenGL sets up one by one on the game's thread.
    /// </summary>
    public const float PixelTolerance = 1f;

    /// <summary>
    /// The fewest segments a rebuilt shape gets round its largest curve: four keep within the
    /// tolerance of a circle up to 3.4 pixels in radius (a distant figure's limbs and locks).
    /// </summary>
    public const int MinSegments = 4;

    readonly Mesh _full;
    readonly int _fullVersion;
    readonly float _radius;
    readonly int _fullSegments;
    readonly Func<int, Mesh> _build;
    // Index: segments round the largest curve; filled at the steps below the full count.
    readonly Mesh?[] _bySegments;
    Mesh[]? _levels;
    // How many blend shapes every level carries, each with an offset per vertex (-1: they differ).
    int _levelShapes;

    /// <param name="full">The mesh as built.</param>
    /// <param name="radius">Its largest curve's radius, mesh units.</param>
    /// <param name="segments">The segments it was built with round that curve.</param>
    /// <param name="build">
    /// Builds the same shape with this many segments round that curve (other counts in proportion). It
    /// may give a mesh it gave before, or the full one, when no coarser build keeps that close to the curve.
    /// </param>
    MeshDetail(Mesh full, float radius, int segments, Func<int, Mesh> build)
    {
        _full = full;
        _fullVersion = full.Version;
        _radius = radius;
        _fullSegments = segments;
        _build = build;
        _bySegments = new Mesh?[segments + 1];
    }

    /// <summary>Gives <paramref name="mesh"/> a detail that rebuilds it with <paramref name="build"/>; returns the mesh.</summary>
    public static Mesh Attach(Mesh mesh, float radius, int segments, Func<int, Mesh> build)
    {
        if (segments > MinSegments && radius > 0f) mesh.Detail = new MeshDetail(mesh, radius, segments, build);
        return mesh;
    }

    /// <summary>
    /// Segments round a circle of <paramref name="radiusPixels"/> so that each facet's edge lies within
    /// <see cref="PixelTolerance"/> of it (the sagitta r·(1 − cos(π/n)) at most the tolerance).
    /// </summary>
    public static int SegmentsFor(float radiusPixels)
    {
        if (!(radiusPixels > PixelTolerance)) return MinSegments;
        if (radiusPixels > 1e5f) return int.MaxValue;
        double n = Math.PI / Math.Acos(1.0 - PixelTolerance / radiusPixels);
        return Math.Max(MinSegments, (int)Math.Ceiling(n));
    }

    /// <summary>The largest circle, in pixels, that <paramref name="segments"/> segments draw within the tolerance.</summary>
    public static float RadiusPixelsFor(int segments) => PixelTolerance / (1f - MathF.Cos(MathF.PI / Math.Max(3, segments)));

    /// <summary>A count scaled from one the shape was built with, kept at least <paramref name="least"/>.</summary>
    public static int Scaled(int count, int segments, int fullSegments, int least)
        => Math.Max(least, (int)MathF.Round(count * segments / (float)fullSegments));

    // Counts come in a few steps, each finer than needed, so a shape drifting nearer or further
    // is rebuilt a handful of times in all, not at every pixel of size.
    static ReadOnlySpan<int> Steps => [4, 6, 8, 10, 12, 16, 20, 24, 32, 40, 48, 64];

    static int Step(int needed)
    {
        foreach (int s in Steps)
            if (s >= needed) return s;
        return int.MaxValue;
    }

    /// <summary>The mesh to draw when one mesh unit covers <paramref name="pixelsPerUnit"/> pixels.</summary>
    internal Mesh For(float pixelsPerUnit)
    {
        if (!LevelsApply()) return _full;
        int needed = Step(SegmentsFor(_radius * pixelsPerUnit));
        return needed >= _fullSegments ? _full : _bySegments[needed]!;
    }

    /// <summary>Every coarser build <see cref="For"/> may give, coarsest first (none once the mesh has been edited).</summary>
    public ReadOnlySpan<Mesh> Levels => LevelsApply() ? _levels! : default;

    /// <summary>Whether the coarser builds stand for the mesh as it is now: it is unedited, and its levels carry the same number of blend shapes.</summary>
    bool LevelsApply()
    {
        if (_full.Version != _fullVersion) return false;
        BuildLevels();
        return _full.BlendShapes.Count == _levelShapes;
    }

    void BuildLevels()
    {
        if (_levels is not null) return;
        int count = 0;
        foreach (int s in Steps)
            if (s < _fullSegments) count++;
        _levels = new Mesh[count];
        for (int i = 0; i < count; i++)
        {
            int segments = Steps[i];
            var mesh = _build(segments);
            mesh.Name = _full.Name;
            _bySegments[segments] = mesh;
            _levels[i] = mesh;
        }
        _levelShapes = ShapesOf(_levels[0]); // Attach leaves at least the coarsest step below the full count
        foreach (var level in _levels)
            if (ShapesOf(level) != _levelShapes) _levelShapes = -1;
    }

    /// <summary>The mesh's blend-shape count, or -1 when one of them lacks an offset for each of its vertices.</summary>
    static int ShapesOf(Mesh mesh)
    {
        foreach (var shape in mesh.BlendShapes)
            if (shape.DeltaPositions.Length != mesh.VertexCount || shape.DeltaNormals is { } n && n.Length != mesh.VertexCount) return -1;
        return mesh.BlendShapes.Count;
    }
}
