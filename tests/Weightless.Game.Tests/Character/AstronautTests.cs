/*
 * Builds the astronaut in a headless world and checks her rig, meshes, hair, IK, animations,
 * copying and per-frame allocation. Astronaut.Build returns a rig whose references lead to the
 * solver, face, strands and animator, while bones are looked up by path from the rig's transform.
 * Poses move on only when the runner steps, so a test sets targets or animator parameters first,
 * steps, and then measures. Joints and coverage are judged from the vertices and transforms
 * themselves, not from a rendered picture. The test of the prop clips does without her and
 * animates bare objects.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Character;
using Weightless.Game.Art;

namespace Weightless.Game.Tests.Character;

public class AstronautTests
{
    /// <summary>
    /// Paths from the rig's own transform, as Transform.Find takes them: five bones down the middle
    /// and three for each arm and leg, 17 in all.
    /// </summary>
    static readonly string[] BonePaths =
    [
        AstronautRig.Paths.Root, AstronautRig.Paths.Spine, AstronautRig.Paths.Chest, AstronautRig.Paths.Neck, AstronautRig.Paths.Head,
        AstronautRig.Paths.UpperArm(AstronautRig.Side.Left), AstronautRig.Paths.Forearm(AstronautRig.Side.Left), AstronautRig.Paths.Hand(AstronautRig.Side.Left),
        AstronautRig.Paths.UpperArm(AstronautRig.Side.Right), AstronautRig.Paths.Forearm(AstronautRig.Side.Right), AstronautRig.Paths.Hand(AstronautRig.Side.Right),
        AstronautRig.Paths.Thigh(AstronautRig.Side.Left), AstronautRig.Paths.Shin(AstronautRig.Side.Left), AstronautRig.Paths.Foot(AstronautRig.Side.Left),
        AstronautRig.Paths.Thigh(AstronautRig.Side.Right), AstronautRig.Paths.Shin(AstronautRig.Side.Right), AstronautRig.Paths.Foot(AstronautRig.Side.Right),
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void She_has_the_whole_rig_wired_up(bool spacewalk)
    {
        using var run = new HeadlessRunner();
        var rig = Astronaut.Build(run.World, new AstronautOptions { Spacewalk = spacewalk });
        foreach (var path in BonePaths) Assert.NotNull(rig.Transform.Find(path));
        foreach (var side in new[] { AstronautRig.Side.Left, AstronautRig.Side.Right })
        {
            var hand = rig.Transform.Find(AstronautRig.Paths.Hand(side))!;
            // The hold must be the hand's first child, so adding another child ahead of it breaks
            // this.
            Assert.Equal(side == AstronautRig.Side.Left ? rig.LeftHandHold : rig.RightHandHold, hand.GetChild(0));
        }
        // Checked before any frame has run: building her is enough to set the solver up.
        Assert.True(rig.Ik!.IsInitiated);
        Assert.Same(rig.LeftHand, rig.Ik.solver.leftHandEffector.bone);
        Assert.Same(rig.Root, rig.Ik.solver.bodyEffector.bone);
        Assert.Same(rig.EyeLeft, rig.Eye!.eyeLeft);
        Assert.Same(rig.Face, rig.Eye.boySkinnedMeshRenderer);
        Assert.Same(rig.NeckBone, rig.Eye.neckTran);
        // Other code picks shapes by index, such as FaceMesh.EyesClosed and FaceMesh.Chew, so a
        // shortened list would break those lookups.
        Assert.True(rig.Face!.SharedMesh!.BlendShapeCount >= 7);
        Assert.NotEmpty(rig.Strands);
        Assert.All(rig.Strands, s => Assert.Equal(GameTags.Hair, s.Tag));
        Assert.Equal(spacewalk, rig.Helmet is not null);
        Assert.Equal(spacewalk, rig.Backpack is not null);
        // Eyes look ahead, along her facing.
        Assert.True(MathEx.Angle(rig.Transform.Forward, rig.EyeLeft!.Forward) < 1f);
        // Nothing is asserted afterwards; the frames only have to run without an exception
        // reaching the test.
        run.Step(3);
    }

    [Fact]
    public void Every_mesh_faces_outwards()
    {
        // Triangles wound against their normals would be culled and leave holes in her.
        using var run = new HeadlessRunner();
        var rig = Astronaut.Build(run.World);
        // A set, so a mesh shared by several renderers is checked and counted once.
        var meshes = new HashSet<Mesh>();
        var renderers = new List<Renderer>();
        rig.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (r is MeshRenderer { Mesh: { } m }) meshes.Add(m);
            if (r is SkinnedMeshRenderer { SharedMesh: { } s }) meshes.Add(s);
        }
        // Guards against passing on nothing, should the search for renderers come back nearly
        // empty.
        Assert.True(meshes.Count > 10);
        foreach (var mesh in meshes)
        {
            int inverted = 0, counted = 0;
            var v = mesh.Vertices;
            for (int i = 0; i < mesh.Triangles.Length; i += 3)
            {
                int a = mesh.Triangles[i], b = mesh.Triangles[i + 1], c = mesh.Triangles[i + 2];
                // Points to the side from which a, b, c run in the mesh's winding, with a length
                // of twice the triangle's area. For (0,0,0), (1,0,0), (0,1,0) it is (0,0,1).
                var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                // A triangle with almost no area has no dependable direction, so it is neither
                // counted nor judged.
                if (face.LengthSquared() < 1e-14f) continue;
                counted++;
                // Only the sign matters, so the three normals are summed without being averaged or
                // normalised.
                if (Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) < 0f) inverted++;
            }
            Assert.True(inverted == 0, $"{mesh.Name}: {inverted} of {counted} triangles face inwards");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_lock_and_limb_below_another_is_open_at_the_top_and_hangs_from_the_end_sphere_that_covers_it(bool spacewalk)
    {
        using var run = new HeadlessRunner();
        var rig = Astronaut.Build(run.World, new AstronautOptions { Spacewalk = spacewalk });
        run.Step(30); // the hair waving and bent
        var pairs = new List<(Transform Above, Transform Below)>();
        // Neighbouring segments of a strand make a pair, so a strand of n segments gives n - 1.
        foreach (var strand in rig.Strands)
            for (int k = 1; k < strand.Segments.Length; k++) pairs.Add((strand.Segments[k - 1]!, strand.Segments[k]!));
        foreach (var side in new[] { "Left", "Right" })
        {
            pairs.Add((rig.Transform.FindDeep($"{side}UpperArmSkin")!, rig.Transform.FindDeep($"{side}ForearmSkin")!));
            pairs.Add((rig.Transform.FindDeep($"{side}ThighSkin")!, rig.Transform.FindDeep($"{side}ShinSkin")!));
        }
        // The limbs give four pairs, so at least 20 have to come from the hair.
        Assert.True(pairs.Count >= 24);

        // The last case also takes an object with no renderer, because a var pattern matches null;
        // it throws with the object's name instead of failing later on a null mesh.
        static Mesh MeshOf(Transform t) => t.SceneObject.GetComponent<Renderer>() switch
        {
            SkinnedMeshRenderer s => s.SharedMesh!,
            MeshRenderer m => m.Mesh!,
            var r => throw new InvalidOperationException($"{t.Name}: {r}"),
        };
        // A limb's rings where its surface runs straight along it: the equators of its end spheres.
        static IEnumerable<(float Y, float Radius)> Equators(Mesh m)
            => Enumerable.Range(0, m.VertexCount).Where(i => MathF.Abs(m.Normals[i].Y) < 1e-5f)
                .Select(i => (m.Vertices[i].Y, new Vector2(m.Vertices[i].X, m.Vertices[i].Z).Length()));

        foreach (var (above, below) in pairs)
        {
            Mesh upper = MeshOf(above), mesh = MeshOf(below);
            // Limbs hang down their own -Y from an origin at the top, so no vertex above zero
            // means there is no cap there.
            Assert.True(mesh.Bounds.Max.Y <= 1e-6f, $"{below.Name} is open at the top");
            // The lowest equator belongs to the end sphere, which is centred where the next part
            // should start.
            var (endY, endRadius) = Equators(upper).MinBy(e => e.Y);
            // Max throws on an empty sequence, so a part without a ring at its origin fails here
            // too.
            var topRadius = Equators(mesh).Where(e => MathF.Abs(e.Y) < 1e-6f).Max(e => e.Radius);
            // Equal radii to five decimals, so the surface has no step where one part passes into
            // the next.
            Assert.Equal(endRadius, topRadius, 5);
            Assert.True(endRadius <= Equators(upper).MaxBy(e => e.Y).Radius + 1e-6f, $"{above.Name} tapers towards its end");
            // endY is a height in the upper part's own space. Taking it through that part's
            // transform includes its present bend, so the joint is tested in the pose and not just
            // at rest.
            var joint = above.TransformPoint(new Vector3(0f, endY, 0f));
            Assert.True(Vector3.Distance(joint, below.Position) < 1e-4f, $"{below.Name} starts {Vector3.Distance(joint, below.Position)} from the end above");
        }
    }

    [Fact]
    public void Closing_the_eyes_covers_both_eyeballs_and_chewing_opens_the_mouth()
    {
        using var run = new HeadlessRunner();
        var rig = Astronaut.Build(run.World);
        var mesh = rig.Face!.SharedMesh!;
        var face = rig.Face.Transform;

        // Tries one blend shape at full weight without touching the renderer; a negative index
        // stands for the undeformed face.
        bool Covered(Transform eye, int shape)
        {
            // Is any face vertex straight in front of the pupil, just outside the eyeball?
            var pupil = eye.Position;
            var ahead = rig.Transform.Forward;
            var deltas = shape < 0 ? null : mesh.BlendShapes[shape].DeltaPositions;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                // Deltas are in the mesh's space, so they are added before the vertex is taken to
                // world space.
                var p = face.TransformPoint(mesh.Vertices[i] + (deltas?[i] ?? Vector3.Zero));
                var off = p - pupil;
                // A cone of 12 degrees about her facing direction: at a distance of 0.05 it is
                // about 0.011 in radius, so a lid vertex has to be nearly straight ahead to count.
                if (Vector3.Dot(off, ahead) > 0f && MathEx.Angle(off, ahead) < 12f && off.Length() < 0.08f) return true;
            }
            return false;
        }

        // The open eyes are checked first, since a face that covered them anyway would make the
        // closed check meaningless.
        Assert.False(Covered(rig.EyeLeft!, -1));
        Assert.False(Covered(rig.EyeRight!, -1));
        Assert.True(Covered(rig.EyeLeft!, FaceMesh.EyesClosed));
        Assert.True(Covered(rig.EyeRight!, FaceMesh.EyesClosed));
        // Ties the name to index 2, so reordering the shapes shows up here.
        Assert.Equal("EyesClosed", mesh.BlendShapes[2].Name);

        // Chewing moves vertices round the mouth by a visible amount, and nothing near the eyes.
        var chew = mesh.BlendShapes[FaceMesh.Chew].DeltaPositions;
        float mouthMove = 0f, eyeMove = 0f;
        // Brought into the face's space, where the vertices it is compared with are.
        var mouth = face.InverseTransformPoint(rig.Mouth!.Position);
        for (int i = 0; i < chew.Length; i++)
        {
            float d = chew[i].Length();
            if (Vector3.Distance(mesh.Vertices[i], mouth) < 0.05f) mouthMove = MathF.Max(mouthMove, d);
            else if (mesh.Vertices[i].Y > 0f) eyeMove = MathF.Max(eyeMove, d);
        }
        Assert.True(mouthMove > 0.01f, $"mouth opens by {mouthMove}");
        // Exactly zero, not merely small: the chewing shape must leave these vertices alone.
        Assert.Equal(0f, eyeMove);
    }

    [Fact]
    public void Limb_parts_stay_joined_however_far_the_ik_bends_them()
    {
        using var run = new HeadlessRunner();
        // Without an animator no clip poses the arm, so its bend comes from the IK.
        var rig = Astronaut.Build(run.World, new AstronautOptions { WithAnimator = false });
        var target = new SceneObject(run.World, "Target").Transform;
        var effector = rig.Ik!.solver.leftHandEffector;
        var upper = rig.Transform.Find(AstronautRig.Paths.UpperArm(AstronautRig.Side.Left))!;
        // About 0.16 from the shoulder, close enough that the arm has to fold sharply to bring the
        // hand there.
        target.Position = upper.Position + rig.Transform.TransformDirection(new Vector3(0.02f, -0.1f, 0.12f));
        effector.target = target;
        effector.positionWeight = 1f;
        run.Step();
        Assert.True(Vector3.Distance(target.Position, rig.LeftHand!.Position) < 0.001f);

        // Each limb capsule ends on the next bone's origin, where the next capsule starts: no gap.
        foreach (var path in new[] { AstronautRig.Paths.UpperArm(AstronautRig.Side.Left), AstronautRig.Paths.Forearm(AstronautRig.Side.Left) })
        {
            var bone = rig.Transform.Find(path)!;
            var skin = bone.Find(bone.Name + "Skin")!;
            // The next bone must be the first child; the skin is a child of the same bone and has
            // to come after it.
            var child = bone.GetChild(0);
            float length = child.LocalPosition.Length();
            // The skin runs down its own -Y, so the point at minus the bone's length is where its
            // end should meet the next bone.
            Assert.True(Vector3.Distance(skin.TransformPoint(new Vector3(0, -length, 0)), child.Position) < 1e-4f);
        }
        var elbow = rig.Transform.Find(AstronautRig.Paths.Forearm(AstronautRig.Side.Left))!;
        // The angle between the directions of upper arm and forearm: 0 is a straight arm and 180
        // one folded back on itself, so over 90 the forearm points back towards the shoulder.
        float bend = MathEx.Angle(elbow.Position - upper.Position, rig.LeftHand.Position - elbow.Position);
        Assert.True(bend > 90f, $"the arm should be folded, bend {bend}");
    }

    [Fact]
    public void A_copy_of_her_template_is_a_working_astronaut_of_its_own()
    {
        using var run = new HeadlessRunner();
        var rig = Astronaut.Build(run.World);
        rig.SceneObject.SetActive(false);
        var copy = SceneObject.Instantiate(rig.SceneObject, active: true).GetComponent<AstronautRig>()!;
        var root = copy.Transform;
        // References inside the copied hierarchy have to point to the copy's own parts; one still
        // aimed at the template would leave the two sharing eyes, bones or hair.
        Assert.True(copy.Eye!.eyeLeft.IsChildOf(root));
        Assert.True(copy.Eye.boySkinnedMeshRenderer.Transform.IsChildOf(root));
        Assert.True(copy.Ik!.IsInitiated);
        Assert.True(copy.Ik.solver.rightFootEffector.bone!.IsChildOf(root));
        Assert.All(copy.Strands, s => Assert.True(s.Bones[0].IsChildOf(root)));
        // The next check would also pass with two nulls, so null is ruled out first.
        Assert.NotSame(rig.Face!.SharedMesh, null);
        // The renderer is the copy's own but the mesh is shared, so changing its vertices through
        // one astronaut would show on the other.
        Assert.Same(rig.Face.SharedMesh, copy.Face!.SharedMesh);
        run.Step(30);
        // A NaN or infinity in the hair's motion would carry on from frame to frame, so looking
        // once after 30 frames is enough to find it.
        Assert.True(MathEx.IsFinite(copy.Strands[0].TipPosition));
    }

    [Fact]
    public void Her_animator_walks_and_idles_on_its_parameters()
    {
        using var run = new HeadlessRunner();
        var rig = Astronaut.Build(run.World);
        var animator = rig.Animator!;
        run.Step(5);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AstronautAnimations.IdleState));
        var thigh = rig.Transform.Find(AstronautRig.Paths.Thigh(AstronautRig.Side.Left))!;
        animator.SetBool(AstronautAnimations.IsMoveParameter, true);
        // Time for the change of state to finish, so that the state read next is the new one.
        run.Step(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AstronautAnimations.WalkState));
        var a = thigh.LocalRotation;
        run.Step(15);
        // Compares two poses 15 frames apart, because a state can have the right name while its
        // clip moves nothing.
        Assert.True(MathEx.Angle(a, thigh.LocalRotation) > 10f, "legs should swing while walking");
        animator.SetBool(AstronautAnimations.IsMoveParameter, false);
        // The flag is off but the speed is above zero, and she walks on: either parameter alone
        // keeps her walking. Only with both cleared does she go back to idle.
        animator.SetFloat(AstronautAnimations.SpeedParameter, 0.5f);
        run.Step(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AstronautAnimations.WalkState));
        animator.SetFloat(AstronautAnimations.SpeedParameter, 0f);
        run.Step(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AstronautAnimations.IdleState));
    }

    [Fact]
    public void Prop_clips_close_the_bag_and_pulse_the_marker()
    {
        using var run = new HeadlessRunner(0.05f);
        var half = new SceneObject(run.World, "BagLeft");
        var animator = half.AddComponent<Animator>();
        animator.Controller = PropAnimations.SingleState(PropAnimations.SleepingBagHalf(-1, 3f));
        // Holds the clip at its start, so the ten frames that follow must not begin to close the
        // bag.
        animator.Speed = 0f;
        Assert.Equal(3f, animator.GetCurrentAnimatorStateInfo(0).Length, 4);
        run.Step(10);
        var open = half.Transform.LocalRotation;
        Assert.True(MathEx.Angle(open, Quaternion.Identity) > 70f, "a bag at speed 0 stands open");
        animator.Speed = 1f;
        // 70 frames of 0.05 seconds make 3.5 seconds, which is past the end of the 3 second clip.
        run.Step(70);
        Assert.True(MathEx.Angle(half.Transform.LocalRotation, Quaternion.Identity) < 0.01f, "and is shut after its clip");

        var marker = new SceneObject(run.World, "Scan");
        var scan = marker.AddComponent<Animator>();
        scan.Controller = PropAnimations.SingleState(PropAnimations.ScanPulse());
        // Starting values from the far ends, so the first frame's scale replaces both.
        float smallest = float.MaxValue, largest = 0f;
        for (int i = 0; i < 30; i++)
        {
            run.Step();
            smallest = MathF.Min(smallest, marker.Transform.LocalScale.X);
            largest = MathF.Max(largest, marker.Transform.LocalScale.X);
        }
        Assert.True(largest - smallest > 0.5f);
        Assert.True(scan.GetCurrentAnimatorStateInfo(0).Loop);
    }

    [Fact]
    public void A_steady_frame_of_her_allocates_nothing()
    {
        using var run = new HeadlessRunner();
        // Switched off before the measured frames, so that captured log lines cannot add to the
        // count.
        run.World.Log.Capture = false;
        var rig = Astronaut.Build(run.World);
        var target = new SceneObject(run.World, "Target").Transform;
        rig.Ik!.solver.rightHandEffector.target = target;
        rig.Ik.solver.rightHandEffector.positionWeight = 1f;
        void Frame(int i)
        {
            // Follows the hand as the last frame left it, at most 0.05 above or below, so the
            // solver has a new goal to reach from frame to frame.
            target.Position = rig.RightHand!.Position + new Vector3(0, MathF.Sin(i * 0.1f) * 0.05f, 0);
            rig.Transform.Position += new Vector3(0.002f, 0, 0);
            run.Step();
        }
        // Warm the very frames we measure, her first blink included: a class's first use (its static
        // set-up) may allocate, and whether another test got there first depends on how the test
        // classes happen to interleave.
        for (int i = 0; i < 150; i++) Frame(i);
        // Counts this thread alone, so tests running on other threads don't disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Goes on from 150 instead of starting again, so the sine runs on without a jump from the
        // warm-up into the measured frames.
        for (int i = 150; i < 300; i++) Frame(i); // through her second blink
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
