using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>Trails <see cref="target"/> at the offset the camera had from it when the level started.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;

    Camera? camera;
    System.Numerics.Vector3 _offset;

    protected override void Awake()
    {
        camera = GetComponent<Camera>();
        if (target is not null) _offset = Transform.Position - target.Position;
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive()) return;
        var moved = camera.IsAlive() ? camera!.Transform : Transform;
        // The frame time itself is the blend factor: about a sixtieth of the gap per frame at 60 fps.
        moved.Position = MathEx.Lerp(moved.Position, target!.Position + _offset, Time.DeltaTime);
    }
}
