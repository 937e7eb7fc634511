using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// The spacewalk's built-in bot, through pointer input only: it holds the stick towards the nearest
/// loose sample until the sample is offered, taps yes, waits for the box and taps to store, until
/// the level is won. An offer someone else declined is not made again while she stays by that
/// sample, so the bot walks her off until it lapses, then comes back for it, as a player would.
/// </summary>
public sealed class SpacewalkAutoplay : LevelBot<SpacewalkAutoplay.Step>
{
    const float StickRadius = 180f; // canvas units from the press point to full stick
    const float PointerSpeed = 24f; // pixels per frame
    const int ThinkFrames = 12; // a short human pause before a button
    const int StallFrames = 30; // backing off that gains nothing for this long turns round to walk off ahead

    public SpaceMan? spaceMan;

    public enum Step { WaitForPlay, Steering, Answer, LiftFromYes, WaitForBox, Store, Lift, WalkOff, Done }

    [NotCopied] Vector2 _pressAt;
    [NotCopied] float _walkOffStick;
    [NotCopied] Vector3 _walkOffFrom;
    [NotCopied] int _walkOffFrames;

    protected override void Play(InputState input)
    {
        if (spaceMan is null || spaceMan.collectionBox is null) return;
        if (Phase != Step.WaitForPlay && !GameState.IsStateStart)
        {
            if (IsPressing) Release(input);
            Enter(Step.Done);
            return;
        }
        var box = spaceMan.collectionBox;
        var panel = UIManager.Instance.selectBtnPanel;
        bool offered = panel is not null && panel.SceneObject.ActiveInHierarchy;
        switch (Phase)
        {
            case Step.WaitForPlay:
                if (GameState.IsStateStart) Enter(Step.Steering, restFrames: 90); // a look round first, as a player reads the hint
                return;
            case Step.Steering:
                if (offered)
                {
                    if (IsPressing) Release(input);
                    Enter(Step.Answer, ThinkFrames);
                    return;
                }
                if (spaceMan.IsPicking) return;
                if (spaceMan.pickTarget.IsAlive())
                {
                    // An offer stands but its card is gone: it was declined, and stays so while she is near.
                    StartWalkingOff();
                    return;
                }
                Steer(input);
                return;
            case Step.WalkOff:
                if (offered)
                {
                    if (IsPressing) Release(input);
                    Enter(Step.Answer, ThinkFrames); // another sample came within reach on the way
                    return;
                }
                if (!spaceMan.pickTarget.IsAlive() || spaceMan.IsPicking)
                {
                    if (IsPressing) Release(input);
                    Enter(Step.Steering, restFrames: 10); // far enough: the declined sample will be offered again
                    return;
                }
                WalkOff(input);
                return;
            case Step.Answer:
                if (!offered || panel!.YesButton is not { } yes)
                {
                    Enter(Step.Steering); // the offer lapsed
                    return;
                }
                Press(input, ScreenOf(yes));
                Enter(Step.LiftFromYes);
                return;
            case Step.LiftFromYes:
                Release(input); // the button answers on the release
                Enter(Step.WaitForBox, restFrames: 3);
                return;
            case Step.WaitForBox:
                if (!spaceMan.IsPicking) Enter(Step.Steering); // the yes missed
                else if (box.IsWaitingForTap) Enter(Step.Store, ThinkFrames);
                return;
            case Step.Store:
                Press(input, new Vector2(World.Platform.ScreenWidth * 0.5f, World.Platform.ScreenHeight * 0.6f));
                Enter(Step.Lift);
                return;
            case Step.Lift:
                if (IsPressing) Release(input);
                if (!spaceMan.IsPicking) Enter(Step.Steering, restFrames: 10);
                return;
        }
    }

    /// <summary>A step someone else broke off by taking the finger: a lost tap on the box is made again once the box is seen afresh.</summary>
    protected override void OnFingerLost()
    {
        if (Phase is Step.LiftFromYes or Step.Store or Step.Lift) Enter(Step.WaitForBox);
    }

    void StartWalkingOff()
    {
        _walkOffStick = -1f; // back off first: the sample stays in sight
        _walkOffFrom = spaceMan!.Transform.Position;
        _walkOffFrames = 0;
        Enter(Step.WalkOff);
    }

    /// <summary>Holds the stick straight back, or straight ahead once backing off is blocked (the walkway's end).</summary>
    void WalkOff(InputState input)
    {
        var here = spaceMan!.Transform.Position;
        if (Vector3.DistanceSquared(here, _walkOffFrom) > 0.05f * 0.05f)
        {
            _walkOffFrom = here;
            _walkOffFrames = 0;
        }
        else if (++_walkOffFrames > StallFrames)
        {
            _walkOffStick = -_walkOffStick;
            _walkOffFrames = 0;
        }
        Hold(input, new Vector2(0f, _walkOffStick));
    }

    /// <summary>Holds the stick towards the nearest loose sample: turning by its bearing, forward while it is ahead.</summary>
    void Steer(InputState input)
    {
        var target = NearestLooseSample();
        if (target is null)
        {
            if (IsPressing) Release(input);
            return;
        }
        var man = spaceMan!.Transform;
        var local = man.InverseTransformDirection(target.Transform.Position - man.Position);
        float bearing = MathF.Atan2(local.X, local.Z) * MathEx.Rad2Deg;
        float ahead = new Vector2(local.X, local.Z).Length();
        var stick = new Vector2(Math.Clamp(bearing / 8f, -1f, 1f), ahead < 0.6f ? 0f : Math.Clamp(ahead / 1.5f, 0.35f, 1f));
        if (MathF.Abs(bearing) > 60f) stick.Y = 0f; // behind her: turn on the spot
        Hold(input, stick);
    }

    /// <summary>Presses the stick, then pushes it to <paramref name="stick"/> (-1..1 on each axis) at a finger's pace.</summary>
    void Hold(InputState input, Vector2 stick)
    {
        if (!IsPressing)
        {
            _pressAt = new Vector2(World.Platform.ScreenWidth * 0.5f, World.Platform.ScreenHeight * 0.4f);
            Press(input, _pressAt);
            return;
        }
        float canvasHeight = spaceMan!.JoyStick?.CanvasSize.Y ?? 0f;
        float pixelsPerUnit = canvasHeight > 1f ? World.Platform.ScreenHeight / canvasHeight : 1f;
        MoveToward(input, _pressAt + stick * StickRadius * pixelsPerUnit, PointerSpeed);
    }

    /// <summary>The nearest sample of the level still floating free (not yet picked).</summary>
    Collection? NearestLooseSample()
    {
        var level = spaceMan!.Transform.Parent;
        if (level is null) return null;
        Collection? best = null;
        float bestDistance = float.MaxValue;
        var here = spaceMan.Transform.Position;
        for (int i = 0; i < level.ChildCount; i++)
        {
            var sample = level.GetChild(i).SceneObject.GetComponent<Collection>();
            if (sample is null || !sample.IsActiveAndEnabled) continue;
            if (sample.GetComponent<Collider>() is { Enabled: false }) continue;
            float d = Vector3.DistanceSquared(sample.Transform.Position, here);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = sample;
            }
        }
        return best;
    }

    static Vector2 ScreenOf(Component element)
    {
        var canvas = element.GetComponent<Graphic>()?.Canvas;
        return RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, RectTransform.Of(element.SceneObject).WorldCenter);
    }
}
