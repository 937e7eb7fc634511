using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>
/// The character's head: a skin sphere with nose, blush, brows, a mouth and eyelids round the two
/// eyeballs, in one mesh whose blend shapes move lids, mouth and brows. Coordinates are relative to
/// the head sphere's centre; the face looks along +Z. Small on screen it draws with fewer segments
/// round the head, fewer columns and rows in the lids and fewer points along mouth, brows and
/// patches, each level with its own blend shapes; every feature keeps enough points to keep its
/// shape (the mouth's middle, the brows' arch, lids that still cover a closed eye).
/// </summary>
public static class FaceMesh
{
    /// <summary>Blend-shape indices of the face.</summary>
    public const int Smile = 0, Surprised = 1, EyesClosed = 2, WinkLeft = 3, Sad = 4, Pout = 5, Chew = 6;

    public static readonly string[] ShapeNames = ["Smile", "Surprised", "EyesClosed", "WinkLeft", "Sad", "Pout", "Chew"];

    /// <summary>Eyeball radius as a share of the head radius.</summary>
    public const float EyeScale = 0.24f;

    /// <summary>Where an eyeball sits, relative to the head's centre (side -1 left, +1 right).</summary>
    public static Vector3 EyeCentre(float headRadius, int side)
    {
        var dir = OnSphere(side * 0.36f, -0.04f);
        return dir * (headRadius - EyeScale * headRadius * 0.4f);
    }

    /// <summary>One expression: lid edges in degrees from the top (upper) or bottom (lower) of the eye; mouth and brows in head radii.</summary>
    record struct Pose(
        float UpperLeft, float UpperRight, float LowerLeft, float LowerRight,
        float MouthHalfWidth, float CornerLift, float OpenUp, float OpenDown,
        float BrowLift, float BrowTilt)
    {
        public static Pose Neutral => new(26f, 26f, 14f, 14f, 0.16f, 0.05f, 0.012f, 0.012f, 0f, 0f);
    }

    static Pose PoseFor(int shape)
    {
        var p = Pose.Neutral;
        return shape switch
        {
            Smile => p with { LowerLeft = 30f, LowerRight = 30f, MouthHalfWidth = 0.2f, CornerLift = 0.09f, OpenUp = 0.02f, OpenDown = 0.06f },
            Surprised => p with { UpperLeft = 10f, UpperRight = 10f, LowerLeft = 8f, LowerRight = 8f, MouthHalfWidth = 0.08f, CornerLift = 0f, OpenUp = 0.06f, OpenDown = 0.1f, BrowLift = 0.08f },
            EyesClosed => p with { UpperLeft = 100f, UpperRight = 100f, LowerLeft = 80f, LowerRight = 80f },
            WinkLeft => p with { UpperLeft = 100f, LowerLeft = 80f, CornerLift = 0.08f },
            Sad => p with { UpperLeft = 40f, UpperRight = 40f, CornerLift = -0.05f, BrowTilt = 0.07f },
            Pout => p with { MouthHalfWidth = 0.065f, CornerLift = 0f, OpenUp = 0.025f, OpenDown = 0.025f },
            Chew => p with { MouthHalfWidth = 0.13f, CornerLift = 0.02f, OpenUp = 0.06f, OpenDown = 0.15f },
            _ => p,
        };
    }

    /// <summary>Segments round the head sphere at full detail.</summary>
    public const int Segments = 28;

    /// <summary>How finely each part of the face is built.</summary>
    readonly record struct Resolution(
        int SphereSegments, int SphereRings, int PatchSegments, int BrowPoints, int MouthPoints,
        int LidColumns, int UpperLidRows, int LowerLidRows)
    {
        public static Resolution Full => new(Segments, 20, 12, 7, 11, 14, 4, 3);

        /// <summary>
        /// Every count in proportion to <paramref name="segments"/> round the head, down to what keeps
        /// each feature's shape: a middle point in mouth and brows (odd counts), a column straight ahead
        /// in the lids (even), and lid facets close enough to their shell that a closed lid still covers
        /// the eyeball beneath it (eight columns, two rows).
        /// </summary>
        public static Resolution For(int segments)
        {
            var full = Full;
            if (segments >= full.SphereSegments) return full;
            int Scaled(int count, int least) => MeshDetail.Scaled(count, segments, full.SphereSegments, least);
            return new(segments, Scaled(full.SphereRings, 4), Scaled(full.PatchSegments, 6),
                Scaled(full.BrowPoints, 5) | 1, Scaled(full.MouthPoints, 7) | 1,
                Scaled(full.LidColumns, 8) & ~1, Scaled(full.UpperLidRows, 2), Scaled(full.LowerLidRows, 2));
        }
    }

