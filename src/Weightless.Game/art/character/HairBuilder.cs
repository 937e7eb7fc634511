/*
 * Builds the hair under the rig's head bone in two stages: Build lists a Strand recipe for each
 * lock, then BuildStrand traces each recipe into points and hangs bones and limb meshes on them.
 * The rig must already have its World and HeadBone; Build fills in its Hair, HairMaterial and
 * HairCap. Strands and cap share one material, and equal segments share a mesh. The animators come
 * back in recipe order: fringe, cheeks, back, then the ponytail if there is one.
 */
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>
/// Her hair: a cap over the crown and strands that float out in zero gravity — a side-swept
/// fringe, locks by the cheeks, the back of the hair and a ponytail drifting up behind her head.
/// Every strand is a chain of short segments with its own <see cref="BoneChainAnimator"/>.
/// </summary>
internal static class HairBuilder
{
    /// <summary>
    /// Degrees from the crown where the cap ends, over the face and at the nape. The fringe is
    /// rooted relative to FrontLine, so it moves with the hairline.
    /// </summary>
    const float FrontLine = 60f, BackLine = 118f;

    /// <summary>One strand: where it grows (degrees: azimuth from the face, polar from the crown), its size and how it bends.</summary>
    readonly record struct Strand(float Azimuth, float Polar, int Segments, float SegmentLength, float RootRadius, float TipRadius,
        float Lift, float Curl, float Sweep, float WaveAmplitude, Vector3? Start = null, Vector3? Direction = null);

    /// <summary>
    /// Tucked hair has no ponytail, fewer back locks and shorter cheek and back locks: 13 strands
    /// instead of 16.
    /// </summary>
    public static BoneChainAnimator[] Build(AstronautRig rig, CharacterPalette palette, bool tucked)
    {
        float r = Astronaut.HeadRadius;
        var world = rig.World;
        var hair = new SceneObject(world, "Hair").Transform;
        hair.SetParent(rig.HeadBone, false);
        // With the head's centre as origin, a point's length is its distance from that centre,
        // which BuildStrand relies on.
        hair.LocalPosition = Astronaut.HeadCentre;
        rig.Hair = hair;

        var material = new Material(palette.Hair) { Name = "Hair" };
        material.SetFloat("_Metallic", 0f);
        rig.HairMaterial = material;

        var cap = new SceneObject(world, "HairCap");
        cap.Transform.SetParent(hair, false);
        var capRenderer = cap.AddComponent<SkinnedMeshRenderer>();
        // White vertices leave the colour to the material. At 1.07 head radii the cap covers the
        // strand roots, which start at 1.03.
        capRenderer.SharedMesh = CharacterMeshes.HairCap(r * 1.07f, FrontLine, BackLine, Color.White);
        capRenderer.Material = material;
        rig.HairCap = capRenderer;

        var strands = new List<Strand>();
        for (int i = 0; i < 6; i++)
        {
            // A thick fringe of rounded locks, swept towards her right.
            float az = -50f + i * 20f;
            // Azimuths run from -50 to 50 in steps of 20; the roots drop from 52.6 degrees at the
            // middle to 55 at the sides.
            strands.Add(new Strand(az, FrontLine - 8f + MathF.Abs(az) * 0.06f, 3, 0.026f, 0.042f, 0.022f, 0.25f, 16f, 9f, 6f));
        }
        foreach (float az in new[] { -72f, -96f, 72f, 96f })
            strands.Add(new Strand(az, 70f, tucked ? 3 : 4, 0.04f, 0.045f, 0.024f, 0.3f, -8f, 0f, 10f));
        int back = tucked ? 3 : 5;
        for (int i = 0; i < back; i++)
        {
            // Centres the locks on the nape: loose gives 128, 154, 180, 206 and 232 degrees,
            // tucked 148, 180 and 212.
            float az = 180f + (i - (back - 1) * 0.5f) * (tucked ? 32f : 26f);
            strands.Add(new Strand(az, 100f, tucked ? 3 : 4, 0.042f, 0.05f, 0.026f, 0.45f, -10f, 0f, 12f));
        }
        if (!tucked)
        {
            // A ponytail from a coral tie at the back of the crown, floating up and back behind her.
            var tieDir = Spherical(165f, 55f);
            var tie = new SceneObject(world, "HairTie").Transform;
            tie.SetParent(hair, false);
            tie.LocalPosition = tieDir * r * 1.12f;
            tie.LocalRotation = MathEx.FromToRotation(MathEx.Up, tieDir);
            tie.LocalScale = new Vector3(0.09f, 0.07f, 0.09f);
            var tieRenderer = tie.SceneObject.AddComponent<MeshRenderer>();
            tieRenderer.Mesh = Meshes.Torus(0.5f, 0.24f, 18, 8);
            tieRenderer.Material = new Material(palette.Accent) { Name = "HairTie" };
            var up = Vector3.Normalize(tieDir + new Vector3(0.25f, 0.35f, -0.6f));
            // Start and Direction replace the placement by angles, so the zero azimuth, polar and
            // lift have no effect here.
            strands.Add(new Strand(0, 0, 6, 0.05f, 0.058f, 0.02f, 0f, -16f, 5f, 16f, tieDir * r * 1.16f, up));
        }

        // The six fringe locks need only three meshes between them, so changing one of these
        // meshes changes every lock that uses it.
        var meshes = new Dictionary<(float, float, float, bool), Mesh>();
        var animators = new BoneChainAnimator[strands.Count];
        for (int i = 0; i < strands.Count; i++)
            animators[i] = BuildStrand(hair, i, strands[i], material, meshes, r);
        return animators;
    }

