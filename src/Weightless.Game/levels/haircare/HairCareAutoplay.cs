using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.HairCare;

/// <summary>
/// The hair-care level's built-in bot. It plays through pointer input only, as a player would:
/// it grabs the bottle and rubs its nozzle from bubble to bubble over her hair until the foam is
/// up, taps the button, then grabs the towel and wipes it over the foaming bubbles until done.
/// </summary>
public sealed class HairCareAutoplay : Behaviour, IInputSource
{
    /// <summary>Pointer speed as a share of the screen height per frame: a brisk rub.</summary>
    const float PointerSpeed = 0.03f;

    public level4? level;

    /// <summary>Run even when the game was not started with autoplay (tests).</summary>
    public bool forceEnable;

    [NotCopied] bool _registered;
    [NotCopied] bool _holding;
    [NotCopied] bool _buttonPressed;
    [NotCopied] Vector2 _pointer;

    protected override void Start()
    {
        if (!Autoplay.Enabled && !forceEnable) return;
        World.Input.AddSource(this);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_registered) World.Input.RemoveSource(this);
    }

    public void Poll(InputState input)
    {
        if (level is null || !IsActiveAndEnabled || Camera.Main is not { } cam) return;
        switch (level.Phase)
        {
            case HairCarePhase.Shampooing when level.shampoo is { IsOver: false } shampoo:
                Rub(input, cam, shampoo, shampoo.cheakPoint, wantFoam: true);
                return;
            case HairCarePhase.Drying when level.towel is { IsOver: false } towel:
                Rub(input, cam, towel, towel.cheakPoint, wantFoam: false);
                return;
            case HairCarePhase.WaitingForButton when !_holding:
                TapButton(input);
                return;
            default:
                LetGo(input);
                return;
        }
    }

    void Rub(InputState input, Camera cam, DragPropBase prop, Transform? checkPoint, bool wantFoam)
    {
        if (!_holding)
        {
            if (!prop.IsGrabbable || !GameState.IsStateStart) return;
            _pointer = ScreenOf(cam, prop.Transform.Position);
            input.SetPointer(_pointer);
            input.Press(PointerButton.Primary);
            _holding = true;
            return;
        }
        if (checkPoint is null || NextBubble(wantFoam) is not { } bubble) return;
        // Steer the pointer so that the check point, which follows it at a fixed offset, goes over the bubble.
        var goal = _pointer + ScreenOf(cam, bubble.Transform.Position) - ScreenOf(cam, checkPoint.Position);
        _pointer = MathEx.MoveTowards(_pointer, goal, PointerSpeed * World.Platform.ScreenHeight);
        input.SetPointer(_pointer);
    }

    /// <summary>The first bubble still to be raised (or wiped off).</summary>
    ParticleEffect? NextBubble(bool wantFoam)
    {
        var bubbles = level!.paoPao?.Bubbles;
        if (bubbles is null) return null;
        for (int i = 0; i < bubbles.Count; i++)
            if (PaoPao.IsFoaming(bubbles[i]) != wantFoam) return bubbles[i];
        return null;
    }

    void TapButton(InputState input)
    {
        var button = level!.ClickButton;
        if (button is null || !button.IsActiveAndEnabled) return;
        if (_buttonPressed)
        {
            input.SetPointer(_pointer);
            input.Release(PointerButton.Primary);
            _buttonPressed = false;
            return;
        }
        var canvas = button.GetComponent<Graphic>()?.Canvas;
        _pointer = RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, button.RectTransform.WorldCenter);
        input.SetPointer(_pointer);
        input.Press(PointerButton.Primary);
        _buttonPressed = true;
    }

    void LetGo(InputState input)
    {
        if (!_holding) return;
        input.SetPointer(_pointer);
        input.Release(PointerButton.Primary);
        _holding = false;
    }

    static Vector2 ScreenOf(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
