using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>
/// A small consumer of a shown joystick: the character turns towards the stick's direction (relative
/// to the camera's heading), plays its walk by the animator float "Speed" and walks in the physics step.
/// The joystick reports at most length 1 while this walker's numbers are made for lengths up to
/// <see cref="MaxMove"/>, so it scales the direction up to that range first; unscaled, the walk
/// threshold could never be passed and the character would only turn.
/// </summary>
public sealed class JoyStickDemoCharacterController : Behaviour
{
    const float MaxMove = 95f;
    const float MoveSpeed = 0.05f;
    const float WalkThreshold = 0.05f;
    const float Responsiveness = 10f;

    [NotCopied] Vector3 _moveDir;
    [NotCopied] Animator? _animator;
    [NotCopied] int _animSpeedHash;
    [NotCopied] float _animSpeed;
    [NotCopied] JoyStickPanel? _panel;

    public float AnimSpeed => _animSpeed;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _panel = JoyStickPanel.GetJoyStickPanel(true, null);
        _panel?.OnJoyStickInput(OnJoyStickInput);
        _animSpeedHash = Animator.StringToHash("Speed");
    }

    protected override void OnDestroy()
    {
        if (_panel.IsAlive()) SceneObject.Destroy(_panel!.SceneObject);
    }

    void OnJoyStickInput(Vector2 dir)
    {
        var camera = Camera.Main;
        float yaw = camera is null ? 0f : MathEx.ToEuler(camera.Transform.LocalRotation).Y;
        var target = MathEx.Rotate(MathEx.Euler(0f, yaw, 0f), new Vector3(dir.X, 0f, dir.Y) * MaxMove);
        float dt = Time.DeltaTime;
        _moveDir = MathEx.Lerp(_moveDir, target, dt * Responsiveness);
        _animSpeed = _moveDir.Length() / MaxMove;
        _animator?.SetFloat(_animSpeedHash, _animSpeed);
        if (_moveDir.Length() > 0.01f)
            Transform.Rotation = MathEx.Slerp(Transform.Rotation, MathEx.LookRotation(_moveDir), dt * Responsiveness);
        if (_moveDir.Length() > MaxMove) _moveDir = Vector3.Normalize(_moveDir) * MaxMove;
    }

    protected override void FixedUpdate()
    {
        if (_animSpeed > WalkThreshold) Transform.Position += _moveDir * Time.FixedDeltaTime * MoveSpeed;
    }
}