    public static Mesh Build(float radius, CharacterPalette palette)
        => MeshDetail.Attach(Build(radius, palette, Resolution.Full), radius, Segments, n => Build(radius, palette, Resolution.For(n)));

    static Mesh Build(float radius, CharacterPalette palette, Resolution detail)
    {
        var neutral = Generate(radius, Pose.Neutral, palette, detail);
        var mesh = neutral.Build("Face");
        for (int s = 0; s < ShapeNames.Length; s++)
        {
            var posed = Generate(radius, PoseFor(s), palette, detail).Positions;
            var delta = new Vector3[posed.Count];
            for (int i = 0; i < delta.Length; i++) delta[i] = posed[i] - mesh.Vertices[i];
            mesh.BlendShapes.Add(new BlendShape(ShapeNames[s], delta));
        }
        return mesh;
    }

    static MeshBuilder Generate(float r, Pose pose, CharacterPalette palette, Resolution detail)
    {
        var b = new MeshBuilder(keepCollapsed: true);
        SkinSphere(b, r, palette.Skin, detail.SphereSegments, detail.SphereRings);
        Patch(b, r, 0f, -0.2f, 0.07f, 1.035f, palette.SkinShade, bump: true, detail.PatchSegments);
        Patch(b, r, -0.52f, -0.3f, 0.11f, 1.006f, palette.Blush, bump: false, detail.PatchSegments);
        Patch(b, r, 0.52f, -0.3f, 0.11f, 1.006f, palette.Blush, bump: false, detail.PatchSegments);
        Brow(b, r, -1, pose, palette.Hair, detail.BrowPoints);
        Brow(b, r, 1, pose, palette.Hair, detail.BrowPoints);
        Mouth(b, r, pose, palette, detail.MouthPoints);
        Lids(b, r, -1, pose.UpperLeft, pose.LowerLeft, palette, detail);
        Lids(b, r, 1, pose.UpperRight, pose.LowerRight, palette, detail);
        return b;
    }

    /// <summary>The unit direction through the front of the head at (x, y) head radii.</summary>
    static Vector3 OnSphere(float x, float y)
    {
        float z = MathF.Sqrt(MathF.Max(0.05f, 1f - x * x - y * y));
        return Vector3.Normalize(new Vector3(x, y, z));
    }

