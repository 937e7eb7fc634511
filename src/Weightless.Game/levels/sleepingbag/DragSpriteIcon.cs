using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// A marked point of the scene: it registers a canvas marker for its object with the panel held by
/// <see cref="UIManager.tipPanel"/> and forwards show, hide and colour to it. The object's sprite
/// renderer is only a preview for whoever builds the level: its colour becomes the marker's and it
/// is switched off at once.
/// </summary>
public sealed class DragSpriteIcon : Behaviour
{
    public TipPanel.LineType curLineType = TipPanel.LineType.Real;
    public TipPanelItem? _TipPanelItem;
    public Color color;
    public float radis = 0.4f;

    bool HasMarker => _TipPanelItem.IsAlive();

    protected override void Awake()
    {
        var preview = GetComponent<SpriteRenderer>();
        if (preview is null) return;
        color = preview.Color;
        preview.Enabled = false;
    }

    /// <summary>Registers this point's marker with the game's marker panel.</summary>
    public void Init()
    {
        var panel = UIManager.Instance.tipPanel;
        if (panel is null)
        {
            Log.Warning($"[DragSpriteIcon] no marker panel for {Name}");
            return;
        }
        _TipPanelItem = panel.Register(Transform, curLineType, color);
    }

    /// <summary>Removes the marker. Safe during teardown: a panel that is gone needs nothing removed.</summary>
    public void Remove()
    {
        if (!HasMarker) return;
        var ui = UIManager.Existing;
        if (ui is not null && ui.tipPanel.IsAlive()) ui.tipPanel!.RemoveTip(_TipPanelItem);
    }

    public void SetEnable(bool isShow)
    {
        if (HasMarker) _TipPanelItem!.SetEnableView(isShow);
    }

    /// <summary>Recolours the marker; <see cref="color"/> (the colour a later <see cref="Init"/> uses) is kept.</summary>
    public void SetColor(Color color)
    {
        if (HasMarker) _TipPanelItem!.SetColor(color);
    }

    public void SetRadis(float radis)
    {
        this.radis = radis;
        Transform.LocalScale = new System.Numerics.Vector3(radis);
    }
}
