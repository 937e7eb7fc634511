using Weightless.Engine;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// A sample floating by the station: a collider on the layer "food" and a renderer. It gets its
/// marker when it starts and loses it when it is picked or switched off.
/// </summary>
public sealed class Collection : Behaviour
{
    /// <summary>True while the sample lies in the screen's pick area (its marker writes it each frame).</summary>
    public bool isInArea;

    /// <summary>The slot of the sample box that shows this sample once stored.</summary>
    public int index;

    [NotCopied] public TipObjectIcon? tipObjectIcon;

    [NotCopied] bool isFind;

    /// <summary>Whether the sample has been found (by the scan, or seen on screen).</summary>
    public bool IsFound => isFind;

    protected override void Start()
    {
        var panel = TipUIPanel.instance;
        if (panel is not null)
        {
            tipObjectIcon = panel.Register(this);
            tipObjectIcon?.Show(false);
        }
        isFind = false;
    }

    /// <summary>Marks the sample found and lights its marker, once.</summary>
    public void Find()
    {
        if (isFind) return;
        isFind = true;
        tipObjectIcon?.Show(true);
    }

    /// <summary>The astronaut takes the sample: its marker goes.</summary>
    public void PickUp() => RemoveMarker();

    protected override void OnDisable() => RemoveMarker();

    void RemoveMarker()
    {
        var panel = TipUIPanel.instance;
        if (panel is not null && tipObjectIcon is not null) panel.Remove(tipObjectIcon);
    }
}
