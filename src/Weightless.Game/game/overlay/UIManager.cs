using System.Globalization;
using Weightless.Engine;
using Weightless.Game.Controls;

namespace Weightless.Game;

/// <summary>
/// The game's screen overlay: the level label, the vibration switch, the guide page, the success
/// and failure pages with their effects, and the widgets level scripts borrow (marker panel, general
/// click button, yes/no panel). It answers whether the pointer is over one of its elements
/// (<see cref="isRaycastUI"/>) and turns the result buttons into next level and retry.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    public const string LevelLabelPrefix = "LEVEL ";

    [NotCopied] EventSystem? _es;
    [NotCopied] GraphicRaycaster? _gr;
    [NotCopied] GraphicRaycaster? _pagesGr;

    /// <summary>The canvas of the guide and result pages, above every level's canvas; part of the overlay for <see cref="isRaycastUI"/>.</summary>
    public Canvas? pages;

    public Button? VIB_Btn;
    [NotCopied] Image? _imageVibOn;
    [NotCopied] Image? _imageVibOff;
    public Label? levelTxt;
    public SceneObject? guideUI;
    public SceneObject? passUI;
    [NotCopied] Button? _nextBtn;
    public SceneObject? failUI;
    [NotCopied] Button? _contineBtn;
    public SceneObject? failEffect;
    public SceneObject? successEffect;
    public Levels.SleepingBag.TipPanel? tipPanel;
    public Button? clickButton;
    public SelectBtnPanel? selectBtnPanel;

    // One pointer probe and result list, reused by every ray-cast test.
    [NotCopied] readonly List<RaycastResult> _hits = [];

    protected override void Awake()
    {
        if (Transform.Find("EventSystem") is not null) _es = World.GetSystem<EventSystem>();
        else Log.Warning("[UIManager] no child \"EventSystem\"; the UI press test finds nothing");
        _gr = GetComponent<GraphicRaycaster>();
        _pagesGr = pages?.GetComponent<GraphicRaycaster>();

        _imageVibOn = FindChild<Image>(VIB_Btn, "VIB_on");
        _imageVibOff = FindChild<Image>(VIB_Btn, "VIB_off");
        if (VIB_Btn is not null)
        {
            VIB_Btn.OnClick.RemoveAllListeners();
            VIB_Btn.OnClick.AddListener(OnClickVibBtn);
        }

        _nextBtn = FindChild<Button>(passUI, "Button");
        if (_nextBtn is not null)
        {
            _nextBtn.OnClick.RemoveAllListeners();
            _nextBtn.OnClick.AddListener(OnClickNextBtn);
        }

        _contineBtn = FindChild<Button>(failUI, "Button");
        if (_contineBtn is not null)
        {
            _contineBtn.OnClick.RemoveAllListeners();
            _contineBtn.OnClick.AddListener(OnClickContineBtn);
        }
    }

    protected override void OnEnable() => ShowVibPicture(Data.IsVibOn);

    protected override void Start()
    {
        CloseAll();
        UpdateLevelText();
    }

    protected override void Update()
    {
        var input = World.Input;
        if (guideUI is not null && guideUI.ActiveSelf && GameState.IsStateNone && isRaycastUI && input.GetMouseButtonDown(0))
        {
            CloseGuidePage();
            GameState.GameStart();
        }
        if (input.GetKeyDown(Key.D1)) ShowFailPage();
        if (input.GetKeyDown(Key.D2)) ShowSuccessPage();
        if (input.GetKeyDown(Key.D3))
        {
            if (guideUI is not null && guideUI.ActiveSelf) CloseGuidePage();
            else ShowGuidePage();
        }
    }

    /// <summary>Whether an element of the overlay (this canvas or its pages) that ray casts can hit lies under the pointer now.</summary>
    public bool isRaycastUI
    {
        get
        {
            if (_es is null) return false;
            _hits.Clear();
            var pointer = World.Input.PointerPosition;
            if (_gr.IsAlive()) _gr!.Raycast(pointer, _hits);
            if (_pagesGr.IsAlive()) _pagesGr!.Raycast(pointer, _hits);
            bool any = _hits.Count > 0;
            _hits.Clear();
            return any;
        }
    }

    /// <summary>"LEVEL " and the saved level + 1.</summary>
    public void UpdateLevelText()
    {
        if (levelTxt is not null) levelTxt.Text = LevelLabelPrefix + (Data.GetCurLevel + 1L).ToString(CultureInfo.InvariantCulture);
    }

    // One result page at a time: a page left open underneath would take the taps meant for the
    // one on top (Retry under Next), so showing one closes the other and its effect.
    public void ShowSuccessPage()
    {
        SetActive(failUI, false);
        SetActive(failEffect, false);
        SetActive(successEffect, true);
        SetActive(passUI, true);
    }

    public void ShowFailPage()
    {
        SetActive(passUI, false);
        SetActive(successEffect, false);
        SetActive(failEffect, true);
        SetActive(failUI, true);
    }

    public void ShowGuidePage() => SetActive(guideUI, true);

    public void CloseGuidePage() => SetActive(guideUI, false);

    /// <summary>Hides the result pages and their effects; the guide page is left as it is.</summary>
    public void CloseAll()
    {
        SetActive(passUI, false);
        SetActive(failUI, false);
        SetActive(failEffect, false);
        SetActive(successEffect, false);
    }

    public void OnClickVibBtn()
    {
        if (Data.IsVibOn)
        {
            ShowVibPicture(false);
            Data.SetVib(false);
        }
        else
        {
            ShowVibPicture(true);
            Data.SetVib(true);
            VibratorManager.Trigger((int)HapticTypes.LightImpact);
        }
    }

    public void OnClickNextBtn()
    {
        VibratorManager.Trigger((int)HapticTypes.LightImpact);
        LevelManager.Instance.NextLevel();
        UpdateLevelText();
        CloseAll();
    }

    public void OnClickContineBtn()
    {
        VibratorManager.Trigger((int)HapticTypes.LightImpact);
        LevelManager.Instance.RestLevel();
        CloseAll();
    }

    void ShowVibPicture(bool on)
    {
        if (_imageVibOff is not null) _imageVibOff.Enabled = !on;
        if (_imageVibOn is not null) _imageVibOn.Enabled = on;
    }

    static void SetActive(SceneObject? o, bool active)
    {
        if (o is not null && o.ActiveSelf != active) o.SetActive(active);
    }

    static T? FindChild<T>(Component? parent, string name) where T : class => FindChild<T>(parent?.SceneObject, name);

    static T? FindChild<T>(SceneObject? parent, string name) where T : class
    {
        if (parent is null) return null;
        var child = parent.Transform.Find(name);
        if (child is null)
        {
            Log.Warning($"[UIManager] {parent.Name} has no child \"{name}\"");
            return null;
        }
        return child.SceneObject.GetComponent<T>();
    }
}
