using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>The character's own shapes: tapered limbs and strands, eyeballs and the hair cap.</summary>
public static class CharacterMeshes
{
    /// <summary>
    /// A tapered capsule from the origin down to (0, -<paramref name="length"/>, 0): a sphere of
    /// <paramref name="topRadius"/> round the origin joined to one of <paramref name="bottomRadius"/>
    /// round the far end, so two limbs meeting at a joint cover it whatever the bend.
    /// </summary>
    /// <param name="openTop">
    /// Leave out the upper half of the top sphere, for a segment that hangs from the end of one of
    /// the same radius: the sphere at that one's end already covers the joint, and the half left
    /// out only ever lies inside it or inside the segment above.
    /// </param>
    public static Mesh Limb(float length, float topRadius, float bottomRadius, Color color, int segments = 14, int capRings = 5, bool openTop = false)
        => MeshDetail.Attach(BuildLimb(length, topRadius, bottomRadius, color, segments, capRings, openTop), MathF.Max(topRadius, bottomRadius), segments,
            n => BuildLimb(length, topRadius, bottomRadius, color, n, MeshDetail.Scaled(capRings, n, segments, 1), openTop));

    static Mesh BuildLimb(float length, float topRadius, float bottomRadius, Color color, int segments, int capRings, bool openTop)
    {
        var b = new MeshBuilder();
        int rows = capRings * 2 + 1;
        int first = openTop ? capRings : 0;
        for (int r = first; r <= rows; r++)
        {
            bool top = r <= capRings;
            int ring = top ? r : r - 1;
            float polar = MathF.PI * ring / (capRings * 2); // 0 at the top, pi at the bottom
            float radius = top ? topRadius : bottomRadius;
            float centre = top ? 0f : -length;
            float y = MathF.Cos(polar), across = MathF.Sin(polar);
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(a) * across, y, MathF.Sin(a) * across);
                b.Vertex(new Vector3(0, centre, 0) + n * radius, n, color);
            }
        }
        b.Grid(rows - first, segments);
        return b.Build("Limb");
    }

    /// <summary>
    /// An eyeball looking along +Z: white, an iris and a pupil, with rings round the gaze axis so
    /// the iris edge stays round. Small on screen it draws with fewer segments round the gaze axis
    /// (the rings stay: they are the iris's and the pupil's edges).
    /// </summary>
    public static Mesh Eyeball(float radius, Color white, Color iris, Color pupil, int segments = 20)
        => MeshDetail.Attach(BuildEyeball(radius, white, iris, pupil, segments), radius, segments, n => BuildEyeball(radius, white, iris, pupil, n));

    static Mesh BuildEyeball(float radius, Color white, Color iris, Color pupil, int segments)
    {
        // Polar angles from the gaze axis; repeated angles make hard colour edges.
        ReadOnlySpan<float> angles = [0f, 9f, 17f, 17f, 26f, 35f, 42f, 42f, 60f, 80f, 100f, 125f, 150f, 180f];
        var b = new MeshBuilder();
        for (int r = 0; r < angles.Length; r++)
        {
            float polar = angles[r] * MathEx.Deg2Rad;
            bool pupilRow = r <= 2, irisRow = r > 2 && r <= 6;
            var color = pupilRow ? pupil : irisRow ? Color.Lerp(iris, pupil, r == 3 ? 0.35f : 0f) : white;
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(a) * MathF.Sin(polar), MathF.Sin(a) * MathF.Sin(polar), MathF.Cos(polar));
                b.Vertex(n * radius, n, color);
            }
        }
        b.Grid(angles.Length - 1, segments);
        return b.Build("Eyeball");
    }

    /// <summary>
    /// Hair over the top and back of a head of <paramref name="radius"/> centred on the origin,
    /// reaching down to <paramref name="frontLine"/> degrees from the crown over the face and
    /// <paramref name="backLine"/> degrees at the nape. Small on screen it draws with fewer rings
    /// and segments, but never fewer segments than keep the hairline's scallops.
    /// </summary>
    public static Mesh HairCap(float radius, float frontLine, float backLine, Color color, int segments = 28, int rings = 10)
        => MeshDetail.Attach(BuildHairCap(radius, frontLine, backLine, color, segments, rings), radius, segments,
            n => BuildHairCap(radius, frontLine, backLine, color, Math.Max(n, MinCapSegments), MeshDetail.Scaled(rings, n, segments, 3)));

    // Two samples of each of the hairline's nine scallops.
    const int MinCapSegments = 18;

    static Mesh BuildHairCap(float radius, float frontLine, float backLine, Color color, int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = MathF.Tau * s / segments; // 0 over the face (+Z)
                float line = frontLine + (backLine - frontLine) * (1f - MathF.Cos(azimuth)) * 0.5f;
                // A few scallops at the hairline read as locks rather than a helmet edge.
                if (r == rings) line += 5f * MathF.Cos(azimuth * 9f);
                float polar = v * line * MathEx.Deg2Rad;
                var n = new Vector3(MathF.Sin(azimuth) * MathF.Sin(polar), MathF.Cos(polar), MathF.Cos(azimuth) * MathF.Sin(polar));
                b.Vertex(n * radius, n, color);
            }
        }
        b.Grid(rings, segments);
        return b.Build("HairCap");
    }

    /// <summary>A round, flat-ish disc lying in the XY plane and facing +Z (badges, patches).</summary>
    public static Mesh Disc(float radius, float thickness, Color color, int segments = 16)
    {
        var b = new MeshBuilder();
        int front = b.Vertex(new Vector3(0, 0, thickness * 0.5f), Vector3.UnitZ, color);
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            b.Vertex(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, thickness * 0.5f), Vector3.UnitZ, color);
        }
        for (int s = 0; s < segments; s++) b.Triangle(front, front + 1 + s, front + 2 + s);
        int rim = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            b.Vertex(n * radius + new Vector3(0, 0, thickness * 0.5f), n, color);
            b.Vertex(n * radius - new Vector3(0, 0, thickness * 0.5f), n, color);
        }
        for (int s = 0; s < segments; s++) b.Quad(rim + 2 * s, rim + 2 * s + 2, rim + 2 * s + 3, rim + 2 * s + 1);
        return b.Build("Disc");
    }
}
