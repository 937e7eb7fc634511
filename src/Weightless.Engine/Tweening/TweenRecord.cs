using System.Numerics;

namespace Weightless.Engine;

/// <summary>What a tween drives.</summary>
internal enum TweenProperty : byte
{
    Position,
    PositionY,
    LocalPosition,
    LocalPositionY,
    Rotation,
    LocalRotation,
    LocalScale,
    FieldOfView,
    Value,
    ShakePosition,
    ShakeRotation,
}

/// <summary>
/// One tween's settings and progress, and how it writes its value. Pooled by
/// <see cref="TweenService"/>; <see cref="Generation"/> moves on at every reuse so old handles go dead.
/// </summary>
internal sealed class TweenRecord(TweenService service)
{
    // Long shakes are capped so a silly vibrato cannot claim a huge waypoint buffer.
    const int MaxShakeSegments = 1000;

    internal readonly TweenService Service = service;
    internal int Generation;
    internal bool Alive;
    internal bool Started;

    internal TweenProperty Property;
    internal object? Target;
    internal Component? Host; // its destruction ends the tween silently
    internal Component? Owner; // so does this one's: whoever started the tween, when it asked for that
    internal Transform? Transform;
    internal Camera? Camera;
    internal Action<float>? Setter;
    internal Action? Completed;

    internal float Duration;
    internal float Delay;
    internal float Elapsed; // within the current cycle
    internal Ease Ease;
    internal int Loops;
    internal LoopType LoopType;
    internal int Cycle;

    // Start and end values; which ones are used depends on Property.
    internal float FromValue, ToValue;
    internal Vector3 FromVector, ToVector;
    internal Quaternion FromRotation, ToRotation;

    // Shakes: offsets (units, or Euler degrees) at the ends of the swings, 0 at both ends of a cycle.
    internal Vector3 Strength;
    internal float Vibrato;
    internal float Randomness;
    internal bool Snapping;
    internal bool FadeOut;
    Vector3[] _waypoints = [];
    int _segments;

    internal bool IsShake => Property is TweenProperty.ShakePosition or TweenProperty.ShakeRotation;
    internal bool IsLastCycle => Loops >= 0 && Cycle >= Loops - 1;
    internal int FinalCycle => Loops < 0 ? Cycle : Loops - 1;

    internal void Init(TweenProperty property, object target, Component? host, float duration)
    {
        Property = property;
        Target = target;
        Host = host;
        Transform = host as Transform;
        Camera = host as Camera;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Ease = TweenService.DefaultEase;
        Loops = 1;
        Alive = true;
    }

    /// <summary>Drops every reference and setting; the waypoint buffer is kept for the next shake.</summary>
    internal void Recycle()
    {
        Generation++;
        Alive = Started = false;
        Target = Host = Owner = null;
        Transform = null;
        Camera = null;
        Setter = null;
        Completed = null;
        Delay = Elapsed = 0f;
        Cycle = 0;
        LoopType = LoopType.Restart;
        Snapping = FadeOut = false;
    }

    /// <summary>Takes the start value from the target, as it is now.</summary>
    internal void Begin(Random random)
    {
        Started = true;
        switch (Property)
        {
            case TweenProperty.Position: FromVector = Transform!.Position; break;
            case TweenProperty.PositionY: FromValue = Transform!.Position.Y; break;
            case TweenProperty.LocalPosition: FromVector = Transform!.LocalPosition; break;
            case TweenProperty.LocalPositionY: FromValue = Transform!.LocalPosition.Y; break;
            case TweenProperty.Rotation: FromRotation = Transform!.Rotation; break;
            case TweenProperty.LocalRotation: FromRotation = Transform!.LocalRotation; break;
            case TweenProperty.LocalScale: FromVector = Transform!.LocalScale; break;
            case TweenProperty.FieldOfView: FromValue = Camera!.FieldOfView; break;
            case TweenProperty.Value: break; // given at creation
            case TweenProperty.ShakePosition:
                FromVector = Transform!.LocalPosition;
                BuildWaypoints(random);
                break;
            case TweenProperty.ShakeRotation:
                FromRotation = Transform!.LocalRotation;
                BuildWaypoints(random);
                break;
        }
    }

