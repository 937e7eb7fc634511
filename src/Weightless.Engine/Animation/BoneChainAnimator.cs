using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// Procedural motion for a chain of bones such as a hair strand. Each joint springs towards the
/// chain's target shape — its rest pose bent by <see cref="Curving"/> and, with
/// <see cref="Waving"/>, swaying — so the chain trails and swings when its anchor (the parent of
/// the first bone, e.g. the head) moves. Runs after IK, so it follows the solved body.
/// </summary>
public sealed class BoneChainAnimator : Behaviour
{
    const float MaxSubstep = 1f / 120f;
    const int MaxSubsteps = 40;

    /// <summary>
    /// Frames shorter than this (a pause, a near-zero time scale) leave a loose chain exactly as it was:
    /// its velocities come from dividing by the step, which a zero or vanishing step turns into NaN.
    /// </summary>
    public const float ShortestStep = 1e-6f;

    /// <summary>The chain from its root to its tip; the first bone's parent is the anchor.</summary>
    public Transform[] Bones = [];

    /// <summary>Optional visuals, one per bone, stretched along the bone when it stretches.</summary>
    public Transform?[] Segments = [];

    /// <summary>Where the chain ends, in the last bone's space.</summary>
    public Vector3 TipOffset = new(0f, -0.05f, 0f);

    /// <summary>Sway the chain on its own, tip more than root.</summary>
    public bool Waving;

    /// <summary>How far a segment may stretch beyond its rest length when the chain is swung: 0.5 allows half as long again.</summary>
    public float MaxStretching = 0.375f;

    /// <summary>The bend of the whole chain from root to tip, spread evenly over its joints. Normalised before use; all zero means no bend.</summary>
    public Quaternion Curving = new(0f, 0f, 0f, 0f);

    /// <summary>How strongly the chain reacts to its anchor's motion, 0..1: 0 holds its shape rigidly, 1 trails and swings loosely.</summary>
    public float ReactionSpeed = 0.9f;

    /// <summary>Sway at the tip, in degrees.</summary>
    public float WaveAmplitude = 14f;

    /// <summary>Sway cycles per second.</summary>
    public float WaveFrequency = 0.7f;

    /// <summary>Offset of this chain's sway cycle, in radians, so neighbouring strands differ.</summary>
    public float WavePhase;

    [NotCopied] Transform[]? _bound;
    [NotCopied] Vector3[] _restPositions = [];
    [NotCopied] Quaternion[] _restRotations = [];
    [NotCopied] Vector3[] _offsets = [];   // point i in bone i-1's space (i = 1..n)
    [NotCopied] float[] _lengths = [];
    [NotCopied] Vector3[] _axes = [];      // bone i's direction to point i+1, in its own space
    [NotCopied] Vector3[] _swayA = [], _swayB = [];
    [NotCopied] Vector3[] _points = [];
    [NotCopied] Vector3[] _velocities = [];
    [NotCopied] Quaternion[] _rotations = [];
    [NotCopied] Vector3[] _segmentScales = [];
    [NotCopied] Vector3[] _segmentAxes = [];  // bone i's direction in its visual's own space
    [NotCopied] Vector3 _anchorPoint;
    [NotCopied] Quaternion _anchorRotation;
    [NotCopied] bool _settled;

    /// <summary>The simulated end of the chain in world space.</summary>
    public Vector3 TipPosition => _points.Length > 0 ? _points[^1] : Vector3.Zero;

    /// <summary>Rest length of the whole chain.</summary>
    public float RestLength
    {
        get
        {
            float sum = 0f;
            foreach (var l in _lengths) sum += l;
            return sum;
        }
    }

    /// <summary>Takes the bones' current local placement as the rest shape (call after moving them by hand).</summary>
    public void CaptureRest()
    {
        _bound = null;
        Bind();
    }

    protected override void OnEnable()
    {
        _settled = false;
        World.GetSystem<AnimationSystem>().Add(this);
    }