    /// <summary>
    /// Unit direction with the same axes as the cap: azimuth 0 is +Z, 90 is +X, and polar 0 is +Y.
    /// </summary>
    static Vector3 Spherical(float azimuth, float polar)
    {
        float a = azimuth * MathEx.Deg2Rad, p = polar * MathEx.Deg2Rad;
        return new Vector3(MathF.Sin(a) * MathF.Sin(p), MathF.Cos(p), MathF.Cos(a) * MathF.Sin(p));
    }

    static BoneChainAnimator BuildStrand(Transform hair, int index, Strand s, Material material, Dictionary<(float, float, float, bool), Mesh> meshes, float headRadius)
    {
        var world = hair.World;
        var normal = Spherical(s.Azimuth, s.Polar);
        var start = s.Start ?? normal * headRadius * 1.03f;
        // Grow down the head (towards a larger polar angle), lifted off it by the strand's float.
        var down = Spherical(s.Azimuth, s.Polar + 1f) - normal;
        // Both parts have unit length before the lift scales the normal, so a lift of 0.25 tilts
        // the strand about 14 degrees off the head.
        var dir = s.Direction ?? Vector3.Normalize(Vector3.Normalize(down) + normal * s.Lift);
        var points = new Vector3[s.Segments + 1];
        points[0] = start;
        for (int k = 1; k <= s.Segments; k++)
        {
            var p = points[k - 1] + dir * s.SegmentLength;
            // Keeps the lock's own thickness outside the cap, not just its centre line.
            float clearance = headRadius * 1.09f + MathEx.LerpUnclamped(s.RootRadius, s.TipRadius, k / (float)s.Segments);
            if (p.Length() < clearance && s.Start is null) p = Vector3.Normalize(p) * clearance;
            var step = p - points[k - 1];
            // Restores the exact segment length after the push outwards, because the limb mesh has
            // a fixed length; the point may therefore end up a little inside the clearance.
            points[k] = points[k - 1] + Vector3.Normalize(step) * s.SegmentLength;
            var outward = Vector3.Normalize(points[k]);
            var side = MathEx.SafeNormalize(Vector3.Cross(outward, dir));
            // A direction running straight along outward gives no cross product, and the rotation
            // below needs a real axis.
            if (side == Vector3.Zero) side = Vector3.UnitX;
            // The sweep round outward applies first, then the curl. Positive curl bends towards
            // the head, as in the fringe; negative curl bends away from it.
            dir = Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(side, s.Curl * MathEx.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(outward, s.Sweep * MathEx.Deg2Rad)));
        }

        var root = new SceneObject(world, "Strand" + index);
        root.Tag = GameTags.Hair;
        root.Transform.SetParent(hair, false);
        var bones = new Transform[s.Segments];
        var segments = new Transform?[s.Segments];
        var parent = root.Transform;
        var parentPoint = Vector3.Zero;
        for (int k = 0; k < s.Segments; k++)
        {
            var bone = new SceneObject(world, $"Strand{index}_{k}").Transform;
            bone.SetParent(parent, false);
            // Bones are left unrotated, so the difference of two points in hair space is already
            // the local offset; the root stays at the origin.
            bone.LocalPosition = points[k] - parentPoint;
            var toNext = points[k + 1] - points[k];
            // Each r1 equals the next segment's r0, as an open top requires: the fringe narrows
            // 0.042, 0.035, 0.029, 0.022.
            float r0 = MathEx.LerpUnclamped(s.RootRadius, s.TipRadius, k / (float)s.Segments);
            float r1 = MathEx.LerpUnclamped(s.RootRadius, s.TipRadius, (k + 1f) / s.Segments);
            // Every lock but the first hangs from the end sphere of the one above, which covers their joint.
            var key = (s.SegmentLength, r0, r1, k > 0);
            if (!meshes.TryGetValue(key, out var mesh)) meshes[key] = mesh = CharacterMeshes.Limb(s.SegmentLength, r0, r1, Color.White, 10, 3, openTop: k > 0);
            var seg = new SceneObject(world, "Lock").Transform;
            seg.SetParent(bone, false);
            // Limb meshes extend down -Y, so the turn goes on this child and leaves the bone's own
            // rotation free.
            seg.LocalRotation = MathEx.FromToRotation(MathEx.Down, toNext);
            var renderer = seg.SceneObject.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = mesh;
            renderer.Material = material;
            bones[k] = bone;
            segments[k] = seg;
            parent = bone;
            parentPoint = points[k];
        }

        var chain = root.AddComponent<BoneChainAnimator>();
        chain.Bones = bones;
        chain.Segments = segments;
        // The last bone has no child to mark its far end, so the chain is given that offset.
        chain.TipOffset = points[^1] - points[^2];
        chain.WaveAmplitude = s.WaveAmplitude;
        // Frequencies repeat every five strands, from 0.55 to 0.79, while the phase keeps
        // shifting, so neighbours don't wave in step.
        chain.WaveFrequency = 0.55f + (index % 5) * 0.06f;
        chain.WavePhase = index * 1.7f;
        chain.Waving = true;
        return chain;
    }
}
