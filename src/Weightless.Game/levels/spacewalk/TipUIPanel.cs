using Weightless.Engine;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// The scene's one panel of sample markers, on the UI camera's canvas: it makes a marker for each
/// sample that registers and destroys it again on request.
/// </summary>
public sealed class TipUIPanel : Behaviour
{
    static TipUIPanel? s_instance;

    /// <summary>One marker: a <see cref="TipObjectIcon"/> on its root, the scan animation on a child.</summary>
    public SceneObject? perfab;

    /// <summary>The live markers, in creation order; absent until the first registration.</summary>
    [NotCopied] public List<TipObjectIcon>? tipObjectIcons;

    /// <summary>The camera that draws the canvas.</summary>
    public Camera? camera;

    /// <summary>The panel of the scene; a destroyed panel, or one of an earlier world, counts as none.</summary>
    public static TipUIPanel? instance
        => s_instance.IsAlive() && s_instance!.World == World.Current ? s_instance : null;

    protected override void Awake()
    {
        if (instance is { } other && other != this) Log.Error($"[TipUIPanel] a second marker panel ({Name}) replaces {other.Name}");
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>A new marker following <paramref name="collection"/>; null, with a warning, without a marker template.</summary>
    public TipObjectIcon? Register(Collection collection)
    {
        tipObjectIcons ??= [];
        if (perfab is null)
        {
            Log.Warning("[TipUIPanel] no marker template to copy");
            return null;
        }
        var copy = SceneObject.Instantiate(perfab, perfab.Transform.Position, System.Numerics.Quaternion.Identity, Transform, active: false);
        var icon = copy.GetComponent<TipObjectIcon>();
        if (icon is null)
        {
            Log.Warning("[TipUIPanel] the marker template carries no TipObjectIcon");
            SceneObject.Destroy(copy);
            return null;
        }
        tipObjectIcons.Add(icon);
        copy.SetActive(true);
        return icon.Register(collection, camera);
    }

    /// <summary>Drops a marker from the list and destroys it; a marker not in the list is left alone.</summary>
    public void Remove(TipObjectIcon tipObjectIcon)
    {
        if (tipObjectIcons is null || !tipObjectIcons.Remove(tipObjectIcon)) return;
        if (tipObjectIcon.IsAlive()) SceneObject.Destroy(tipObjectIcon.SceneObject);
    }

    /// <summary>Destroys every marker; the list keeps its (now dead) entries.</summary>
    public void ClearAll()
    {
        if (tipObjectIcons is null) return;
        foreach (var icon in tipObjectIcons)
            if (icon.IsAlive()) SceneObject.Destroy(icon.SceneObject);
    }

    /// <summary>Forgets the panel (a fresh program start).</summary>
    internal static void ResetInstance() => s_instance = null;
}
