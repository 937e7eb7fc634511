/*
 * Builds a small cabin with one astronaut and lets keys and the mouse drive her rig. Create sets
 * up the camera, the cabin, the rig and a drifting snack for her eyes, then adds the director to
 * the rig's own object, fills its fields and has it make the handles. From then on Update turns
 * keys into poses, face and hair changes and moves a dragged handle, and LateUpdate puts the
 * handles of free limbs back on their bones. Handles, handle colours and solver effectors share
 * one index, the effector's enum value. An effector's positionWeight is the common switch: 0
 * leaves the limb free, 1 holds it to its handle.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Character;
using Weightless.Game.Art;

namespace Weightless.Game.Scenes;

/// <summary>
/// The astronaut floating in a cabin, to look at her and play with her rig. Keys: B blink,
/// C chew, E close the eyes for good, O open them again, H switch between dirty and great hair,
/// 1–4 put the left hand, right hand, left foot or right foot on a spot, 5 pull the body aside,
/// W walk, R release everything. Drag any coloured handle with the mouse to move that effector.
/// </summary>
public static class CharacterShowcase
{
    public static readonly Vector3 CameraPosition = new(0f, 1.95f, -3.3f);

    public static void Build(World world) => Create(world);

    /// <summary>Builds the scene and returns its director (tests drive it directly).</summary>
    public static CharacterShowcaseDirector Create(World world)
    {
        var cameraObject = new SceneObject(world, "Main Camera") { Tag = Tags.MainCamera };
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(new Vector3(0f, 1.85f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color.FromHex("#1C2340");

        BuildCabin(world);

        var rig = Astronaut.Build(world);
        rig.Transform.Position = new Vector3(0f, 1.0f, 0f);
        // The half turn makes her face the camera, which stands at negative z. Both placements
        // come before CreateHandles, which reads the bones' world positions.
        rig.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);

        var snack = Prop(world, "Snack", Meshes.Sphere(0.5f, 14, 10), Color.FromHex("#FFB547"), new Vector3(0.35f, 2.4f, -0.9f), new Vector3(0.09f));
        snack.SceneObject.AddComponent<Drift>();
        rig.Eye!.SetTraget(snack);

        // The director has no Awake or Start, so its fields can be filled after it is added;
        // CreateHandles needs Rig, and Update needs Rig and ViewCamera from its first run.
        var director = rig.SceneObject.AddComponent<CharacterShowcaseDirector>();
        director.Rig = rig;
        director.ViewCamera = camera;
        director.CreateHandles();
        return director;
    }

    /// <summary>
    /// Places everything in world space, with no parent. Surfaces are worked out from centre and
    /// half thickness: the floor at y -0.15, 0.3 thick, has its top at 0, and the ceiling's
    /// underside is at 4.0 - 0.15 = 3.85, where the light strip's top also ends (3.82 + 0.03).
    /// </summary>
    static void BuildCabin(World world)
    {
        var wall = Color.FromHex("#8FA0C2");
        var panel = Color.FromHex("#7C8DB0");
        var trim = Color.FromHex("#5E6D90");
        var locker = Color.FromHex("#A9B7D3");
        Prop(world, "BackWall", Meshes.RoundedBox(new Vector3(4.2f, 5f, 0.3f), 0.1f), wall, new Vector3(0, 1.9f, 1.5f));
        // Runs for -1 and 1 only, so the side's sign mirrors both the x offset and the wall's
        // turn.
        for (int side = -1; side <= 1; side += 2)
        {
            var sideWall = Prop(world, side < 0 ? "LeftWall" : "RightWall", Meshes.RoundedBox(new Vector3(0.3f, 5f, 3.4f), 0.1f), panel, new Vector3(side * 1.45f, 1.9f, 0f));
            sideWall.Rotation = MathEx.Euler(0f, side * -8f, 0f);
            Prop(world, "Rail", Meshes.Capsule(0.035f, 2.6f, 12, 4), Color.FromHex("#FFC94D"), new Vector3(side * 1.22f, 1.5f, 0.2f), null, MathEx.Euler(90f, 0, 0));
        }
        Prop(world, "Ceiling", Meshes.RoundedBox(new Vector3(4.2f, 0.3f, 3.4f), 0.1f), panel, new Vector3(0, 4.0f, 0f));
        Prop(world, "Floor", Meshes.RoundedBox(new Vector3(4.2f, 0.3f, 3.4f), 0.1f), trim, new Vector3(0, -0.15f, 0f));
        var light = new Material(Color.FromHex("#FFF6DD"), ShaderKind.Unlit) { Name = "CabinLight" };
        PropWith(world, "LightStrip", Meshes.RoundedBox(new Vector3(1.6f, 0.06f, 0.12f), 0.03f), light, new Vector3(0, 3.82f, 0.2f));

        // A porthole with the blue planet outside, lockers with coloured labels, a cable run.
        // The wall's face is at z 1.35; each layer of the porthole sits a little nearer the camera.
        Prop(world, "Porthole", Meshes.Torus(0.36f, 0.06f, 32, 10), locker, new Vector3(-0.55f, 3.05f, 1.31f), null, MathEx.Euler(90f, 0, 0));
        PropWith(world, "Space", Meshes.Cylinder(0.36f, 0.02f, 32), new Material(Color.FromHex("#0E1433"), ShaderKind.Unlit), new Vector3(-0.55f, 3.05f, 1.335f), null, MathEx.Euler(90f, 0, 0));
        // The z scale flattens the ball to a disc 0.02 deep. Its centre is about 0.156 from the
        // porthole's and its radius is 0.15, so it reaches 0.306 and stays inside the 0.36
        // opening.
        PropWith(world, "Planet", Meshes.Sphere(0.5f, 20, 14), new Material(Color.FromHex("#4C9BFF"), ShaderKind.Unlit), new Vector3(-0.45f, 2.93f, 1.31f), new Vector3(0.3f, 0.3f, 0.02f));
        string[] labels = ["#FF6F5E", "#2BB3B1", "#FFC94D", "#9B7BFF"];
        for (int i = 0; i < 4; i++)
        {
            // Gives -0.75, -0.25, 0.25 and 0.75; lockers 0.44 wide at a 0.5 step leave gaps of
            // 0.06. The loop's count must match the number of label colours.
            float x = -0.75f + i * 0.5f;
            Prop(world, "Locker" + i, Meshes.RoundedBox(new Vector3(0.44f, 0.5f, 0.08f), 0.05f), locker, new Vector3(x, 0.75f, 1.32f));
            // The locker's front is at 1.32 - 0.04 = 1.28, and the label, 0.02 deep around 1.27,
            // sits right on it.
            Prop(world, "Label" + i, Meshes.RoundedBox(new Vector3(0.16f, 0.05f, 0.02f), 0.02f), Color.FromHex(labels[i]), new Vector3(x, 0.92f, 1.27f));
        }
        for (int side = -1; side <= 1; side += 2)
            Prop(world, "Handrail", Meshes.Capsule(0.03f, 1.1f, 12, 4), Color.FromHex("#FFC94D"), new Vector3(side * 0.98f, 1.9f, 1.28f));
        Prop(world, "Screen", Meshes.RoundedBox(new Vector3(0.5f, 0.34f, 0.05f), 0.04f), Color.FromHex("#24304F"), new Vector3(0.6f, 3.05f, 1.32f));
        var glow = new Material(Color.FromHex("#52E3C2"), ShaderKind.Unlit) { Name = "ScreenGlow" };
        PropWith(world, "ScreenLine", Meshes.RoundedBox(new Vector3(0.36f, 0.03f, 0.01f), 0.01f), glow, new Vector3(0.6f, 3.08f, 1.29f));
    }

    /// <summary>
    /// Makes a new material for each prop, named after it, so changing one prop's material leaves
    /// the others alone.
    /// </summary>
    static Transform Prop(World world, string name, Mesh mesh, Color color, Vector3 position, Vector3? scale = null, Quaternion? rotation = null)
        => PropWith(world, name, mesh, new Material(color) { Name = name }, position, scale, rotation);

    /// <summary>
    /// Scale and rotation are nullable because Vector3.One and Quaternion.Identity cannot be
    /// default arguments; null stands for them here.
    /// </summary>
    static Transform PropWith(World world, string name, Mesh mesh, Material material, Vector3 position, Vector3? scale = null, Quaternion? rotation = null)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o.Transform;
    }

    /// <summary>Floats the look-at snack round a slow loop in front of her.</summary>
    sealed class Drift : Behaviour
    {
        Vector3 _centre;
        /// <summary>
        /// Takes the position the object was given at creation as the middle of the loop, so it has
        /// to be placed before Start runs.
        /// </summary>
        protected override void Start() => _centre = Transform.Position;

        protected override void Update()
        {
            // Worked out from the clock rather than added up, so the path cannot wander. One loop
            // takes 2π / 0.6, about 10.5 seconds; y swings twice for each swing of x, which draws
            // a figure of eight 0.5 to each side and 0.2 up and down.
            float t = World.Clock.Time * 0.6f;
            Transform.Position = _centre + new Vector3(MathF.Sin(t) * 0.5f, MathF.Sin(t * 2f) * 0.2f, 0f);
        }
    }
}

/// <summary>The showcase's keys and mouse handles.</summary>
public sealed class CharacterShowcaseDirector : Behaviour
{
    /// <summary>
    /// Measured on the screen, so a handle is equally easy to grab near or far; the distance must
    /// be strictly below it.
    /// </summary>
    const float PickRadiusPixels = 40f;

    // The two hair looks, as the hair-care level writes them to every strand.
    static readonly Quaternion DirtyCurving = new(-0.48f, 1.43f, 0.77f, 0.25f);

    public AstronautRig Rig = null!;
    public Camera ViewCamera = null!;

    /// <summary>A draggable handle per effector, in <see cref="FullBodyBipedEffector"/> order.</summary>
    public Transform[] Handles = [];

    /// <summary>
    /// Holds the last look passed to SetHair, which Create does not call; the first press of H
    /// therefore applies the dirty look.
    /// </summary>
    public bool GreatHair { get; private set; } = true;

    /// <summary>
    /// Index into Handles of the one being dragged, or -1 for none.
    /// </summary>
    [NotCopied] int _dragging = -1;
    /// <summary>
    /// Distance from the camera at the moment of the grab, kept for the whole drag because the
    /// pointer supplies only x and y.
    /// </summary>
    [NotCopied] float _dragDepth;
    /// <summary>
    /// The two face setters are made on first use and reused, so repeated presses allocate no new
    /// delegates; they look up Rig.Face at each call.
    /// </summary>
    [NotCopied] Action<float>? _setChew;
    [NotCopied] Action<float>? _setBlink;

    /// <summary>
    /// Indexed by the effector's enum value, so a further effector needs a further colour here.
    /// </summary>
    static readonly Color[] HandleColors =
    [
        Color.FromHex("#FFFFFF"), Color.FromHex("#FF6F5E"), Color.FromHex("#2BB3B1"), Color.FromHex("#FFC94D"), Color.FromHex("#9B7BFF"),
    ];

    /// <summary>
    /// Call once Rig is set and placed. The enum's values must run from 0 without gaps, since they
    /// index the arrays directly.
    /// </summary>
    internal void CreateHandles()
    {
        var mesh = Meshes.Sphere(0.5f, 14, 10);
        var ring = Meshes.Torus(0.5f, 0.12f, 24, 8);
        var kinds = Enum.GetValues<FullBodyBipedEffector>();
        Handles = new Transform[kinds.Length];
        foreach (var kind in kinds)
        {
            var effector = Rig.Ik!.solver.GetEffector(kind);
            var o = new SceneObject(World, kind + "Handle");
            o.Transform.Position = effector.bone!.Position;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = kind == FullBodyBipedEffector.Body ? ring : mesh;
            // See-through orbs, so a handle over a hand shows both.
            r.Material = new Material(HandleColors[(int)kind].WithAlpha(0.65f), ShaderKind.Transparent) { Name = kind + "Handle", RenderQueue = 20 };
            o.Transform.LocalScale = new Vector3(kind == FullBodyBipedEffector.Body ? 0.24f : 0.1f);
            // A torus lies flat until turned; the quarter turn stands the body's ring up to face
            // along z, as with the porthole.
            if (kind == FullBodyBipedEffector.Body) o.Transform.Rotation = MathEx.Euler(90f, 0, 0);
            effector.target = o.Transform;
            // Weight 0 keeps the new target from pulling on the limb until Pose or a drag raises
            // it.
            effector.positionWeight = 0f;
            Handles[(int)kind] = o.Transform;
        }
    }

    /// <summary>Spots that a key puts each effector on (in front of her, within reach).</summary>
    public Vector3 PresetSpot(FullBodyBipedEffector kind)
    {
        var root = Rig.Transform;
        var local = kind switch
        {
            FullBodyBipedEffector.LeftHand => new Vector3(-0.38f, 1.45f, 0.25f),
            FullBodyBipedEffector.RightHand => new Vector3(0.22f, 1.55f, 0.3f),
            FullBodyBipedEffector.LeftFoot => new Vector3(-0.3f, 0.35f, 0.35f),
            FullBodyBipedEffector.RightFoot => new Vector3(0.25f, 0.2f, -0.12f),
            _ => new Vector3(0.2f, 0.7f, 0.05f),
        };
        // Spots are in the root's space and follow its half turn: at unit scale, with the root at
        // (0, 1, 0), the left hand's (-0.38, 1.45, 0.25) becomes (0.38, 2.45, -0.25) in the world.
        return root.TransformPoint(local);
    }

    /// <summary>
    /// Moves the effector's handle to its preset spot and gives it full weight; it stays held there
    /// until ReleaseAll.
    /// </summary>
    public void Pose(FullBodyBipedEffector kind)
    {
        var effector = Rig.Ik!.solver.GetEffector(kind);
        if (kind == FullBodyBipedEffector.Body)
        {
            // Pin whatever is still free where it is now, so the body visibly leans away from it.
            foreach (var limb in new[] { FullBodyBipedEffector.LeftHand, FullBodyBipedEffector.RightHand, FullBodyBipedEffector.LeftFoot, FullBodyBipedEffector.RightFoot })
            {
                var e = Rig.Ik.solver.GetEffector(limb);
                // A limb that is already held keeps its spot; only free ones are pinned.
                if (e.positionWeight > 0f) continue;
                Handles[(int)limb].Position = e.bone!.Position;
                e.positionWeight = 1f;
            }
        }
        Handles[(int)kind].Position = PresetSpot(kind);
        effector.positionWeight = 1f;
    }

    /// <summary>
    /// Only the weights change here; LateUpdate then returns the handles to their bones. During a
    /// drag the grabbed limb is held again in the same frame, because DragHandles runs after the
    /// keys.
    /// </summary>
    public void ReleaseAll()
    {
        foreach (var kind in Enum.GetValues<FullBodyBipedEffector>())
            Rig.Ik!.solver.GetEffector(kind).positionWeight = 0f;
    }

    public void Blink() => StartRoutine(Eye.ShowFace(0.4f, 1, _setBlink ??= v => Rig.Face!.SetBlendShapeWeight(FaceMesh.EyesClosed, v), null));

    public void Chew() => StartRoutine(Eye.ShowFace(1.2f, 2, _setChew ??= v => Rig.Face!.SetBlendShapeWeight(FaceMesh.Chew, v), null));

    /// <summary>
    /// Writes the look to each strand, then to the one hair material they are shown with, so both
    /// must be changed together when a look is added.
    /// </summary>
    public void SetHair(bool great)
    {
        GreatHair = great;
        foreach (var strand in Rig.Strands)
        {
            strand.Waving = great;
            strand.MaxStretching = great ? 0.375f : 1f;
            strand.Curving = great ? default : DirtyCurving;
            strand.ReactionSpeed = great ? 0.9f : 0f;
        }
        Rig.HairMaterial!.SetFloat("_Metallic", great ? 0f : 0.91f);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.B)) Blink();
        if (input.GetKeyDown(Key.C)) Chew();
        if (input.GetKeyDown(Key.E)) Rig.Eye!.CloseEyesSleep();
        if (input.GetKeyDown(Key.O))
        {
            Rig.Eye!.SetOpen(true);
            Rig.Face!.SetBlendShapeWeight(FaceMesh.EyesClosed, 0f);
        }
        if (input.GetKeyDown(Key.H)) SetHair(!GreatHair);
        if (input.GetKeyDown(Key.D1)) Pose(FullBodyBipedEffector.LeftHand);
        if (input.GetKeyDown(Key.D2)) Pose(FullBodyBipedEffector.RightHand);
        if (input.GetKeyDown(Key.D3)) Pose(FullBodyBipedEffector.LeftFoot);
        if (input.GetKeyDown(Key.D4)) Pose(FullBodyBipedEffector.RightFoot);
        if (input.GetKeyDown(Key.D5)) Pose(FullBodyBipedEffector.Body);
        if (input.GetKeyDown(Key.R)) ReleaseAll();
        // Flips the walk parameter from its current value; without an animator the key does
        // nothing.
        if (input.GetKeyDown(Key.W) && Rig.Animator is { } animator)
            animator.SetBool(AstronautAnimations.IsMoveParameter, !animator.GetBool(AstronautAnimations.IsMoveParameter));
        DragHandles(input);
    }

    /// <summary>
    /// Runs after Update, so it sees weights already changed by this frame's keys and drag.
    /// </summary>
    protected override void LateUpdate()
    {
        // Free handles ride on their animated bones, so a grab starts where the limb is.
        for (int i = 0; i < Handles.Length; i++)
        {
            var e = Rig.Ik!.solver.GetEffector((FullBodyBipedEffector)i);
            if (e.positionWeight <= 0f && i != _dragging) Handles[i].Position = e.bone!.Position;
        }
    }

    /// <summary>
    /// Picks on the press, moves while the button is held and lets go on release. The press frame
    /// already moves the handle, so it jumps to the pointer, by less than 40 pixels.
    /// </summary>
    void DragHandles(InputState input)
    {
        var pointer = input.PointerPosition;
        if (input.GetButtonDown(PointerButton.Primary))
        {
            // Starts as the pick radius and shrinks with each hit, so the nearest handle wins:
            // with handles 30 and 12 pixels away, the second is taken. On a tie the earlier index
            // stays.
            float best = PickRadiusPixels;
            _dragging = -1;
            for (int i = 0; i < Handles.Length; i++)
            {
                var s = ViewCamera.WorldToScreenPoint(Handles[i].Position);
                float d = Vector2.Distance(new Vector2(s.X, s.Y), pointer);
                // A point behind the camera also gets screen coordinates; the depth test keeps it
                // from being picked.
                if (s.Z > 0f && d < best)
                {
                    best = d;
                    _dragging = i;
                    _dragDepth = s.Z;
                }
            }
        }
        if (_dragging >= 0 && input.GetButton(PointerButton.Primary))
        {
            // With the depth fixed, the handle moves in a plane parallel to the screen.
            Handles[_dragging].Position = ViewCamera.ScreenToWorldPoint(new Vector3(pointer, _dragDepth));
            Rig.Ik!.solver.GetEffector((FullBodyBipedEffector)_dragging).positionWeight = 1f;
        }
        // Only the drag ends here; the weight stays at 1, so the limb remains where it was dropped
        // until R is pressed.
        if (!input.GetButton(PointerButton.Primary)) _dragging = -1;
    }
}
