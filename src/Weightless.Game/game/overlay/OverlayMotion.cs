using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game;

/// <summary>Turns an overlay picture slowly about the screen axis (the sunburst behind the success card).</summary>
public sealed class OverlaySpin : Behaviour
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float degreesPerSecond = 18f;

    protected override void Update()
        => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * MathEx.Deg2Rad * World.Clock.FrameDeltaTime);
}

/// <summary>Bobs an overlay element up and down and breathes its scale (the guide hand, the glow behind the failure card).</summary>
public sealed class OverlayBob : Behaviour
{
    public float height = 24f;
    public float scale = 0.06f;
    public float period = 1.1f;

    [NotCopied] Vector3 _rest;
    [NotCopied] float _phase;

    protected override void OnEnable()
    {
        _rest = Transform.LocalPosition;
        _phase = 0f;
    }

    protected override void OnDisable() => Transform.LocalPosition = _rest;

    protected override void Update()
    {
        _phase += World.Clock.FrameDeltaTime / MathF.Max(0.05f, period);
        float wave = MathF.Sin(_phase * MathF.Tau);
        Transform.LocalPosition = _rest + new Vector3(0f, wave * height, 0f);
        Transform.LocalScale = new Vector3(1f + wave * scale);
    }
}
