using Weightless.Engine;

namespace Weightless.Game.Levels.HairCare;

/// <summary>
/// The shampoo bottle. Rubbed over her head, it raises the foam bubbles under its nozzle; once 60 %
/// of them foam, the whole head foams up two seconds later and the level is told. Released, it
/// glides back to where the hand set it down.
/// </summary>
public sealed class Shampoo : DragPropBase
{
    public const float FinishDelay = 2f;
    public const float ReenableDelay = 0.5f;
    public const float GlideSeconds = 2f;

    /// <summary>The bottle's own foam, playing while it is held.</summary>
    public ParticleEffect? paopaoEffect;

    /// <summary>The nozzle: the check ray starts here.</summary>
    public Transform? cheakPoint;

    /// <summary>The level camera; the check ray points away from it.</summary>
    public Transform? cameraTran;

    public PaoPao? paoPao;

    /// <summary>Told once when the shampooing is done.</summary>
    public Action? callBack;

    float radis = 0.05f;
    [NotCopied] int count;
    [NotCopied] bool isOver;
    [NotCopied] bool _inUse;
    [NotCopied] Action? _finish;
    [NotCopied] Action? _reenable;

    /// <summary>The shampooing is done: rubbing changes nothing any more.</summary>
    public bool IsOver => isOver;

    /// <summary>Bubbles this bottle has raised.</summary>
    public int Count => count;

    /// <summary>The foam raised so far, as a share of what is enough.</summary>
    public override float Progress => isOver ? 1f : ShareOfEnough(count, paoPao?.GetCount ?? 0);

    protected override void Start()
    {
        paopaoEffect?.Stop();
        isOver = false;
    }

    public override void SetStartPos()
    {
        base.SetStartPos();
        _inUse = true;
        SetGrabbable(true);
    }

    public override void StopUse()
    {
        _inUse = false;
        SetGrabbable(false);
    }

    public override void PickUpStart()
    {
        paopaoEffect?.Play();
        SetGrabbable(false);
        Transform.KillTweens();
    }

    public override void Drag()
    {
        if (isOver || paoPao is null) return;
        if (!HitsCharacter(cheakPoint, cameraTran, out var point)) return;
        var foam = FoamAround(point, radis);
        for (int i = 0; i < foam.Count; i++)
        {
            var bubble = foam[i].GetComponent<ParticleEffect>();
            if (bubble is null || PaoPao.IsFoaming(bubble)) continue;
            bubble.Play(withChildren: false);
            count++;
            if (!isOver && IsEnough(count, paoPao.GetCount))
            {
                isOver = true;
                this.After(FinishDelay, _finish ??= Finish);
            }
        }
    }

    void Finish()
    {
        paoPao?.PlayAll();
        callBack?.Invoke();
    }

    public override void End()
    {
        paopaoEffect?.Stop();
        SetGrabbable(false);
        this.After(ReenableDelay, _reenable ??= Reenable);
        Transform.TweenMove(_startPos, GlideSeconds);
    }

    // A bottle the hand is already carrying away must not become grabbable again.
    void Reenable()
    {
        if (_inUse) SetGrabbable(true);
    }
}
