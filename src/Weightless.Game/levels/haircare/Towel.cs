using Weightless.Engine;

namespace Weightless.Game.Levels.HairCare;

/// <summary>
/// The towel. Wiped over her head, it takes the foam off under it and leaves the strands it touches
/// loose and lively; once 60 % of the bubbles are gone, the rest go 1.2 seconds later and the level
/// is told. Released while still in use, it glides back to where the hand set it down.
/// </summary>
public sealed class Towel : DragPropBase
{
    public const float FinishDelay = 1.2f;
    public const float GlideSeconds = 2f;

    /// <summary>The check ray starts here: the towel's own centre.</summary>
    public Transform? cheakPoint;

    public Transform? cameraTran;
    public PaoPao? paoPao;

    /// <summary>Told once when the drying is done.</summary>
    public Action? callBack;

    [NotCopied] bool _isOver;
    [NotCopied] int count;
    float radis = 0.1f;
    [NotCopied] Action? _finish;

    public bool IsOver => _isOver;

    /// <summary>Bubbles this towel has wiped off.</summary>
    public int Count => count;

    /// <summary>The foam wiped off so far, as a share of what is enough.</summary>
    public override float Progress => _isOver ? 1f : ShareOfEnough(count, paoPao?.GetCount ?? 0);

    protected override void Awake()
    {
        cheakPoint = Transform;
        _isOver = false;
        _startPos = Transform.Position;
    }

    public override void SetStartPos()
    {
        base.SetStartPos();
        SetGrabbable(true);
    }

    public override void StopUse() => SetGrabbable(false);

    public override void PickUpStart() => Transform.KillTweens();

    public override void Drag()
    {
        if (_isOver || paoPao is null) return;
        if (!HitsCharacter(cheakPoint, cameraTran, out var point)) return;
        var foam = FoamAround(point, radis);
        for (int i = 0; i < foam.Count; i++)
        {
            var hit = foam[i];
            var bubble = hit.GetComponent<ParticleEffect>();
            if (bubble is not null)
            {
                if (!PaoPao.IsFoaming(bubble)) continue;
                count++;
                bubble.Stop(withChildren: false);
                if (!_isOver && IsEnough(count, paoPao.GetCount))
                {
                    _isOver = true;
                    this.After(FinishDelay, _finish ??= Finish);
                }
            }
            else if (hit.CompareTag(GameTags.Hair) && hit.GetComponentInChildren<BoneChainAnimator>() is { } strand)
            {
                HairControl.ApplyGreatLook(strand);
            }
        }
    }

    void Finish()
    {
        paoPao?.StopAll();
        callBack?.Invoke();
    }

    public override void End()
    {
        if (IsGrabbable) Transform.TweenMove(_startPos, GlideSeconds);
    }
}
