using Weightless.Engine;
using Weightless.Game.Character;

namespace Weightless.Game.Art;

/// <summary>
/// The parts of a built astronaut, on her root object, so levels (and copies of their templates)
/// reach bones, face and rig by reference rather than by name.
/// </summary>
public sealed class AstronautRig : Component
{
    public const string RootBone = "Root", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head";

    /// <summary>Paths from the astronaut's root object, as animation clips address them.</summary>
    public static class Paths
    {
        public const string Root = "Root";
        public const string Spine = Root + "/Spine";
        public const string Chest = Spine + "/Chest";
        public const string Neck = Chest + "/Neck";
        public const string Head = Neck + "/Head";
        public static string UpperArm(Side side) => $"{Chest}/{side}Shoulder/{side}UpperArm";
        public static string Forearm(Side side) => $"{UpperArm(side)}/{side}Forearm";
        public static string Hand(Side side) => $"{Forearm(side)}/{side}Hand";
        public static string Thigh(Side side) => $"{Root}/{side}Thigh";
        public static string Shin(Side side) => $"{Thigh(side)}/{side}Shin";
        public static string Foot(Side side) => $"{Shin(side)}/{side}Foot";
    }

    public enum Side { Left, Right }

    public Transform? Root;
    public Transform? SpineBone;
    public Transform? ChestBone;
    public Transform? NeckBone;
    public Transform? HeadBone;
    public Transform? LeftHand;
    public Transform? RightHand;

    /// <summary>Where a held object sits: the first child of each hand.</summary>
    public Transform? LeftHandHold;
    public Transform? RightHandHold;
    public Transform? LeftFoot;
    public Transform? RightFoot;

    /// <summary>Each eyeball's forward axis is its gaze.</summary>
    public Transform? EyeLeft;
    public Transform? EyeRight;

    /// <summary>A point on the lips, where food is taken in.</summary>
    public Transform? Mouth;

    /// <summary>The face mesh; blend shape 2 closes the eyes, 6 is the chewing mouth (see <see cref="FaceMesh"/>).</summary>
    public SkinnedMeshRenderer? Face;

    /// <summary>The hair's root object: the cap and every strand are below it.</summary>
    public Transform? Hair;
    public SkinnedMeshRenderer? HairCap;
    public Material? HairMaterial;
    public BoneChainAnimator[] Strands = [];

    public FullBodyBipedIK? Ik;
    public Animator? Animator;
    public Eye? Eye;

    /// <summary>Spacewalk variant only.</summary>
    public Transform? Helmet;
    public Transform? Backpack;
}