    /// <summary>Writes the value at <see cref="Elapsed"/> of the current cycle.</summary>
    internal void ApplyProgress()
    {
        float p = Duration > 0f ? Math.Clamp(Elapsed / Duration, 0f, 1f) : 1f;
        if (LoopType == LoopType.Yoyo && (Cycle & 1) == 1) p = 1f - p;

        if (IsShake)
        {
            ApplyShake(ShakeOffset(p));
            return;
        }
        float e = Easing.Evaluate(Ease, p);
        switch (Property)
        {
            case TweenProperty.Position: Transform!.Position = Vector3.Lerp(FromVector, ToVector, e); break;
            case TweenProperty.LocalPosition: Transform!.LocalPosition = Vector3.Lerp(FromVector, ToVector, e); break;
            case TweenProperty.LocalScale: Transform!.LocalScale = Vector3.Lerp(FromVector, ToVector, e); break;
            case TweenProperty.Rotation: Transform!.Rotation = Quaternion.Slerp(FromRotation, ToRotation, e); break;
            case TweenProperty.LocalRotation: Transform!.LocalRotation = Quaternion.Slerp(FromRotation, ToRotation, e); break;
            default: ApplyScalar(MathEx.LerpUnclamped(FromValue, ToValue, e)); break;
        }
    }

    /// <summary>Writes exactly the start value (<paramref name="atStart"/>) or the end value; a shake's is its origin.</summary>
    internal void ApplyEnd(bool atStart)
    {
        switch (Property)
        {
            case TweenProperty.Position: Transform!.Position = atStart ? FromVector : ToVector; break;
            case TweenProperty.LocalPosition: Transform!.LocalPosition = atStart ? FromVector : ToVector; break;
            case TweenProperty.LocalScale: Transform!.LocalScale = atStart ? FromVector : ToVector; break;
            case TweenProperty.Rotation: Transform!.Rotation = atStart ? FromRotation : ToRotation; break;
            case TweenProperty.LocalRotation: Transform!.LocalRotation = atStart ? FromRotation : ToRotation; break;
            case TweenProperty.ShakePosition: Transform!.LocalPosition = FromVector; break;
            case TweenProperty.ShakeRotation: Transform!.LocalRotation = FromRotation; break;
            default: ApplyScalar(atStart ? FromValue : ToValue); break;
        }
    }

    void ApplyScalar(float value)
    {
        switch (Property)
        {
            case TweenProperty.PositionY:
            {
                // Only the height: whatever moves the object sideways meanwhile keeps doing so.
                var p = Transform!.Position;
                p.Y = value;
                Transform.Position = p;
                break;
            }
            case TweenProperty.LocalPositionY:
            {
                var p = Transform!.LocalPosition;
                p.Y = value;
                Transform.LocalPosition = p;
                break;
            }
            case TweenProperty.FieldOfView: Camera!.FieldOfView = value; break;
            case TweenProperty.Value: Setter!(value); break;
        }
    }

    void ApplyShake(Vector3 offset)
    {
        if (Snapping) offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        if (Property == TweenProperty.ShakePosition) Transform!.LocalPosition = FromVector + offset;
        else Transform!.LocalRotation = FromRotation * MathEx.Euler(offset);
    }

    Vector3 ShakeOffset(float p)
    {
        float s = p * _segments;
        int k = Math.Min((int)s, _segments - 1);
        return Vector3.Lerp(_waypoints[k], _waypoints[k + 1], Easing.Evaluate(Ease, s - k));
    }

    // Swings alternate to either side of the strength's direction, each tilted off it by up to
    // Randomness degrees, so a one-axis strength keeps shaking along that axis; with FadeOut the
    // swings shrink linearly to nothing. Every swing takes the same number of draws, so a seed
    // fixes the whole shake.
    void BuildWaypoints(Random random)
    {
        _segments = Math.Clamp((int)MathF.Round(Vibrato * Duration), 2, MaxShakeSegments);
        if (_waypoints.Length < _segments + 1) _waypoints = new Vector3[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)(_segments + 1)))];

        var axis = MathEx.SafeNormalize(Strength);
        if (axis == Vector3.Zero) axis = Vector3.UnitY; // zero strength: every offset is zero anyway
        float maxTilt = Math.Clamp(Randomness, 0f, 180f) * MathEx.Deg2Rad;

        _waypoints[0] = Vector3.Zero;
        for (int k = 1; k < _segments; k++)
        {
            var side = (k & 1) == 1 ? axis : -axis;
            var direction = Tilt(side, random.NextSingle() * maxTilt, RandomUnit(random));
            float amplitude = FadeOut ? 1f - (float)k / _segments : 1f;
            _waypoints[k] = direction * Strength * amplitude;
        }
        _waypoints[_segments] = Vector3.Zero;
    }

    static Vector3 Tilt(Vector3 direction, float radians, Vector3 towards)
    {
        var perpendicular = towards - Vector3.Dot(towards, direction) * direction;
        if (perpendicular.LengthSquared() < 1e-8f)
            perpendicular = Vector3.Cross(direction, MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        perpendicular = Vector3.Normalize(perpendicular);
        return direction * MathF.Cos(radians) + perpendicular * MathF.Sin(radians);
    }

    static Vector3 RandomUnit(Random random)
    {
        float z = random.NextSingle() * 2f - 1f;
        float phi = random.NextSingle() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
