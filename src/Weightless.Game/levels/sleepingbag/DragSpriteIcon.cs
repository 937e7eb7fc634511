using System.Numerics;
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

    /// <summary>
    /// Marks the point reached (green, the solid ring with a tick) or not (red, its own ring):
    /// the shape changes with the colour, so the cue never rests on colour alone.
    /// </summary>
    public void SetReached(bool reached)
    {
        if (!HasMarker) return;
        _TipPanelItem!.SetColor(reached ? TargetIKPoint.Green : TargetIKPoint.Red);
        _TipPanelItem.SetInPlace(reached);
    }

    /// <summary>Grows or shrinks the drawn marker (1: its own size).</summary>
    public void SetMarkerScale(float scale)
    {
        if (HasMarker) _TipPanelItem!.SetScale(scale);
    }

    /// <summary>The drawn ring's radius on screen in pixels, line included; 0 while no marker is registered.</summary>
    public float ScreenRadius => HasMarker ? _TipPanelItem!.ScreenRadius : 0f;

    /// <summary>
    /// Whether <paramref name="screenPoint"/> lies inside the drawn ring (its line included, or
    /// strictly inside when <paramref name="strictly"/>) as <paramref name="camera"/> shows this point.
    /// </summary>
    public bool IsWithinRing(Camera camera, Vector2 screenPoint, bool strictly = false)
    {
        float r = ScreenRadius;
        if (r <= 0f) return false;
        var centre = camera.WorldToScreenPoint(Transform.Position);
        if (centre.Z <= 0f) return false; // behind the camera: not drawn
        float d = Vector2.Distance(new Vector2(centre.X, centre.Y), screenPoint);
        return strictly ? d < r : d <= r;
    }

    /// <summary>Whether <paramref name="world"/>, as <paramref name="camera"/> shows it, lies inside this point's drawn ring; a point behind the camera never does.</summary>
    public bool IsWithinRing(Camera camera, Vector3 world, bool strictly = false)
    {
        var s = camera.WorldToScreenPoint(world);
        return s.Z > 0f && IsWithinRing(camera, new Vector2(s.X, s.Y), strictly);
    }

    public void SetRadis(float radis)
    {
        this.radis = radis;
        Transform.LocalScale = new Vector3(radis);
    }
}
