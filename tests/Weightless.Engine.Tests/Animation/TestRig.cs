/*
 * Builds the skeleton that the IK tests measure, then connects the IK component and gives each
 * effector a target. The bones come first, from the root outwards, since each one needs its
 * parent; SetReferences follows once all are filled in, and only then are the effectors' bones
 * read to place the targets. Tests reach effectors, targets and limb bones through the same
 * effector kind.
 */
using System.Numerics;

namespace Weightless.Engine.Tests.Animation;

/// <summary>A small biped in its rest pose (facing +Z, elbows and knees slightly bent) with an IK rig and a target per effector.</summary>
sealed class TestRig
{
    public readonly SceneObject Character;
    public readonly FullBodyBipedIK Ik;
    public readonly BipedReferences Bones;
    public readonly Dictionary<FullBodyBipedEffector, Transform> Targets = [];

    public TestRig(World world)
    {
        Character = new SceneObject(world, "Character");
        // The root stands at height 1, which puts the shoulders at 1.5, the resting hands at 0.92
        // and the feet at 0.13.
        var root = Bone("Root", Character.Transform, new Vector3(0, 1f, 0));
        var chest = Bone("Chest", root, new Vector3(0, 0.4f, 0));
        Bones = new BipedReferences
        {
            root = root,
            leftUpperArm = Bone("LeftUpperArm", chest, new Vector3(-0.2f, 0.1f, 0)),
            rightUpperArm = Bone("RightUpperArm", chest, new Vector3(0.2f, 0.1f, 0)),
            leftThigh = Bone("LeftThigh", root, new Vector3(-0.1f, -0.05f, 0)),
            rightThigh = Bone("RightThigh", root, new Vector3(0.1f, -0.05f, 0)),
        };
        // Lower bones are added here because they need their upper bones as parents. The elbow
        // lies 0.03 behind the shoulder and the hand comes forward again by as much, so the hand
        // rests straight below. Knees are offset the other way.
        Bones.leftForearm = Bone("LeftForearm", Bones.leftUpperArm, new Vector3(0, -0.3f, -0.03f));
        Bones.leftHand = Bone("LeftHand", Bones.leftForearm, new Vector3(0, -0.28f, 0.03f));
        Bones.rightForearm = Bone("RightForearm", Bones.rightUpperArm, new Vector3(0, -0.3f, -0.03f));
        Bones.rightHand = Bone("RightHand", Bones.rightForearm, new Vector3(0, -0.28f, 0.03f));
        Bones.leftCalf = Bone("LeftCalf", Bones.leftThigh, new Vector3(0, -0.42f, 0.03f));
        Bones.leftFoot = Bone("LeftFoot", Bones.leftCalf, new Vector3(0, -0.4f, -0.03f));
        Bones.rightCalf = Bone("RightCalf", Bones.rightThigh, new Vector3(0, -0.42f, 0.03f));
        Bones.rightFoot = Bone("RightFoot", Bones.rightCalf, new Vector3(0, -0.4f, -0.03f));

        Ik = Character.AddComponent<FullBodyBipedIK>();
        Ik.SetReferences(Bones);
        foreach (var kind in Enum.GetValues<FullBodyBipedEffector>())
        {
            var t = new SceneObject(world, kind + "Target").Transform;
            var e = Ik.solver.GetEffector(kind);
            // A target starts on its own bone, so raising the position weight pulls nothing until
            // a test moves the target.
            t.Position = e.bone!.Position;
            e.target = t;
            Targets[kind] = t;
        }
    }

    public IKEffector Effector(FullBodyBipedEffector kind) => Ik.solver.GetEffector(kind);

    /// <summary>Upper, middle and end bone of a limb.</summary>
    public (Transform Upper, Transform Middle, Transform End) Limb(FullBodyBipedEffector kind) => kind switch
    {
        FullBodyBipedEffector.LeftHand => (Bones.leftUpperArm!, Bones.leftForearm!, Bones.leftHand!),
        FullBodyBipedEffector.RightHand => (Bones.rightUpperArm!, Bones.rightForearm!, Bones.rightHand!),
        FullBodyBipedEffector.LeftFoot => (Bones.leftThigh!, Bones.leftCalf!, Bones.leftFoot!),
        FullBodyBipedEffector.RightFoot => (Bones.rightThigh!, Bones.rightCalf!, Bones.rightFoot!),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Sets only a local position, so the bones' axes stay aligned with their parents and every
    /// rest rotation is identity.
    /// </summary>
    static Transform Bone(string name, Transform parent, Vector3 local)
    {
        var t = new SceneObject(parent.World, name).Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = local;
        return t;
    }
}
