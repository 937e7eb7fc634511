using System.Collections;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Character;

/// <summary>
/// The character's eyes: each frame both eyeballs turn towards the look-at target (or back along
/// the world's -Z when there is none), and every two seconds of open eyes the character blinks by
/// pulsing blend shape 2 of her face. <see cref="ShowFace"/> is the shared pulse that the blink and
/// the chewing face use.
/// </summary>
public class Eye : Behaviour
{
    const int EyesClosedShape = 2;
    const float BlinkDuration = 0.4f;
    const float BlinkInterval = 2f;

    // Summed physics steps fall a hair short of the turning points (ten 0.02 s steps make 0.19999999 s);
    // without this slack every turn would come one step late.
    const float TurnTolerance = 1e-4f;

    public Transform eyeLeft = null!;
    public Transform eyeRight = null!;
    public Transform? lookAtTarget;
    public Transform neckTran = null!;
    public Vector3 aimPosition;
    Vector3 eyeCenterPos;
    public Vector3 lookDir;
    public float maxDis = 100f;
    public Vector2 linmitX = new(-0.8f, 0.8f);
    public Vector2 linmitY = new(2.2f, 2.8f);
    public SkinnedMeshRenderer boySkinnedMeshRenderer = null!;
    bool _isOpen = true;
    float _closeEyesTime = BlinkInterval;
    bool _isClosing;

    // The blink under way. It steps with the physics, as ShowFace does, but in place: a blink every
    // two seconds costs no routine and no allocation.
    FacePulse _blink;

    public void SetTraget(Transform? target) => lookAtTarget = target;

    /// <summary>Switches the gaze and the blink countdown on or off; the eyelids stay as they are.</summary>
    public void SetOpen(bool isOpen) => _isOpen = isOpen;

    /// <summary>Closes the eyes for good: no more gaze, no more blinks.</summary>
    public void CloseEyesSleep()
    {
        _isOpen = false;
        boySkinnedMeshRenderer.SetBlendShapeWeight(EyesClosedShape, 100f);
    }

    protected override void Update()
    {
        if (!_isOpen) return;
        CloseEyes();

        if (lookAtTarget.IsAlive())
        {
            eyeCenterPos = (eyeLeft.Position + eyeRight.Position) * 0.5f;
            var aim = lookAtTarget!.Position + neckTran.Forward * maxDis;
            aim.X = Math.Clamp(aim.X, linmitX.X, linmitX.Y);
            aim.Y = Math.Clamp(aim.Y, linmitY.X, linmitY.Y);
            aimPosition = aim;
            lookDir = MathEx.SafeNormalize(aimPosition - eyeCenterPos);
        }
        else
        {
            lookDir = MathEx.Back;
        }

        float t = MathF.Min(World.Clock.DeltaTime * 5f, 1f);
        eyeLeft.Forward = Vector3.Lerp(eyeLeft.Forward, lookDir, t);
        eyeRight.Forward = Vector3.Lerp(eyeRight.Forward, lookDir, t);
    }

    /// <summary>The blink countdown: paused while a blink runs, a new blink when it runs out.</summary>
    public void CloseEyes()
    {
        if (_isClosing) return;
        _closeEyesTime -= World.Clock.DeltaTime;
        if (_closeEyesTime > 0f) return;
        _isClosing = true;
        _blink = new FacePulse(BlinkDuration, 1);
        boySkinnedMeshRenderer.SetBlendShapeWeight(EyesClosedShape, 0f);
        _closeEyesTime = BlinkInterval;
    }

    protected override void FixedUpdate()
    {
        if (!_isClosing) return;
        bool running = _blink.IsRunning;
        boySkinnedMeshRenderer.SetBlendShapeWeight(EyesClosedShape, running ? _blink.Step(World.Clock.DeltaTime) : 0f);
        if (!running || _blink.IsRunning) return;
        boySkinnedMeshRenderer.SetBlendShapeWeight(EyesClosedShape, 0f);
        _isClosing = false;
    }

    /// <summary>
    /// Drives a value from 0 to 100 and back <paramref name="targetNum"/> times within
    /// <paramref name="durTime"/> seconds, one step per physics step, then reports 0 and calls
    /// <paramref name="finshCallBack"/>. Start it on the component whose life it should share.
    /// </summary>
    public static IEnumerator ShowFace(float durTime, int targetNum, Action<float> updateValueCallBack, Action? finshCallBack)
    {
        var pulse = new FacePulse(durTime, targetNum);
        object update = Wait.PhysicsStep;
        updateValueCallBack(0f);
        while (pulse.IsRunning)
        {
            yield return update;
            updateValueCallBack(pulse.Step(World.Current.Clock.DeltaTime));
        }
        updateValueCallBack(0f);
        finshCallBack?.Invoke();
    }

    /// <summary>The pulse of <see cref="ShowFace"/>, one physics step at a time.</summary>
    struct FacePulse(float durTime, int targetNum)
    {
        readonly int _turns = 2 * targetNum;
        readonly float _maxTime = durTime * 0.5f / targetNum;
        int _num;
        float _curTime;
        int _addValue = 1;

        public readonly bool IsRunning => _num < _turns;

        /// <summary>Advances by <paramref name="dt"/> seconds and returns the value, 0 to 100.</summary>
        public float Step(float dt)
        {
            _curTime += dt * _addValue;
            if (_curTime >= _maxTime - TurnTolerance)
            {
                _curTime = _maxTime;
                _addValue = -1;
                _num++;
            }
            else if (_curTime <= TurnTolerance)
            {
                _curTime = 0f;
                _addValue = 1;
                _num++;
            }
            // A zero-length pulse has no inside: it stands at its top when it turned there, else at 0.
            float share = _maxTime > 0f ? MathEx.Clamp01(_curTime / _maxTime) : _addValue < 0 ? 1f : 0f;
            return MathEx.Lerp(0f, 100f, share);
        }
    }
}
