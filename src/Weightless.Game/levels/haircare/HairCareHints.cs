using Weightless.Engine;

namespace Weightless.Game.Levels.HairCare;

/// <summary>
/// Tells a new player what to do: a caption while the shampoo waits to be rubbed over her hair,
/// the click button's own label once the foam is up, and a caption while the towel waits to dry
/// her hair. Each goes when its step ends.
/// </summary>
public sealed class HairCareHints : Behaviour
{
    public const string RubText = "Rub the shampoo over her hair";
    public const string DryText = "Dry her hair with the towel";
    public const string ButtonText = "Towel";

    public level4? level;
    public SceneObject? rubHint;
    public SceneObject? dryHint;

    protected override void Awake()
    {
        rubHint?.SetActive(false);
        dryHint?.SetActive(false);
    }

    protected override void Start()
    {
        // The overlay's general button: this level names what it does.
        if (UIManager.Instance.clickButton?.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = ButtonText;
    }

    protected override void Update()
    {
        if (level is null) return;
        var phase = level.Phase;
        Show(rubHint, phase == HairCarePhase.Shampooing);
        Show(dryHint, phase == HairCarePhase.Drying);
    }

    static void Show(SceneObject? hint, bool on)
    {
        if (hint is not null && hint.ActiveSelf != on) hint.SetActive(on);
    }
}
