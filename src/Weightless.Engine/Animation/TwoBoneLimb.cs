using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// An arm or a leg solved analytically: the law of cosines places the middle joint in the plane
/// that the bend hint picks, then the upper and middle bones swing onto the new joint positions.
/// </summary>
internal sealed class TwoBoneLimb
{
    readonly Transform _upper, _middle, _end;
    readonly Vector3 _bendHint; // in the space of the upper bone's parent
    readonly float _upperLength, _lowerLength;
    readonly Vector3[] _restPositions = new Vector3[3];
    readonly Quaternion[] _restRotations = new Quaternion[3];

    internal TwoBoneLimb(Transform upper, Transform middle, Transform end, Vector3 bendHint)
    {
        _upper = upper;
        _middle = middle;
        _end = end;
        _bendHint = bendHint;
        _upperLength = Vector3.Distance(upper.Position, middle.Position);
        _lowerLength = Vector3.Distance(middle.Position, end.Position);
        CaptureRest();
    }

    internal float Reach => _upperLength + _lowerLength;

    internal void CaptureRest()
    {
        _restPositions[0] = _upper.LocalPosition; _restRotations[0] = _upper.LocalRotation;
        _restPositions[1] = _middle.LocalPosition; _restRotations[1] = _middle.LocalRotation;
        _restPositions[2] = _end.LocalPosition; _restRotations[2] = _end.LocalRotation;
    }

    internal void Restore()
    {
        _upper.SetLocalPositionAndRotation(_restPositions[0], _restRotations[0]);
        _middle.SetLocalPositionAndRotation(_restPositions[1], _restRotations[1]);
        _end.SetLocalPositionAndRotation(_restPositions[2], _restRotations[2]);
    }

    internal void Solve(IKEffector effector)
    {
        var target = effector.ValidTarget(out var targetPosition);
        if (target is null) return;
        float w = effector.PositionWeight;
        // Weight blends the end's goal between where the pose put it and the target.
        if (w > 0f && _upperLength > 1e-6f && _lowerLength > 1e-6f)
            ReachFor(Vector3.Lerp(_end.Position, targetPosition, w));
        float rw = effector.RotationWeight;
        if (rw > 0f) _end.Rotation = Quaternion.Slerp(_end.Rotation, target.Rotation, rw);
    }

    void ReachFor(Vector3 goal)
    {
        float a = _upperLength, b = _lowerLength;
        var root = _upper.Position;
        var toGoal = goal - root;
        float d = toGoal.Length();
        Vector3 dir;
        bool straight;
        if (d < 1e-5f)
        {
            // A goal on the shoulder or hip names no direction: keep the limb's, stretched out.
            dir = MathEx.SafeNormalize(_end.Position - root);
            if (dir == Vector3.Zero) dir = Vector3.Transform(MathEx.Down, ParentRotation);
            straight = true;
        }
        else
        {
            dir = toGoal / d;
            straight = d >= a + b;
        }

        float cos = straight ? 1f : Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var middle = root + dir * (a * cos) + BendDirection(dir) * (a * sin);
        Vector3 end;
        if (straight) end = root + dir * (a + b);
        else
        {
            var lower = MathEx.SafeNormalize(goal - middle);
            end = middle + (lower == Vector3.Zero ? dir : lower) * b;
        }

        Swing(_upper, _middle.Position, middle);
        Swing(_middle, _end.Position, end);
    }

    /// <summary>Turns <paramref name="bone"/> so its child moves from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static void Swing(Transform bone, Vector3 from, Vector3 to)
    {
        var pivot = bone.Position;
        var turn = MathEx.FromToRotation(from - pivot, to - pivot);
        bone.Rotation = Quaternion.Normalize(turn * bone.Rotation);
    }

    Quaternion ParentRotation => _upper.Parent?.Rotation ?? Quaternion.Identity;

    /// <summary>Unit direction, across the limb, in which the middle joint sticks out.</summary>
    Vector3 BendDirection(Vector3 limb)
    {
        var hint = MathEx.SafeNormalize(MathEx.ProjectOnPlane(Vector3.Transform(_bendHint, ParentRotation), limb));
        if (hint != Vector3.Zero) return hint;
        // Reaching along the hint itself: keep the bend the pose has now.
        var current = MathEx.SafeNormalize(MathEx.ProjectOnPlane(_middle.Position - _upper.Position, limb));
        if (current != Vector3.Zero) return current;
        var any = Vector3.Cross(limb, Vector3.Transform(MathEx.Right, ParentRotation));
        if (any.LengthSquared() < 1e-8f) any = Vector3.Cross(limb, Vector3.Transform(MathEx.Forward, ParentRotation));
        return Vector3.Normalize(any);
    }
}
