using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// The marker panel on the UI camera's canvas: it creates a ring marker for a world point, keeps
/// every marker over its point on screen each frame (at the UI camera's own depth, so markers keep
/// their size whatever the level's camera does) and removes markers on request.
/// </summary>
public sealed class TipPanel : Behaviour
{
    /// <summary>A marker's look.</summary>
    public enum LineType
    {
        Real = 0,
        Dotted = 1,
    }

    public Sprite? realLineSprite;
    public Sprite? dottedLineSprite;

    /// <summary>The look of a point that is reached (a solid ring with a tick), whatever its line type.</summary>
    public Sprite? inPlaceSprite;

    /// <summary>How far from its centre a marker's ring is drawn, as a share of the marker's size: what the player sees as the ring.</summary>
    public float ringReach = 0.5f;

    public Camera? uiCamera;
    List<TipPanelItem> _tipPanels = [];

    /// <summary>One marker, activated by <see cref="Register"/>; carries a <see cref="TipPanelItem"/> and an image.</summary>
    public SceneObject? tipPerfab;

    /// <summary>The live markers, in registration order.</summary>
    public IReadOnlyList<TipPanelItem> Items => _tipPanels;

    /// <summary>A new marker that follows <paramref name="tran"/>; null when the panel lacks its template or cameras.</summary>
    public TipPanelItem? Register(Transform tran, LineType type, Color imgColor)
    {
        _tipPanels ??= [];
        var mainCamera = Camera.Main;
        if (tipPerfab is null || uiCamera is null || mainCamera is null)
        {
            Log.Warning($"[TipPanel] cannot place a marker for {tran.SceneObject.Name}: no marker template, UI camera or main camera");
            return null;
        }
        var position = GetTipWorldPos(tran.Position, tipPerfab.Transform.Position, uiCamera, mainCamera);
        var copy = SceneObject.Instantiate(tipPerfab, position, Quaternion.Identity, Transform);
        var sprite = type == LineType.Real ? realLineSprite : dottedLineSprite;
        var item = copy.GetComponent<TipPanelItem>();
        if (item is null)
        {
            Log.Warning("[TipPanel] the marker template has no TipPanelItem");
            SceneObject.Destroy(copy);
            return null;
        }
        item.SetTipPanelItem(sprite, tran, imgColor);
        item.SetRing(inPlaceSprite, ringReach);
        _tipPanels.Add(item);
        copy.SetActive(true);
        return item;
    }

    /// <summary>Removes a marker and destroys its object; a marker not on this panel is left alone.</summary>
    public void RemoveTip(TipPanelItem? tipPanelItem)
    {
        if (_tipPanels is null || tipPanelItem is null || !_tipPanels.Remove(tipPanelItem)) return;
        SceneObject.Destroy(tipPanelItem.SceneObject);
    }

    /// <summary>
    /// Where the UI camera must show a marker so it lies over <paramref name="target"/> as the main
    /// camera sees it, keeping the marker's own depth (<paramref name="tipPos"/>) before the UI camera.
    /// </summary>
    public static Vector3 GetTipWorldPos(Vector3 target, Vector3 tipPos, Camera uiCamera, Camera mainCamera)
    {
        var v = mainCamera.WorldToViewportPoint(target);
        float d = uiCamera.WorldToViewportPoint(tipPos).Z;
        return uiCamera.ViewportToWorldPoint(new Vector3(v.X, v.Y, d));
    }

    protected override void Update()
    {
        if (_tipPanels is null || _tipPanels.Count == 0 || uiCamera is null) return;
        var mainCamera = Camera.Main;
        if (mainCamera is null) return;
        for (int i = 0; i < _tipPanels.Count; i++)
        {
            var item = _tipPanels[i];
            var target = item.IsAlive() ? item.GetFollowTarget : null;
            if (!target.IsAlive())
            {
                // Its point went first (a level torn down around its markers): drop it rather than fail each frame.
                _tipPanels.RemoveAt(i--);
                if (item.IsAlive()) SceneObject.Destroy(item.SceneObject);
                continue;
            }
            var t = item.Transform;
            t.Position = GetTipWorldPos(target!.Position, t.Position, uiCamera, mainCamera);
        }
    }
}
