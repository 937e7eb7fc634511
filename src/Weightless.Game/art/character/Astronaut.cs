/*
 * Assembles a playable character from code: a tree of bone objects, primitive meshes hung on them
 * as suit parts, and the components that drive it. The public entry point makes one short-lived
 * builder per call, which holds the palette, materials and shared meshes while the private methods
 * add to the same tree. Materials come first, then the torso bones, then torso, arms, legs and
 * head. Each step records its bones in the rig component or the IK references as it goes. Hair,
 * IK, eye and animator components follow, because they are handed what the earlier steps filled
 * in.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Character;

namespace Weightless.Game.Art;

/// <summary>
/// Builds the astronaut: a biped bone hierarchy dressed with low-poly suit parts that ride on the
/// bones (rounded limb capsules meet in spheres at every joint, so bends show no gaps), a face
/// with blend shapes and two eyeballs, hair of swinging strands, the full-body IK rig, the eyes
/// component and the idle/walk animator. She faces +Z with her feet at the root object's origin.
/// </summary>
public static class Astronaut
{
    /// <summary>
    /// Sizes the face mesh, the eyeballs and their offsets, and the lip point together. The ears
    /// and helmet use fixed numbers chosen around 0.2, so a new radius needs those adjusted by
    /// hand.
    /// </summary>
    public const float HeadRadius = 0.2f;

    /// <summary>The head sphere's centre in the head bone's space.</summary>
    public static readonly Vector3 HeadCentre = new(0f, 0.17f, 0f);

    /// <summary>
    /// Null options mean a default record: plain suit, default palette, animator included. A fresh
    /// builder per call keeps the limb cache and suit materials from being shared between two
    /// astronauts.
    /// </summary>
    public static AstronautRig Build(World world, AstronautOptions? options = null)
    {
        var o = options ?? new AstronautOptions();
        return new Builder(world, o).Build();
    }

    sealed class Builder(World world, AstronautOptions options)
    {
        readonly CharacterPalette _p = options.Palette;
        /// <summary>
        /// Thickens suit parts without lengthening the arm and leg bones, so both variants keep the
        /// same limb reach. Values above 1 also turn the hands from skin to suit shade in BuildArm.
        /// </summary>
        readonly float _bulk = options.Spacewalk ? 1.2f : 1f;
        /// <summary>
        /// Meshes already made, by length, radii, colour and open top. Left and right limbs mirror
        /// only the sign of X, so their lengths come out equal and each pair shares one mesh.
        /// </summary>
        readonly Dictionary<(float, float, float, Color, bool), Mesh> _limbs = [];
        /// <summary>
        /// Radius 0.5 gives a diameter of 1, so the scale passed to Blob is the part's full size.
        /// </summary>
        readonly Mesh _ball = Meshes.Sphere(0.5f, 20, 14);
        /// <summary>
        /// Filled at the top of Build. The null! initialisers hide a missing assignment from the
        /// compiler, so a new material must be set there before any dressing method uses it.
        /// </summary>
        Material _suit = null!, _suitShade = null!, _accent = null!, _accentDeep = null!, _skin = null!, _boot = null!, _badge = null!, _star = null!;

        public AstronautRig Build()
        {
            _suit = ArtShapes.Lit(_p.Suit, "Suit");
            _suitShade = ArtShapes.Lit(_p.SuitShade, "SuitShade");
            _accent = ArtShapes.Lit(_p.Accent, "SuitAccent");
            _accentDeep = ArtShapes.Lit(_p.AccentDeep, "SuitAccentDeep");
            _skin = ArtShapes.Lit(_p.Skin, "Skin");
            _boot = ArtShapes.Lit(_p.Boot, "Boot");
            _badge = ArtShapes.Lit(_p.Badge, "Badge");
            _star = new Material(_p.BadgeStar, ShaderKind.Unlit) { Name = "BadgeStar" };

            var character = new SceneObject(world, options.Name);
            character.Tag = GameTags.Player;
            var rig = character.AddComponent<AstronautRig>();

            // The pelvis height follows from the leg: 0.75 - 0.06 to the hip, about 0.309 to the
            // knee and 0.289 to the ankle leaves the foot bone near 0.092, with the plain suit's
            // sole centred 0.075 below that. Change a leg length and this must change too, or the
            // feet leave the origin.
            var root = Bone(AstronautRig.RootBone, character.Transform, new Vector3(0, 0.75f, 0));
            var spine = Bone(AstronautRig.Spine, root, new Vector3(0, 0.1f, 0));
            var chest = Bone(AstronautRig.Chest, spine, new Vector3(0, 0.14f, 0));
            var neck = Bone(AstronautRig.Neck, chest, new Vector3(0, 0.28f, 0));
            var head = Bone(AstronautRig.Head, neck, new Vector3(0, 0.07f, 0));
            rig.Root = root;
            rig.SpineBone = spine;
            rig.ChestBone = chest;
            rig.NeckBone = neck;
            rig.HeadBone = head;

            DressTorso(root, spine, chest, neck);
            // The IK root is the pelvis bone, not the character object. The arm and leg calls fill
            // in the limb fields, so they must all run before SetReferences below.
            var refs = new BipedReferences { root = root };
            BuildArm(chest, -1, rig, refs);
            BuildArm(chest, 1, rig, refs);
            BuildLeg(root, -1, rig, refs);
            BuildLeg(root, 1, rig, refs);
            BuildHead(head, rig);
            rig.Strands = HairBuilder.Build(rig, _p, options.Spacewalk);
            if (options.Spacewalk) DressForSpacewalk(head, chest, rig);

            rig.Ik = character.AddComponent<FullBodyBipedIK>();
            rig.Ik.SetReferences(refs);

            // The null-forgiving reads rely on BuildHead having run: it sets both eyes and the
            // face.
            var eye = character.AddComponent<Eye>();
            eye.eyeLeft = rig.EyeLeft!;
            eye.eyeRight = rig.EyeRight!;
            eye.neckTran = neck;
            eye.boySkinnedMeshRenderer = rig.Face!;
            rig.Eye = eye;

            if (options.WithAnimator)
            {
                rig.Animator = character.AddComponent<Animator>();
                rig.Animator.Controller = AstronautAnimations.CreateController();
            }
            return rig;
        }

        /// <summary>
        /// Names matter here: AstronautRig.Paths spells out the same parent chain, such as
        /// Root/LeftThigh/LeftShin, so renaming or reparenting a bone breaks the clips that address
        /// it.
        /// </summary>
        static Transform Bone(string name, Transform parent, Vector3 local) => ArtShapes.Node(name, parent, local).Transform;

        static Transform Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
            => ArtShapes.Shape(name, parent, mesh, material, position, rotation, scale).Transform;

        /// <summary>A rounded ellipsoid of the given full size.</summary>
        Transform Blob(Transform parent, string name, Material material, Vector3 position, Vector3 size, Quaternion? rotation = null)
            => Part(parent, name, _ball, material, position, rotation, size);

        /// <summary>
        /// A limb capsule from <paramref name="bone"/>'s origin to its child at <paramref name="toChild"/>;
        /// one that <paramref name="hangs"/> starts at the end of another of its top radius (a forearm
        /// from the upper arm), whose end sphere covers the joint, so its own top is left open.
        /// </summary>
        void Limb(Transform bone, Vector3 toChild, float topRadius, float bottomRadius, Material material, bool hangs = false)
        {
            float length = toChild.Length();
            var key = (length, topRadius * _bulk, bottomRadius * _bulk, material.Color, hangs);
            if (!_limbs.TryGetValue(key, out var mesh))
                _limbs[key] = mesh = CharacterMeshes.Limb(length, key.Item2, key.Item3, Color.White, openTop: hangs);
            // The limb mesh runs down from its origin, so turning Down onto the child offset lays
            // it along the bone. As a child of that bone it follows every bend.
            Part(bone, bone.Name + "Skin", mesh, material, Vector3.Zero, MathEx.FromToRotation(MathEx.Down, toChild));
        }

        /// <summary>A point on an ellipsoid (centre, half sizes) seen from the front at (x, y), with its outward normal.</summary>
        static (Vector3 Point, Quaternion Facing) OnEllipsoid(Vector3 centre, Vector3 half, float x, float y)
        {
            // Solves the ellipsoid equation for the front z. For the plain suit's patch, half
            // sizes (0.185, 0.18, 0.125) at (-0.07, 0.05) give z of about 0.110. The 0.01 floor
            // avoids the root of a negative number: at or beyond the outline, z stays at a tenth
            // of the half depth.
            float u = x / half.X, v = y / half.Y;
            float z = half.Z * MathF.Sqrt(MathF.Max(0.01f, 1f - u * u - v * v));
            // Dividing by the squared half sizes gives the true surface normal, which on a
            // flattened body differs from the direction out of the centre.
            var n = Vector3.Normalize(new Vector3(x / (half.X * half.X), y / (half.Y * half.Y), z / (half.Z * half.Z)));
            return (centre + new Vector3(x, y, z), MathEx.LookRotation(n));
        }

        void DressTorso(Transform root, Transform spine, Transform chest, Transform neck)
        {
            float b = _bulk;
            // Two units tall and one wide, so height scales are half the wanted height: the
            // torso's 0.36 becomes 0.18 below.
            var capsule = Meshes.Capsule(0.5f, 2f, 20, 6);
            Blob(root, "Hips", _suit, new Vector3(0, -0.01f, 0), new Vector3(0.33f, 0.24f, 0.24f) * b);
            // The vertical scale skips the bulk factor, so the belt widens with the suit but gets
            // no taller.
            Part(root, "Belt", Meshes.Torus(0.5f, 0.085f, 28, 10), _accent, new Vector3(0, 0.07f, 0), null, new Vector3(0.3f * b, 0.3f, 0.23f * b));
            Part(spine, "Belly", capsule, _suit, new Vector3(0, 0.04f, 0), null, new Vector3(0.32f, 0.16f, 0.23f) * b);
            var torsoCentre = new Vector3(0, 0.11f, 0);
            var torsoSize = new Vector3(0.37f, 0.36f, 0.25f) * b;
            Part(chest, "Torso", capsule, _suit, torsoCentre, null, new Vector3(torsoSize.X, torsoSize.Y * 0.5f, torsoSize.Z));
            Part(chest, "Collar", Meshes.Torus(0.5f, 0.16f, 24, 10), _accent, new Vector3(0, 0.27f, 0), null, new Vector3(0.15f, 0.16f, 0.14f) * b);

            // A coral mission patch with a star on her left chest, a name tag on the right, a seam down the middle.
            var (patchAt, patchFacing) = OnEllipsoid(torsoCentre, torsoSize * 0.5f, -0.07f, 0.05f);
            var patch = Part(chest, "Patch", CharacterMeshes.Disc(0.5f, 0.25f, Color.White), _accent, patchAt, patchFacing, new Vector3(0.075f, 0.075f, 0.03f));
            // A child of the patch, so its numbers are in patch units: 0.45 of 0.075 is about
            // 0.034 across, and 0.2 of the 0.03 depth lifts it 0.006 off the patch.
            Part(patch, "Star", CharacterMeshes.Disc(0.5f, 0.25f, Color.White), _star, new Vector3(0, 0, 0.2f), null, new Vector3(0.45f, 0.45f, 1f));
            var (tagAt, tagFacing) = OnEllipsoid(torsoCentre, torsoSize * 0.5f, 0.075f, 0.06f);
            Part(chest, "NameTag", Meshes.RoundedBox(new Vector3(1f, 0.45f, 0.2f), 0.08f), _badge, tagAt, tagFacing, new Vector3(0.07f, 0.07f, 0.05f));
            // Heights run from -0.12 to 0.06 in steps of 0.045. Each stitch is 0.04 long, which
            // leaves small gaps, and takes its own normal so the row follows the curve of the
            // body.
            for (int i = 0; i < 5; i++)
            {
                var (seamAt, seamFacing) = OnEllipsoid(torsoCentre, torsoSize * 0.5f, 0f, -0.12f + i * 0.045f);
                Blob(chest, "Seam" + i, _suitShade, seamAt, new Vector3(0.012f, 0.04f, 0.01f), seamFacing);
            }

            Part(neck, "NeckSkin", Meshes.Cylinder(0.5f, 1f, 16), _skin, new Vector3(0, 0.035f, 0), null, new Vector3(0.095f, 0.1f, 0.095f));
        }

        /// <summary>
        /// Side is -1 for left and 1 for right and mirrors the X offsets. The enum's text becomes
        /// the bone name prefix that the paths expect.
        /// </summary>
        void BuildArm(Transform chest, int side, AstronautRig rig, BipedReferences refs)
        {
            var s = side < 0 ? AstronautRig.Side.Left : AstronautRig.Side.Right;
            var shoulder = Bone(s + "Shoulder", chest, new Vector3(side * 0.12f, 0.25f, 0));
            var upper = Bone(s + "UpperArm", shoulder, new Vector3(side * 0.075f * _bulk, -0.01f, 0));
            // The upper arm leans slightly back and the forearm slightly forward, so the elbow
            // rests a little bent. Normalising first makes 0.25 the exact bone length.
            var toElbow = 0.25f * Vector3.Normalize(new Vector3(side * 0.28f, -1f, -0.06f));
            var forearm = Bone(s + "Forearm", upper, toElbow);
            var toWrist = 0.22f * Vector3.Normalize(new Vector3(side * 0.1f, -1f, 0.14f));
            var hand = Bone(s + "Hand", forearm, toWrist);
            var handDir = Vector3.Normalize(new Vector3(side * 0.05f, -1f, 0.22f));
            // Created before the palm and thumb so that it is the hand's first child, as
            // AstronautRig describes it.
            var hold = Bone(s + "HandHold", hand, handDir * 0.07f + new Vector3(0, 0, 0.01f));

            Limb(upper, toElbow, 0.058f, 0.05f, _suit);
            // The top radius must equal the upper arm's bottom radius, 0.05, because this open end
            // is covered by that end sphere. The thigh and shin share 0.064 for the same reason.
            Limb(forearm, toWrist, 0.05f, 0.042f, _suit, hangs: true);
            var along = MathEx.FromToRotation(MathEx.Up, toWrist);
            Part(forearm, "Cuff", Meshes.Torus(0.5f, 0.2f, 20, 8), _accent, toWrist * 0.9f, along, new Vector3(0.095f, 0.09f, 0.095f) * _bulk);
            Part(upper, "ShoulderPatch", CharacterMeshes.Disc(0.5f, 0.3f, Color.White), _badge,
                new Vector3(side * 0.05f * _bulk, -0.06f, 0), MathEx.LookRotation(new Vector3(side, 0, 0)), new Vector3(0.045f, 0.045f, 0.02f));

            var handFacing = MathEx.FromToRotation(MathEx.Down, handDir);
            var hands = _bulk > 1f ? _suitShade : _skin;
            Blob(hand, "Palm", hands, handDir * 0.04f, new Vector3(0.075f, 0.095f, 0.05f) * _bulk, handFacing);
            Blob(hand, "Thumb", hands, handDir * 0.03f + new Vector3(-side * 0.028f, 0, 0.02f), new Vector3(0.03f, 0.05f, 0.03f) * _bulk, handFacing * MathEx.Euler(0, 0, side * 25f));

            if (side < 0) { refs.leftUpperArm = upper; refs.leftForearm = forearm; refs.leftHand = hand; rig.LeftHand = hand; rig.LeftHandHold = hold; }
            else { refs.rightUpperArm = upper; refs.rightForearm = forearm; refs.rightHand = hand; rig.RightHand = hand; rig.RightHandHold = hold; }
        }

        void BuildLeg(Transform root, int side, AstronautRig rig, BipedReferences refs)
        {
            var s = side < 0 ? AstronautRig.Side.Left : AstronautRig.Side.Right;
            var thigh = Bone(s + "Thigh", root, new Vector3(side * 0.095f, -0.06f, 0));
            var toKnee = 0.31f * Vector3.Normalize(new Vector3(side * 0.03f, -1f, 0.07f));
            var shin = Bone(s + "Shin", thigh, toKnee);
            var toAnkle = 0.29f * Vector3.Normalize(new Vector3(side * -0.01f, -1f, -0.09f));
            var foot = Bone(s + "Foot", shin, toAnkle);

            Limb(thigh, toKnee, 0.08f, 0.064f, _suit);
            Limb(shin, toAnkle, 0.064f, 0.052f, _suit, hangs: true);
            Blob(shin, "KneePad", _accent, toKnee * 0.02f + new Vector3(0, 0, 0.055f * _bulk), new Vector3(0.07f, 0.08f, 0.035f) * _bulk);
            Part(foot, "Boot", Meshes.RoundedBox(Vector3.One, 0.32f, 4), _boot, new Vector3(0, -0.035f, 0.04f), null, new Vector3(0.11f, 0.085f, 0.19f) * _bulk);
            // The drop scales with bulk because the boot grows around a fixed centre: at 1.2 the
            // sole moves from -0.075 to -0.09 instead of sinking into the boot.
            Part(foot, "Sole", Meshes.RoundedBox(Vector3.One, 0.3f, 3), _accentDeep, new Vector3(0, -0.075f * _bulk, 0.04f), null, new Vector3(0.115f, 0.025f, 0.195f) * _bulk);
            Part(foot, "BootCuff", Meshes.Torus(0.5f, 0.2f, 20, 8), _accent, new Vector3(0, 0.01f, 0), null, new Vector3(0.11f, 0.09f, 0.11f) * _bulk);

            if (side < 0) { refs.leftThigh = thigh; refs.leftCalf = shin; refs.leftFoot = foot; rig.LeftFoot = foot; }
            else { refs.rightThigh = thigh; refs.rightCalf = shin; refs.rightFoot = foot; rig.RightFoot = foot; }
        }

        void BuildHead(Transform head, AstronautRig rig)
        {
            var faceObject = Bone("Face", head, HeadCentre);
            var face = faceObject.SceneObject.AddComponent<SkinnedMeshRenderer>();
            face.SharedMesh = FaceMesh.Build(HeadRadius, _p);
            face.Material = CharacterPalette.VertexColored("Face");
            rig.Face = face;

            var eyeMesh = CharacterMeshes.Eyeball(FaceMesh.EyeScale * HeadRadius, _p.EyeWhite, _p.Iris, _p.Pupil);
            var eyeMaterial = CharacterPalette.VertexColored("Eye");
            var shine = new Material(Color.White, ShaderKind.Unlit) { Name = "EyeShine" };
            var shineMesh = Meshes.Sphere(0.5f, 10, 8);
            float eyeRadius = FaceMesh.EyeScale * HeadRadius;
            for (int side = -1; side <= 1; side += 2)
            {
                var eye = Part(head, side < 0 ? "EyeLeft" : "EyeRight", eyeMesh, eyeMaterial, HeadCentre + FaceMesh.EyeCentre(HeadRadius, side));
                // The offset is about 0.98 eye radii long, so the highlight straddles the
                // eyeball's surface and turns with the gaze. X is not mirrored, which puts both
                // highlights on the same side.
                Part(eye, "Shine", shineMesh, shine, new Vector3(-0.38f, 0.42f, 0.8f) * eyeRadius, null, new Vector3(0.42f * eyeRadius));
                if (side < 0) rig.EyeLeft = eye;
                else rig.EyeRight = eye;
            }

            // A point on the unit sphere scaled to the head: y of -0.43 gives z of about 0.903, so
            // the lips sit at (0, -0.086, 0.181) from the head centre.
            var lips = new Vector3(0f, -0.43f, MathF.Sqrt(1f - 0.43f * 0.43f)) * HeadRadius;
            rig.Mouth = Bone("Mouth", head, HeadCentre + lips);
            for (int side = -1; side <= 1; side += 2)
                Blob(head, side < 0 ? "EarLeft" : "EarRight", _skin, HeadCentre + new Vector3(side * 0.19f, -0.02f, -0.01f), new Vector3(0.05f, 0.08f, 0.06f));
        }

        /// <summary>
        /// Runs for the spacewalk suit alone, so rig.Helmet and rig.Backpack stay null on a plain
        /// astronaut.
        /// </summary>
        void DressForSpacewalk(Transform head, Transform chest, AstronautRig rig)
        {
            var glass = new Material(_p.Glass, ShaderKind.Transparent) { Name = "HelmetGlass", RenderQueue = 10 };
            var helmet = Part(head, "Helmet", Meshes.Sphere(0.5f, 28, 20), glass, HeadCentre + new Vector3(0, 0.01f, 0.01f), null, new Vector3(0.62f));
            // Helmet children inherit its 0.62 scale: this ring sits 0.36 * 0.62, about 0.22,
            // below the helmet's centre.
            Part(helmet, "HelmetRing", Meshes.Torus(0.5f, 0.12f, 28, 10), _suitShade, new Vector3(0, -0.36f, 0), null, new Vector3(0.62f, 0.5f, 0.62f));
            Part(helmet, "HelmetLamp", _ball, _accent, new Vector3(0.3f, 0.3f, 0.28f), null, new Vector3(0.08f));
            rig.Helmet = helmet;

            var pack = Part(chest, "Backpack", Meshes.RoundedBox(Vector3.One, 0.2f, 4), _suitShade, new Vector3(0, 0.12f, -0.2f), null, new Vector3(0.36f, 0.42f, 0.17f));
            // Measured in pack units, where z of -0.5 is the rear face. The width of 1.02 makes
            // the stripe stand just proud of the pack's sides.
            Part(pack, "StripeTop", Meshes.RoundedBox(Vector3.One, 0.3f, 2), _accent, new Vector3(0, 0.3f, -0.5f), null, new Vector3(1.02f, 0.08f, 0.1f));
            Part(pack, "StripeBottom", Meshes.RoundedBox(Vector3.One, 0.3f, 2), _accent, new Vector3(0, -0.3f, -0.5f), null, new Vector3(1.02f, 0.08f, 0.1f));
            var light = new Material(_p.Badge, ShaderKind.Unlit) { Name = "BackpackLight", Emission = _p.Badge };
            Part(pack, "Light", _ball, light, new Vector3(0.3f, 0.38f, -0.45f), null, new Vector3(0.1f, 0.1f, 0.1f));
            rig.Backpack = pack;
        }
    }
}
