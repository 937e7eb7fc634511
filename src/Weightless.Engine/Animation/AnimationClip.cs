using System.Numerics;

namespace Weightless.Engine;

/// <summary>Which part of a transform's local placement a curve drives.</summary>
public enum CurveProperty { LocalPosition, LocalRotation, LocalScale }

/// <summary>How a curve moves between two keys.</summary>
public enum KeyInterpolation
{
    Linear,
    /// <summary>Eases out of and into every key (smoothstep), so key poses hold a moment.</summary>
    Smooth,
}

/// <summary>
/// Key frames of one transform property, addressed by a path of names from the animator's object
/// ("" is the animator's own object). Rotations are stored as quaternions and slerped.
/// </summary>
public sealed class TransformCurve
{
    readonly float[] _times;
    readonly Vector4[] _values;

    internal TransformCurve(string path, CurveProperty property, float[] times, Vector4[] values)
    {
        Path = path;
        Property = property;
        _times = times;
        _values = values;
    }

    public string Path { get; }
    public CurveProperty Property { get; }
    public int KeyCount => _times.Length;
    public float Duration => _times.Length == 0 ? 0f : _times[^1];

    /// <summary>The value at <paramref name="time"/> seconds, held at the first and last keys outside them.</summary>
    internal Vector4 Sample(float time, KeyInterpolation interpolation)
    {
        var times = _times;
        if (time <= times[0]) return _values[0];
        int last = times.Length - 1;
        if (time >= times[last]) return _values[last];
        int i = 1;
        while (times[i] < time) i++;
        float span = times[i] - times[i - 1];
        float t = span > 1e-6f ? (time - times[i - 1]) / span : 1f;
        if (interpolation == KeyInterpolation.Smooth) t = t * t * (3f - 2f * t);
        return Interpolate(_values[i - 1], _values[i], t);
    }

    Vector4 Interpolate(Vector4 a, Vector4 b, float t)
    {
        if (Property != CurveProperty.LocalRotation) return Vector4.Lerp(a, b, t);
        var q = Quaternion.Slerp(ToQuaternion(a), ToQuaternion(b), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>
/// A key-framed animation of transforms: curves on local position, rotation and scale of objects
/// below the animator, looping or playing once. Shared between every animator that plays it.
/// </summary>
public sealed class AnimationClip : Asset
{
    readonly List<TransformCurve> _curves = [];

    public AnimationClip(string name, bool loop = true, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        Name = name;
        Loop = loop;
        Interpolation = interpolation;
    }

    public bool Loop { get; set; }
    public KeyInterpolation Interpolation { get; set; }

    /// <summary>Seconds; the time of the latest key unless set longer.</summary>
    public float Length { get; set; }

    public IReadOnlyList<TransformCurve> Curves => _curves;

    public AnimationClip Position(string path, params ReadOnlySpan<(float Time, Vector3 Value)> keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++) values[i] = new Vector4(keys[i].Value, 0f);
        return Add(path, CurveProperty.LocalPosition, keys, values);
    }

    public AnimationClip Scale(string path, params ReadOnlySpan<(float Time, Vector3 Value)> keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++) values[i] = new Vector4(keys[i].Value, 0f);
        return Add(path, CurveProperty.LocalScale, keys, values);
    }

    public AnimationClip Rotation(string path, params ReadOnlySpan<(float Time, Quaternion Value)> keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var q = Quaternion.Normalize(keys[i].Value);
            // Keep neighbours in the same hemisphere so a slerp never takes the long way round.
            if (i > 0 && Vector4.Dot(values[i - 1], new Vector4(q.X, q.Y, q.Z, q.W)) < 0f) q = Quaternion.Negate(q);
            values[i] = new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Add(path, CurveProperty.LocalRotation, keys, values);
    }

    /// <summary>Rotation keys as Euler degrees (Z, then X, then Y).</summary>
    public AnimationClip Euler(string path, params ReadOnlySpan<(float Time, Vector3 Degrees)> keys)
    {
        var rotations = new (float, Quaternion)[keys.Length];
        for (int i = 0; i < keys.Length; i++) rotations[i] = (keys[i].Time, MathEx.Euler(keys[i].Degrees));
        return Rotation(path, rotations);
    }

    AnimationClip Add<T>(string path, CurveProperty property, ReadOnlySpan<(float Time, T Value)> keys, Vector4[] values)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].Time;
            if (!float.IsFinite(times[i]) || times[i] < 0f || (i > 0 && times[i] < times[i - 1]))
                throw new ArgumentException($"Key times of {Name}/{path} must be finite, at least 0 and ascending.", nameof(keys));
        }
        _curves.Add(new TransformCurve(path ?? "", property, times, values));
        Length = MathF.Max(Length, times[^1]);
        return this;
    }

    /// <summary>Clip time for a state that has played <paramref name="stateTime"/> seconds: wrapped when looping, held at the end otherwise.</summary>
    internal float ClipTime(float stateTime)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(stateTime, 0f, Length);
        float t = stateTime % Length;
        return t < 0f ? t + Length : t;
    }
}
