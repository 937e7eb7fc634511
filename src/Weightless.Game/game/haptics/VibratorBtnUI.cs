using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// An optional settings button bound to <see cref="VibratorManager"/>'s own switch flag: a click
/// flips it and asks for a light tap; the picture follows the flag. Hidden on iPads and iPods.
/// </summary>
public sealed class VibratorBtnUI : Behaviour
{
    public Button? btn;
    public Image? btnImg;
    public Sprite? vibratorOnSprite;
    public Sprite? vibratorOffSprite;

    bool firstload;

    protected override void Awake()
    {
        if (VibratorManager.IsiPadOriPod())
        {
            SceneObject.SetActive(false);
            return;
        }
        btn?.OnClick.AddListener(OnClick);
        firstload = true;
    }

    protected override void Start()
    {
        if (!firstload) return;
        firstload = false;
        VibratorManager.BindEvent(UpdateInfo);
    }

    public void UpdateInfo(bool isVibratorEnable)
    {
        // Listeners stay bound for the process; a button of an unloaded scene just stops showing.
        if (IsDestroyed || btnImg is null || btnImg.IsDestroyed) return;
        btnImg.Sprite = null;
        btnImg.Sprite = isVibratorEnable ? vibratorOnSprite : vibratorOffSprite;
    }

    public void OnClick()
    {
        VibratorManager.Switch();
        VibratorManager.Trigger((int)HapticTypes.LightImpact);
    }
}
