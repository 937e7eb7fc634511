using Weightless.Engine;

namespace Weightless.Game.Levels.HairCare;

/// <summary>
/// Tells a new player what is happening and what to do: from the first frame a caption while the
/// crewmate's hand brings the shampoo, a caption naming the nozzle while the bottle waits to be
/// rubbed over her hair, the click button's own label once the foam is up, a caption while the
/// towel is on its way and one while it waits to dry her hair. While she is shampooed and dried a
/// meter shows how far the foam (then the drying) is towards enough; it fills up and turns green
/// when it is enough. Each goes when its step ends.
/// </summary>
public sealed class HairCareHints : Behaviour
{
    public const string ShampooComingText = "Here comes the shampoo...";
    public const string RubText = "Rub the nozzle over her hair";
    public const string TowelComingText = "Here comes the towel...";
    public const string DryText = "Dry her hair with the towel";
    public const string ButtonText = "Towel";
    public const string FoamMeterText = "Foam";
    public const string DryMeterText = "Dry";

    public level4? level;
    public SceneObject? shampooComingHint;
    public SceneObject? rubHint;
    public SceneObject? towelComingHint;
    public SceneObject? dryHint;

    /// <summary>The progress meter, its filling bar and its word.</summary>
    public SceneObject? meter;
    public Image? meterFill;
    public Label? meterLabel;

    /// <summary>The bar's colour while it fills, and once it is full.</summary>
    public Color fillingColor = Color.White;
    public Color fullColor = new(0.2f, 0.78f, 0.45f);

    protected override void Awake()
    {
        var phase = level?.Phase ?? HairCarePhase.Waiting;
        Show(phase);
    }

    protected override void Start()
    {
        // The overlay's general button: this level names what it does.
        if (UIManager.Instance.clickButton?.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = ButtonText;
    }

    protected override void Update()
    {
        if (level is null) return;
        Show(level.Phase);
    }

    void Show(HairCarePhase phase)
    {
        SetActive(shampooComingHint, phase is HairCarePhase.Waiting or HairCarePhase.ShampooArriving);
        SetActive(rubHint, phase == HairCarePhase.Shampooing);
        SetActive(towelComingHint, phase == HairCarePhase.Exchange);
        SetActive(dryHint, phase == HairCarePhase.Drying);

        DragPropBase? prop = phase switch
        {
            HairCarePhase.Shampooing or HairCarePhase.WaitingForButton => level?.shampoo,
            HairCarePhase.Drying => level?.towel,
            _ => null,
        };
        SetActive(meter, prop is not null);
        if (prop is null) return;
        float progress = prop.Progress;
        if (meterFill is not null)
        {
            meterFill.FillAmount = progress;
            meterFill.Color = progress >= 1f ? fullColor : fillingColor;
        }
        if (meterLabel is not null)
        {
            var text = prop is Towel ? DryMeterText : FoamMeterText;
            if (!ReferenceEquals(meterLabel.Text, text)) meterLabel.Text = text;
        }
    }

    /// <summary>What the meter shows now, 0 to 1; −1 while it is hidden.</summary>
    public float MeterShows => meter is { ActiveSelf: true } && meterFill is not null ? meterFill.FillAmount : -1f;

    static void SetActive(SceneObject? o, bool on)
    {
        if (o is not null && o.ActiveSelf != on) o.SetActive(on);
    }
}
