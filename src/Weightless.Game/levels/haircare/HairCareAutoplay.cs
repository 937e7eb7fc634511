using Weightless.Engine;

namespace Weightless.Game.Levels.HairCare;

/// <summary>
/// The hair-care level's built-in bot. It plays through pointer input only, as a player would:
/// it grabs the bottle and rubs its nozzle from bubble to bubble over her hair until the foam is
/// up, taps the button, then grabs the towel and wipes it over the foaming bubbles until done.
/// </summary>
public sealed class HairCareAutoplay : LevelBot
{
    /// <summary>Pointer speed as a share of the screen height per frame: a brisk rub.</summary>
    const float PointerSpeed = 0.03f;

    public level4? level;

    protected override void Play(InputState input)
    {
        if (level is null || Camera.Main is not { } cam) return;
        switch (level.Phase)
        {
            case HairCarePhase.Shampooing when level.shampoo is { IsOver: false } shampoo:
                Rub(input, cam, shampoo, shampoo.cheakPoint, wantFoam: true);
                return;
            case HairCarePhase.Drying when level.towel is { IsOver: false } towel:
                Rub(input, cam, towel, towel.cheakPoint, wantFoam: false);
                return;
            case HairCarePhase.WaitingForButton:
                TapButton(input);
                return;
            default:
                LetGo(input);
                return;
        }
    }

    void Rub(InputState input, Camera cam, DragPropBase prop, Transform? checkPoint, bool wantFoam)
    {
        if (!IsPressing)
        {
            if (prop.IsGrabbable && GameState.IsStateStart) Press(input, ScreenPoint(cam, prop.Transform.Position));
            return;
        }
        if (checkPoint is null || NextBubble(wantFoam) is not { } bubble) return;
        // Steer the finger so that the check point, which follows it at a fixed offset, goes over the bubble.
        var goal = Pointer + ScreenPoint(cam, bubble.Transform.Position) - ScreenPoint(cam, checkPoint.Position);
        MoveToward(input, goal, PointerSpeed * World.Platform.ScreenHeight);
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

    /// <summary>A press on the button, lifted on the next frame where it went down.</summary>
    void TapButton(InputState input)
    {
        if (IsPressing)
        {
            LetGo(input);
            return;
        }
        var button = level!.ClickButton;
        if (button is null || !button.IsActiveAndEnabled) return;
        var canvas = button.GetComponent<Graphic>()?.Canvas;
        Press(input, RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, button.RectTransform.WorldCenter));
    }

    void LetGo(InputState input)
    {
        if (!IsPressing) return;
        MoveTo(input, Pointer); // the lift lands where the finger is, whatever other input moved meanwhile
        Release(input);
    }
}
