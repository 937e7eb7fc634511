using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// The spacewalk's built-in bot, through pointer input only: it holds the stick towards the nearest
/// loose sample until the sample is offered, taps yes, waits for the box and taps to store, until
/// the level is won.
/// </summary>
public sealed class SpacewalkAutoplay : Behaviour, IInputSource
{
    const float StickRadius = 180f; // canvas units from the press point to full stick
    const float PointerSpeed = 24f; // pixels per frame
    const int ThinkFrames = 12; // a short human pause before a button

    public SpaceMan? spaceMan;

    /// <summary>Run even when the game was not started with autoplay (tests).</summary>
    public bool forceEnable;

    public enum Phase { WaitForPlay, Steering, Answer, WaitForBox, Stored, Done }

    [NotCopied] Phase _phase;
    [NotCopied] bool _registered;
    [NotCopied] bool _pressing;
    [NotCopied] Vector2 _pointer;
    [NotCopied] Vector2 _pressAt;
    [NotCopied] int _wait;
    [NotCopied] bool _tapDown;

    public Phase CurrentPhase => _phase;

    protected override void Start()
    {
        if (!Autoplay.Enabled && !forceEnable) return;
        World.Input.AddSource(this);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        World.Input.RemoveSource(this);
        if (_pressing) World.Input.Release(PointerButton.Primary);
    }

    public void Poll(InputState input)
    {
        if (!IsActiveAndEnabled || spaceMan is null || spaceMan.collectionBox is null) return;
        if (_tapDown)
        {
            Release(input);
            _tapDown = false;
            return;
        }
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        if (!GameState.IsStateStart && _phase != Phase.WaitForPlay)
        {
            if (_pressing) Release(input);
            _phase = Phase.Done;
            return;
        }
        var box = spaceMan.collectionBox;
        var panel = UIManager.Instance.selectBtnPanel;
        switch (_phase)
        {
            case Phase.WaitForPlay:
                if (GameState.IsStateStart) _phase = Phase.Steering;
                return;
            case Phase.Steering:
                if (panel is not null && panel.SceneObject.ActiveInHierarchy)
                {
                    if (_pressing) Release(input);
                    _phase = Phase.Answer;
                    _wait = ThinkFrames;
                    return;
                }
                Steer(input);
                return;
            case Phase.Answer:
                if (panel?.YesButton is not { } yes || !panel.SceneObject.ActiveInHierarchy)
                {
                    _phase = Phase.Steering; // the offer lapsed
                    return;
                }
                Tap(input, ScreenOf(yes));
                _phase = Phase.WaitForBox;
                return;
            case Phase.WaitForBox:
                if (!spaceMan.IsPicking)
                {
                    _phase = Phase.Steering; // the yes missed
                    return;
                }
                if (!box.IsWaitingForTap) return;
                _wait = ThinkFrames;
                _phase = Phase.Stored;
                return;
            case Phase.Stored:
                if (box.IsWaitingForTap)
                {
                    Tap(input, new Vector2(World.Platform.ScreenWidth * 0.5f, World.Platform.ScreenHeight * 0.6f));
                    return;
                }
                if (!spaceMan.IsPicking) _phase = Phase.Steering;
                return;
        }
    }

    /// <summary>Holds the stick towards the nearest loose sample: turning by its bearing, forward while it is ahead.</summary>
    void Steer(InputState input)
    {
        var target = NearestLooseSample();
        if (target is null)
        {
            if (_pressing) Release(input);
            return;
        }
        var man = spaceMan!.Transform;
        var local = man.InverseTransformDirection(target.Transform.Position - man.Position);
        float bearing = MathF.Atan2(local.X, local.Z) * MathEx.Rad2Deg;
        float ahead = new Vector2(local.X, local.Z).Length();
        var stick = new Vector2(Math.Clamp(bearing / 8f, -1f, 1f), ahead < 0.8f ? 0f : Math.Clamp(ahead / 1.5f, 0.35f, 1f));
        if (MathF.Abs(bearing) > 60f) stick.Y = 0f; // behind her: turn on the spot

        float pixelsPerUnit = World.Platform.ScreenHeight / MathF.Max(1f, spaceMan.JoyStick?.CanvasSize.Y ?? World.Platform.ScreenHeight);
        if (!_pressing)
        {
            _pressAt = new Vector2(World.Platform.ScreenWidth * 0.5f, World.Platform.ScreenHeight * 0.4f);
            _pointer = _pressAt;
            input.SetPointer(_pointer);
            input.Press(PointerButton.Primary);
            _pressing = true;
            return;
        }
        var goal = _pressAt + stick * StickRadius * pixelsPerUnit;
        _pointer = MathEx.MoveTowards(_pointer, goal, PointerSpeed);
        input.SetPointer(_pointer);
    }

    Collection? NearestLooseSample()
    {
        Collection? best = null;
        float bestDistance = float.MaxValue;
        var here = spaceMan!.Transform.Position;
        var level = spaceMan.Transform.Parent;
        if (level is null) return null;
        for (int i = 0; i < level.ChildCount; i++)
        {
            var sample = level.GetChild(i).SceneObject.GetComponent<Collection>();
            if (sample is null || !sample.IsActiveAndEnabled) continue;
            var collider = sample.GetComponent<Collider>();
            if (collider is not null && !collider.Enabled) continue;
            float d = Vector3.DistanceSquared(sample.Transform.Position, here);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = sample;
            }
        }
        return best;
    }

    void Tap(InputState input, Vector2 at)
    {
        input.SetPointer(at);
        input.Press(PointerButton.Primary);
        _pressing = true;
        _tapDown = true;
    }

    void Release(InputState input)
    {
        input.Release(PointerButton.Primary);
        _pressing = false;
    }

    static Vector2 ScreenOf(Component element)
    {
        var canvas = element.GetComponent<Graphic>()?.Canvas;
        return RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, RectTransform.Of(element.SceneObject).WorldCenter);
    }
}
