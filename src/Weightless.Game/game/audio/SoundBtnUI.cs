using Weightless.Engine;

namespace Weightless.Game;

/// <summary>The settings button for the sound switch: a click flips it, the picture follows it.</summary>
public sealed class SoundBtnUI : Behaviour
{
    public Button? btn;
    public Image? btnImg;
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;

    bool firstload;

    protected override void Awake()
    {
        btn?.OnClick.AddListener(OnClick);
        firstload = true;
    }

    protected override void Start()
    {
        if (!firstload) return;
        firstload = false;
        // Shows the current switch at once, and every change after.
        AudioManager.BindEvent(UpdateInfo);
    }

    public void UpdateInfo(bool isSoundOn)
    {
        // Switch listeners stay bound for the process; a button of an unloaded scene just stops showing.
        if (IsDestroyed || btnImg is null || btnImg.IsDestroyed) return;
        btnImg.Sprite = isSoundOn ? soundOnSprite : soundOffSprite;
    }

    public void OnClick()
    {
        AudioManager.Switch();
        AudioManager.PlaySFX(AudioSetup.ClickSfx);
    }
}
