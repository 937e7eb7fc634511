using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// Turns the finger's motion into one swipe report per frame, in pixels of a 750 × 1334 reference
/// screen: the motion since the last frame while the finger is down and moving, zero otherwise.
/// </summary>
public sealed class SlideGesture : Behaviour
{
    public const float ReferenceWidth = 750f;
    public const float ReferenceHeight = 1334f;

    bool _down;
    Vector3 _downPos;
    public Action<Vector3>? OnSlide;

    public bool IsDown => _down;

    public void SetDown(bool down) => _down = down;

    protected override void Update()
    {
        var input = World.Input;
        var pointer = new Vector3(input.PointerPosition, 0f);
        if (input.GetMouseButtonDown(0))
        {
            VibratorManager.Trigger(1);
            _down = true;
            _downPos = pointer;
        }
        // Held or not at the frame's end, not the release edge: a release and a new press within one
        // frame (a quick re-click) leave the new press down.
        if (!input.GetMouseButton(0)) _down = false;
        else if (_down)
        {
            var delta = pointer - _downPos;
            _downPos = pointer;
            OnSlide?.Invoke(Scale(delta, World.Platform.ScreenWidth, World.Platform.ScreenHeight));
            return;
        }
        OnSlide?.Invoke(Vector3.Zero);
    }

    /// <summary>A motion in screen pixels as pixels of the reference screen.</summary>
    public static Vector3 Scale(Vector3 delta, float screenWidth, float screenHeight)
        => new(delta.X * ReferenceWidth / MathF.Max(1f, screenWidth), delta.Y * ReferenceHeight / MathF.Max(1f, screenHeight), delta.Z);
}