    protected override void OnDisable() => World.GetSystem<AnimationSystem>().Remove(this);

    bool Bind()
    {
        if (_bound == Bones) return _bound is not null && _bound.Length > 0;
        _bound = Bones;
        int n = Bones.Length;
        foreach (var b in Bones)
            if (b is null) { _bound = []; return false; }
        _restPositions = new Vector3[n];
        _restRotations = new Quaternion[n];
        _offsets = new Vector3[n + 1];
        _lengths = new float[n + 1];
        _axes = new Vector3[n];
        _swayA = new Vector3[n];
        _swayB = new Vector3[n];
        _points = new Vector3[n + 1];
        _velocities = new Vector3[n + 1];
        _rotations = new Quaternion[n];
        _segmentScales = new Vector3[n];
        _segmentAxes = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _restPositions[i] = Bones[i].LocalPosition;
            _restRotations[i] = Bones[i].LocalRotation;
            var next = i + 1 < n ? Bones[i + 1].LocalPosition : TipOffset;
            _offsets[i + 1] = next;
            _lengths[i + 1] = next.Length();
            _axes[i] = MathEx.SafeNormalize(next);
            if (_axes[i] == Vector3.Zero) _axes[i] = MathEx.Down;
            var side = Vector3.Cross(_axes[i], MathF.Abs(_axes[i].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            _swayA[i] = Vector3.Normalize(side);
            _swayB[i] = Vector3.Cross(_axes[i], _swayA[i]);
            var seg = i < Segments.Length ? Segments[i] : null;
            _segmentScales[i] = seg?.LocalScale ?? Vector3.One;
            _segmentAxes[i] = seg is null ? _axes[i] : Vector3.Transform(_axes[i], Quaternion.Inverse(seg.LocalRotation));
        }
        _settled = false;
        return n > 0;
    }

    internal void Tick(float deltaTime, float time)
    {
        if (!Bind()) return;
        var anchor = Bones[0].Parent;
        var anchorPoint = anchor is null ? _restPositions[0] : anchor.TransformPoint(_restPositions[0]);
        var anchorRotation = anchor?.Rotation ?? Quaternion.Identity;
        var bend = CurvingStep();
        float reaction = ReactionSpeed > 0f ? MathF.Min(ReactionSpeed, 1f) : 0f;

        if (!_settled || reaction <= 0f)
        {
            // Rigid: the chain takes its target shape at once (first frame, stiff chains).
            Step(anchorPoint, anchorRotation, bend, 0f, time, rigid: true);
            _settled = true;
        }
        else if (!(deltaTime >= ShortestStep))
        {
            // Paused: the loose chain keeps its shape and motion; it carries on when time does.
            return;
        }
        else
        {
            int steps = Math.Clamp((int)MathF.Ceiling(deltaTime / MaxSubstep), 1, MaxSubsteps);
            float h = deltaTime / steps;
            for (int s = 1; s <= steps; s++)
            {
                float f = s / (float)steps;
                // The anchor glides from last frame's placement, so a big frame does not jolt the chain.
                Step(Vector3.Lerp(_anchorPoint, anchorPoint, f), Quaternion.Slerp(_anchorRotation, anchorRotation, f),
                    bend, h, time - deltaTime * (1f - f), rigid: false, reaction);
            }
        }
        if (!Finite())
        {
            // Never hand a non-finite pose to the bones: start again from the target shape, or,
            // when the anchor itself is broken, keep the bones as they were.
            Step(anchorPoint, anchorRotation, bend, 0f, time, rigid: true);
            _settled = Finite();
            if (!_settled) return;
        }
        _anchorPoint = anchorPoint;
        _anchorRotation = anchorRotation;
        Write();
    }

    bool Finite()
    {
        foreach (var p in _points)
            if (!MathEx.IsFinite(p)) return false;
        foreach (var r in _rotations)
            if (!MathEx.IsFinite(r)) return false;
        return true;
    }

    Quaternion CurvingStep()
    {
        var q = Curving;
        float sq = q.LengthSquared();
        if (!(sq > 1e-8f) || !MathEx.IsFinite(q)) return Quaternion.Identity;
        q = Quaternion.Normalize(q);
        return Quaternion.Slerp(Quaternion.Identity, q, 1f / Bones.Length);
    }

    void Step(Vector3 anchorPoint, Quaternion anchorRotation, Quaternion bend, float h, float time, bool rigid, float reaction = 0f)
    {
        int n = Bones.Length;
        float maxStretch = MaxStretching > 0f ? MaxStretching : 0f;
        float omega = MathEx.LerpUnclamped(30f, 12f, reaction);
        float zeta = MathEx.LerpUnclamped(0.8f, 0.4f, reaction);
        float k = omega * omega, c = 2f * zeta * omega;
        float wavePhase = MathF.Tau * WaveFrequency * time + WavePhase;

        _points[0] = anchorPoint;
        var parentRotation = anchorRotation;
        for (int i = 0; i < n; i++)
        {
            var shape = _restRotations[i] * bend;
            if (Waving)
            {
                float amp = WaveAmplitude * MathEx.Deg2Rad * (0.35f + 0.65f * (i + 1) / n);
                float a = amp * MathF.Sin(wavePhase - 0.9f * i);
                float b = 0.6f * amp * MathF.Cos(0.8f * wavePhase - 0.7f * i);
                shape *= Quaternion.CreateFromAxisAngle(_swayA[i], a) * Quaternion.CreateFromAxisAngle(_swayB[i], b);
            }
            var kinematic = parentRotation * shape;
            var from = _points[i];
            var target = from + Vector3.Transform(_offsets[i + 1], kinematic);

            if (rigid)
            {
                _points[i + 1] = target;
                _velocities[i + 1] = Vector3.Zero;
            }
            else
            {
                var p = _points[i + 1];
                var v = _velocities[i + 1];
                v += (k * (target - p) - c * v) * h;
                var moved = p + v * h;
                var seg = moved - from;
                float len = seg.Length();
                float rest = _lengths[i + 1];
                if (len < 1e-6f) moved = target;
                else if (len < rest) moved = from + seg * (rest / len);
                else if (len > rest * (1f + maxStretch)) moved = from + seg * (rest * (1f + maxStretch) / len);
                _velocities[i + 1] = (moved - p) / h;
                _points[i + 1] = moved;
            }

            var restDir = Vector3.Transform(_axes[i], kinematic);
            _rotations[i] = Quaternion.Normalize(MathEx.FromToRotation(restDir, _points[i + 1] - from) * kinematic);
            parentRotation = _rotations[i];
        }
    }

    void Write()
    {
        int n = Bones.Length;
        for (int i = 0; i < n; i++)
        {
            var bone = Bones[i];
            if (i == 0) bone.LocalPosition = _restPositions[0];
            else bone.LocalPosition = _offsets[i] * Stretch(i);
            bone.Rotation = _rotations[i];
            var seg = i < Segments.Length ? Segments[i] : null;
            if (seg is not null) seg.LocalScale = StretchAlong(_segmentScales[i], _segmentAxes[i], Stretch(i + 1));
        }
    }

    /// <summary>Length of the segment ending at point <paramref name="i"/> over its rest length.</summary>
    float Stretch(int i)
    {
        float rest = _lengths[i];
        return rest > 1e-6f ? Vector3.Distance(_points[i], _points[i - 1]) / rest : 1f;
    }

    static Vector3 StretchAlong(Vector3 scale, Vector3 axis, float stretch)
    {
        var a = Vector3.Abs(axis);
        if (a.X >= a.Y && a.X >= a.Z) return scale with { X = scale.X * stretch };
        if (a.Y >= a.Z) return scale with { Y = scale.Y * stretch };
        return scale with { Z = scale.Z * stretch };
    }
}
