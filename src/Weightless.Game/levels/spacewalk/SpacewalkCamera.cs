using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// Keeps the astronaut framed from behind and above: the camera trails her position and heading
/// smoothly, so forward on the stick is always up the screen.
/// </summary>
public sealed class SpacewalkCamera : Behaviour
{
    public Transform? target;

    /// <summary>Where the camera sits, in the target's heading frame.</summary>
    public Vector3 offset = new(0f, 3.3f, -4.2f);

    /// <summary>The point it looks at, in the same frame: far enough ahead that she stands below the middle of the screen.</summary>
    public Vector3 lookAt = new(0f, 0f, 4.2f);

    /// <summary>How quickly it catches up, per second.</summary>
    public float followRate = 3f;

    protected override void Start() => Follow(1f);

    protected override void LateUpdate() => Follow(Time.DeltaTime * followRate);

    void Follow(float blend)
    {
        if (!target.IsAlive()) return;
        var t = target!;
        var forward = MathEx.ProjectOnPlane(t.Forward, Vector3.UnitY);
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        var heading = MathEx.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        // The bob is left out, so the view stays calm while she floats up and down.
        var anchor = new Vector3(t.Position.X, 0f, t.Position.Z);
        var place = anchor + MathEx.Rotate(heading, offset);
        var look = MathEx.LookRotation(anchor + MathEx.Rotate(heading, lookAt) - place, Vector3.UnitY);
        Transform.SetPositionAndRotation(MathEx.Lerp(Transform.Position, place, blend), MathEx.Slerp(Transform.Rotation, look, blend));
    }
}
