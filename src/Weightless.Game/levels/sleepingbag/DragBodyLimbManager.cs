using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// Offers the astronaut's limb handles one at a time, in list order: when one limb has reached its
/// spot the next opens, and one second after the last, <see cref="finshEvent"/> is raised.
/// </summary>
public sealed class DragBodyLimbManager : Behaviour
{
    public const float FinishDelaySeconds = 1f;

    internal List<DragBodyLimb> dragBodyLimbs = [];
    public FullBodyBipedIK? bodyIk;
    public Action? finshEvent;
    int index = -1;

    [NotCopied] Action<DragBodyLimb>? _checkAll;
    [NotCopied] Action? _finish;

    public IReadOnlyList<DragBodyLimb> DragBodyLimbs => dragBodyLimbs;

    /// <summary>The handle opened last; −1 before the first.</summary>
    public int Index => index;

    protected override void Awake()
    {
        _checkAll = CheckAll;
        foreach (var limb in dragBodyLimbs)
        {
            if (bodyIk is not null) limb.Initalized(bodyIk);
            limb.finshCallBack += _checkAll;
        }
        index = -1;
    }

    public void HideAll()
    {
        foreach (var limb in dragBodyLimbs) limb.OpenDrag(false);
    }

    /// <summary>Opens the next handle. Past the last one there is nothing to open: warn and stay put.</summary>
    public void ShowNext()
    {
        if (index + 1 >= dragBodyLimbs.Count)
        {
            Log.Warning($"[DragBodyLimbManager] no handle after {index + 1} of {dragBodyLimbs.Count}");
            return;
        }
        index++;
        dragBodyLimbs[index].OpenDrag(true);
    }

    /// <summary>Begins the sequence: like <see cref="ShowNext"/>, it opens one handle only.</summary>
    public void ShowAll() => ShowNext();

    public void CheckAll(DragBodyLimb dragBodyLimb)
    {
        if (index < dragBodyLimbs.Count - 1)
        {
            ShowNext();
            return;
        }
        // Owned by this component: a level copy torn down within the second hears nothing.
        this.After(FinishDelaySeconds, _finish ??= Finish);
    }

    void Finish()
    {
        Log.Info("检测完毕");
        finshEvent?.Invoke();
    }
}
