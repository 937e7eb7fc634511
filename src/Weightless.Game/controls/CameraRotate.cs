/*
 * Each frame, while switched on with a living target, aims its own transform at the target and
 * then orbits it; otherwise the sweep timer simply pauses.
 */
using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>Circles <see cref="target"/> slowly about the world vertical, reversing every ten seconds.</summary>
public sealed class CameraRotate : Behaviour
{
    const float ReverseAfterSeconds = 10.0f;

    public Transform? target;
    public bool isOpen;

    float timer;
    float speed = 2.0f;

    protected override void Awake() => timer = 0f;

    protected override void Update()
    {
        if (!isOpen || !target.IsAlive()) return;
        float dt = Time.DeltaTime;
        timer += dt;
        if (timer >= ReverseAfterSeconds)
        {
            // Overshoot is dropped, so sweeps last slightly over ten seconds; this frame's step
            // already runs the new way.
            timer = 0f;
            speed = -speed;
        }
        var centre = target!.Position;
        Transform.LookAt(centre);
        Transform.RotateAround(centre, MathEx.Up, dt * speed);
    }
}