    static void SkinSphere(MeshBuilder b, float r, Color skin, int segments, int rings)
    {
        int first = b.VertexCount;
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = MathF.PI * ring / rings;
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(a) * MathF.Sin(polar), MathF.Cos(polar), MathF.Cos(a) * MathF.Sin(polar));
                b.Vertex(n * r, n, skin);
            }
        }
        b.Grid(rings, segments, first: first);
    }

    /// <summary>A round patch on the face (blush), or a small bump (the nose).</summary>
    static void Patch(MeshBuilder b, float r, float x, float y, float size, float lift, Color color, bool bump, int segments)
    {
        var centreDir = OnSphere(x, y);
        int centre = b.Vertex(centreDir * r * (bump ? lift + 0.02f : lift), centreDir, color);
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var d = OnSphere(x + MathF.Cos(a) * size, y + MathF.Sin(a) * size * (bump ? 0.8f : 0.7f));
            b.Vertex(d * r * (bump ? 0.995f : lift), d, color);
        }
        for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
    }

    static void Brow(MeshBuilder b, float r, int side, Pose pose, Color color, int points)
    {
        int first = b.VertexCount;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < points; i++)
            {
                float u = i / (float)(points - 1); // 0 inner, 1 outer
                float x = side * (0.2f + u * 0.3f);
                float y = 0.36f + pose.BrowLift + pose.BrowTilt * (1f - u) - 0.06f * (2f * u - 1f) * (2f * u - 1f);
                float thick = 0.035f * (1f - 0.5f * u);
                var d = OnSphere(x, y + (row == 0 ? thick : 0f));
                b.Vertex(d * r * 1.012f, d, color);
            }
        for (int i = 0; i + 1 < points; i++) b.Quad(first + i, first + i + 1, first + points + i + 1, first + points + i);
    }

    static void Mouth(MeshBuilder b, float r, Pose pose, CharacterPalette palette, int points)
    {
        ReadOnlySpan<float> rows = [1f, 0.45f, -0.4f, -1f]; // from the upper lip to the lower
        int first = b.VertexCount;
        for (int row = 0; row < rows.Length; row++)
        {
            var color = row == 2 ? palette.Tongue : palette.MouthInside;
            for (int i = 0; i < points; i++)
            {
                float u = i / (float)(points - 1) * 2f - 1f;
                float open = MathF.Sqrt(MathF.Max(0f, 1f - u * u));
                float centreLine = -0.43f + pose.CornerLift * u * u;
                float k = rows[row];
                float y = centreLine + (k > 0 ? pose.OpenUp * k : pose.OpenDown * k) * open;
                var d = OnSphere(u * pose.MouthHalfWidth, y);
                b.Vertex(d * r * 1.014f, d, color);
            }
        }
        for (int row = 0; row + 1 < rows.Length; row++)
            for (int i = 0; i + 1 < points; i++)
            {
                int a = first + row * points + i;
                b.Quad(a, a + 1, a + points + 1, a + points);
            }
    }

    /// <summary>Upper and lower lid of one eye: skin shells just outside the eyeball, the upper one edged with lashes.</summary>
    static void Lids(MeshBuilder b, float r, int side, float upperEdge, float lowerEdge, CharacterPalette palette, Resolution detail)
    {
        var centre = EyeCentre(r, side);
        float shell = EyeScale * r * 1.12f;
        var forward = Vector3.Normalize(new Vector3(centre.X, 0f, centre.Z));
        var across = Vector3.Cross(Vector3.UnitY, forward);
        const float lash = 10f;
        // Upper lid: skin from the top of the eye to the lash band, then the band itself.
        int columns = detail.LidColumns;
        Shell(b, centre, shell, Vector3.UnitY, forward, across, 3f, MathF.Max(4f, upperEdge - lash), detail.UpperLidRows, columns, palette.Skin, 1f);
        Shell(b, centre, shell * 1.02f, Vector3.UnitY, forward, across, MathF.Max(4f, upperEdge - lash), upperEdge, 1, columns, palette.Lash, 1.18f);
        Shell(b, centre, shell, -Vector3.UnitY, forward, across, 3f, lowerEdge, detail.LowerLidRows, columns, palette.Skin, 1f);
    }

    static void Shell(MeshBuilder b, Vector3 centre, float radius, Vector3 pole, Vector3 forward, Vector3 across,
        float fromDegrees, float toDegrees, int rows, int columns, Color color, float edgeFlare)
    {
        const float spread = 105f; // degrees either side of straight ahead
        int first = b.VertexCount;
        for (int row = 0; row <= rows; row++)
        {
            float polar = (fromDegrees + (toDegrees - fromDegrees) * row / rows) * MathEx.Deg2Rad;
            float rad = row == rows ? radius * edgeFlare : radius;
            for (int c = 0; c <= columns; c++)
            {
                float az = (-spread + 2f * spread * c / columns) * MathEx.Deg2Rad;
                var n = pole * MathF.Cos(polar) + (forward * MathF.Cos(az) + across * MathF.Sin(az)) * MathF.Sin(polar);
                // The flare pushes only the lash row a little outwards, so lashes read from the side too.
                var p = centre + n * (row == rows ? MathEx.LerpUnclamped(radius, rad, 0.25f) : radius);
                b.Vertex(p, n, color);
            }
        }
        b.Grid(rows, columns, first: first);
    }
}
