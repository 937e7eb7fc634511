using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// Procedural primitives for the low-poly art: every mesh is centred on its origin, has normals,
/// UVs, vertex colours and bounds, and winds its triangles clockwise seen from outside.
/// Sizes follow the usual editor primitives (a unit box, a sphere of diameter 1, a capsule and a
/// cylinder 2 high with radius 0.5).
/// </summary>
public static class Meshes
{
    public static Mesh Box(Vector3? size = null, Color? color = null)
    {
        var s = (size ?? Vector3.One) * 0.5f;
        var b = new MeshBuilder(color);
        // One quad per face: normal, then the face's right and up axes seen from outside.
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, s);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, s);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, s);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, s);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, s);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, s);
        return b.Build("Box");
    }

    static void Face(MeshBuilder b, Vector3 n, Vector3 right, Vector3 up, Vector3 half)
    {
        var c = n * half;
        var r = right * half;
        var u = up * half;
        int i0 = b.Vertex(c - r - u, n, new Vector2(0, 0));
        int i1 = b.Vertex(c + r - u, n, new Vector2(1, 0));
        int i2 = b.Vertex(c + r + u, n, new Vector2(1, 1));
        int i3 = b.Vertex(c - r + u, n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
    }

    /// <summary>A flat square in the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1, Color? color = null)
    {
        int n = Math.Max(1, subdivisions);
        var b = new MeshBuilder(color);
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float u = x / (float)n, v = z / (float)n;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                b.Quad(i, i + 1, i + n + 2, i + n + 1);
            }
        return b.Build("Plane");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, Color? color = null)
        => MeshDetail.Attach(BuildSphere(radius, segments, rings, color), radius, segments,
            n => BuildSphere(radius, n, MeshDetail.Scaled(rings, n, segments, 3), color));

    static Mesh BuildSphere(float radius, int segments, int rings, Color? color)
    {
        var b = new MeshBuilder(color);
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = MathF.PI * v; // 0 at the bottom pole
            float y = -MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Cos(theta) * ring, y, MathF.Sin(theta) * ring);
                b.Vertex(n * radius, n, new Vector2(u, v));
            }
        }
        b.Grid(rings, segments);
        return b.Build("Sphere");
    }

    /// <summary>A cylinder of <paramref name="height"/> along Y with hemispherical ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8, Color? color = null)
        => MeshDetail.Attach(BuildCapsule(radius, height, segments, capRings, color), radius, segments,
            n => BuildCapsule(radius, height, n, MeshDetail.Scaled(capRings, n, segments, 1), color));

    static Mesh BuildCapsule(float radius, float height, int segments, int capRings, Color? color)
    {
        var b = new MeshBuilder(color);
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rows = capRings * 2 + 1; // bottom cap rings, the straight part, top cap rings
        for (int r = 0; r <= rows; r++)
        {
            // Latitude on the sphere; the middle row is repeated at the equator to make the straight part.
            int capRow = r <= capRings ? r : r - 1;
            float phi = MathF.PI * capRow / (capRings * 2);
            float y = -MathF.Cos(phi), ring = MathF.Sin(phi);
            float offset = r <= capRings ? -half : half;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Cos(theta) * ring, y, MathF.Sin(theta) * ring);
                var p = n * radius + new Vector3(0, offset, 0);
                b.Vertex(p, n, new Vector2(u, (p.Y + height * 0.5f) / MathF.Max(1e-6f, height)));
            }
        }
        b.Grid(rows, segments);
        return b.Build("Capsule");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, Color? color = null)
        => Frustum("Cylinder", radius, radius, height, segments, color);

    /// <summary>A cone standing on the XZ plane's origin level, apex up at <paramref name="height"/> / 2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, Color? color = null)
        => Frustum("Cone", radius, 0f, height, segments, color);

    static Mesh Frustum(string name, float bottomRadius, float topRadius, float height, int segments, Color? color)
        => MeshDetail.Attach(BuildFrustum(name, bottomRadius, topRadius, height, segments, color), MathF.Max(bottomRadius, topRadius), segments,
            n => BuildFrustum(name, bottomRadius, topRadius, height, n, color));

    static Mesh BuildFrustum(string name, float bottomRadius, float topRadius, float height, int segments, Color? color)
    {
        var b = new MeshBuilder(color);
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        // Side normals lean by the slope so cones shade smoothly.
        float slope = (bottomRadius - topRadius) / MathF.Max(1e-6f, height);
        for (int row = 0; row <= 1; row++)
        {
            float radius = row == 0 ? bottomRadius : topRadius;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.Tau;
                var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                b.Vertex(dir * radius + new Vector3(0, row == 0 ? -h : h, 0), n, new Vector2(u, row));
            }
        }
        b.Grid(1, segments);
        Cap(b, bottomRadius, -h, -Vector3.UnitY, segments);
        if (topRadius > 0f) Cap(b, topRadius, h, Vector3.UnitY, segments);
        return b.Build(name);
    }

    static void Cap(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float theta = s / (float)segments * MathF.Tau;
            float c = MathF.Cos(theta), si = MathF.Sin(theta);
            b.Vertex(new Vector3(c * radius, y, si * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + si * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
    }

    /// <summary>A ring in the XZ plane: <paramref name="radius"/> to the tube's centre, <paramref name="tubeRadius"/> across.</summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.2f, int segments = 32, int sides = 12, Color? color = null)
        => MeshDetail.Attach(BuildTorus(radius, tubeRadius, segments, sides, color), radius + tubeRadius, segments,
            n => BuildTorus(radius, tubeRadius, n, TubeSides(radius, tubeRadius, n, sides), color));

    // The tube, being thinner than the ring, needs its own count: what the ring's count allows for a circle of the tube's size.
    static int TubeSides(float radius, float tubeRadius, int segments, int sides)
        => Math.Min(sides, Math.Max(3, MeshDetail.SegmentsFor(MeshDetail.RadiusPixelsFor(segments) * tubeRadius / (radius + tubeRadius))));

    static Mesh BuildTorus(float radius, float tubeRadius, int segments, int sides, Color? color)
    {
        var b = new MeshBuilder(color);
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        for (int i = 0; i <= segments; i++)
        {
            float u = i / (float)segments;
            float theta = u * MathF.Tau;
            var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            for (int j = 0; j <= sides; j++)
            {
                float v = j / (float)sides;
                float phi = v * MathF.Tau;
                var n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                b.Vertex(dir * radius + n * tubeRadius, n, new Vector2(u, v));
            }
        }
        b.Grid(segments, sides);
        return b.Build("Torus");
    }

    /// <summary>
    /// A box whose edges and corners are rounded by <paramref name="cornerRadius"/>: each face turns
    /// its edges half of the way round, through 45°, in <paramref name="cornerSegments"/> steps.
    /// </summary>
    public static Mesh RoundedBox(Vector3? size = null, float cornerRadius = 0.1f, int cornerSegments = 4, Color? color = null)
    {
        int steps = Math.Max(1, cornerSegments);
        var half = (size ?? Vector3.One) * 0.5f;
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        // Coarser levels that come out with the same steps share one build (the full one among them).
        var bySteps = new Dictionary<int, (Mesh Mesh, int Segments)>();
        (Mesh Mesh, int Segments) Build(int s)
        {
            if (bySteps.TryGetValue(s, out var built)) return built;
            var mesh = BuildRoundedBox(size, cornerRadius, s, color);
            return bySteps[s] = (mesh, CurveSegments(mesh));
        }
        var full = Build(steps);
        return MeshDetail.Attach(full.Mesh, r, full.Segments, n =>
        {
            int s = 1;
            while (s < steps && Build(s).Segments < n) s++;
            return Build(s).Mesh;
        });
    }

    /// <summary>
    /// How many segments round a circle keep as close to it as <paramref name="mesh"/>'s facets keep to
    /// its curve: from the widest turn between the normals at the two ends of an edge. A rounded box's
    /// steps are even across each face, so they turn widest next to the flat part, and most at a corner.
    /// </summary>
    static int CurveSegments(Mesh mesh)
    {
        var normals = mesh.Normals;
        var t = mesh.Triangles;
        float leastCos = 1f;
        for (int i = 0; i < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
                leastCos = MathF.Min(leastCos, Vector3.Dot(normals[t[i + e]], normals[t[i + (e + 1) % 3]]));
        double widest = Math.Acos(Math.Clamp(leastCos, -1f, 1f));
        return widest > 0 ? (int)(Math.Tau / widest + 1e-4) : int.MaxValue;
    }

    static Mesh BuildRoundedBox(Vector3? size, float cornerRadius, int cornerSegments, Color? color)
    {
        var half = (size ?? Vector3.One) * 0.5f;
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(r);
        int n = Math.Max(1, cornerSegments);
        var b = new MeshBuilder(color);
        // Each face is a grid on the sharp box; a grid point is pulled onto the sphere of radius r
        // around its nearest point of the inner box, so faces stay flat and edges turn round.
        RoundedFace(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, half, inner, r, n);
        RoundedFace(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, half, inner, r, n);
        RoundedFace(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, half, inner, r, n);
        RoundedFace(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, half, inner, r, n);
        RoundedFace(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, half, inner, r, n);
        RoundedFace(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, half, inner, r, n);
        return b.Build("RoundedBox");
    }

    static void RoundedFace(MeshBuilder b, Vector3 normal, Vector3 right, Vector3 up, Vector3 half, Vector3 inner, float radius, int n)
    {
        int count = 2 * n + 2;
        float hr = Vector3.Dot(Vector3.Abs(right), half), ir = Vector3.Dot(Vector3.Abs(right), inner);
        float hu = Vector3.Dot(Vector3.Abs(up), half), iu = Vector3.Dot(Vector3.Abs(up), inner);
        int first = b.VertexCount;
        for (int j = 0; j < count; j++)
            for (int i = 0; i < count; i++)
            {
                float x = Sample(i, n, hr, ir), y = Sample(j, n, hu, iu);
                var sharp = normal * half + right * x + up * y;
                var core = Vector3.Clamp(sharp, -inner, inner);
                var dir = sharp - core;
                var nrm = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : normal;
                b.Vertex(core + nrm * radius, nrm, new Vector2((x + hr) / (2f * hr), (y + hu) / (2f * hu)));
            }
        for (int j = 0; j + 1 < count; j++)
            for (int i = 0; i + 1 < count; i++)
            {
                int a = first + j * count + i;
                b.Quad(a, a + 1, a + count + 1, a + count);
            }
    }

    // Grid coordinate k of 2n + 2 along an axis: n steps over the round band at each end, one flat span between.
    static float Sample(int k, int n, float half, float inner)
        => k <= n ? -half + (half - inner) * k / n : inner + (half - inner) * (k - n - 1) / n;

}
