using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// The pause menu: Escape, or the window losing the player's attention (another window focused, the
/// game minimised), pauses the world and shows the page; Escape again or Resume goes on exactly where
/// it stopped. The page's Sound and Vibration rows are the top-left switches themselves (the same
/// saved keys, the same handlers, so both show the same state); Fullscreen is the window's, as F11;
/// Quit closes the window as its close button does. Mouse and keyboard both work: Up and Down move
/// the selection, Enter presses the selected row. The page opens on Resume; the mouse selects the row
/// under it only once it has moved (or pressed) since, so a pointer left resting where a row appears
/// does not put Enter on Quit.
/// </summary>
/// <remarks>Its object runs while the world is paused; everything else stands still under the page.</remarks>
public sealed class PauseMenu : Behaviour
{
    /// <summary>Above every other canvas: the overlay, its result and guide pages, and every level's own canvases.</summary>
    public const int SortingOrder = (int)ScreenLayer.Pause;

    public const string SoundOnText = "Sound: On", SoundOffText = "Sound: Off";
    public const string VibrationOnText = "Vibration: On", VibrationOffText = "Vibration: Off";
    public const string FullscreenOnText = "Fullscreen: On", FullscreenOffText = "Fullscreen: Off";

    /// <summary>Log lines of the pause, for replays and window tests.</summary>
    public const string PausedByKeyTrace = "Pause menu: paused (Escape)", PausedByFocusTrace = "Pause menu: paused (window lost focus)",
        ResumedTrace = "Pause menu: resumed", QuitTrace = "Pause menu: quit";

    /// <summary>The rows in their order on the page (and for Up and Down).</summary>
    public enum Row { Resume, Sound, Vibration, Fullscreen, Quit }

    /// <summary>The page, shown while the world is paused.</summary>
    public SceneObject? page;

    /// <summary>One button per <see cref="Row"/>, top to bottom.</summary>
    public Button?[] rows = new Button?[RowCount];

    public Label? soundLabel;
    public Label? vibrationLabel;
    public Label? fullscreenLabel;
    public Image? soundIcon;
    public Image? vibrationIcon;
    public Sprite? soundOnSprite, soundOffSprite, vibrationOnSprite, vibrationOffSprite;

    /// <summary>The marker around the selected row (its rectangle is moved onto that row's).</summary>
    public RectTransform? selection;

    const int RowCount = 5;

    [NotCopied] int _selected;
    [NotCopied] int _rowUnderPointer = -1;
    [NotCopied] bool _pointerSelects;
    [NotCopied] Action<bool>? _onFocus;

    /// <summary>The row Enter presses.</summary>
    public Row Selected => (Row)_selected;

    /// <summary>The page is up.</summary>
    public bool IsOpen => page is { ActiveSelf: true };

    protected override void Awake()
    {
        SceneObject.RunsWhilePaused = true;
        Listen(Row.Resume, Resume);
        Listen(Row.Sound, SwitchSound);
        Listen(Row.Vibration, SwitchVibration);
        Listen(Row.Fullscreen, SwitchFullscreen);
        Listen(Row.Quit, Quit);
        for (int i = 0; i < rows.Length; i++)
            if (rows[i] is { } b) b.SceneObject.AddComponent<PauseMenuRow>().Bind(this, (Row)i);
        if (page is not null && page.ActiveSelf) page.SetActive(false);
    }

    void Listen(Row row, Action action)
    {
        if (rows[(int)row] is { } b) b.OnClick.AddListener(action);
        else World.Log.Warning($"[PauseMenu] no button for {row}");
    }

    protected override void OnEnable()
    {
        _onFocus ??= OnFocusChanged;
        World.Platform.FocusChanged += _onFocus;
    }

    protected override void OnDisable()
    {
        if (_onFocus is not null) World.Platform.FocusChanged -= _onFocus;
    }

    void OnFocusChanged(bool focused)
    {
        if (!focused) Open(PausedByFocusTrace);
    }

    protected override void Update()
    {
        var input = World.Input;
        bool wasOpen = IsOpen;
        if (input.GetKeyDown(Key.Escape))
        {
            if (World.IsPaused) Resume();
            else Open(PausedByKeyTrace);
        }
        // The page follows the world's pause, whoever paused or resumed it.
        if (page is not null && page.ActiveSelf != World.IsPaused) Show(World.IsPaused);
        if (!IsOpen) return;

        if (wasOpen && !_pointerSelects && input.PointerDelta != Vector2.Zero)
        {
            _pointerSelects = true;
            if (_rowUnderPointer >= 0) Select(_rowUnderPointer);
        }
        // Each press moves one row, however many of them fall within one frame.
        int steps = input.GetKeyPressCount(Key.Down) - input.GetKeyPressCount(Key.Up);
        if (steps != 0) Select(_selected + steps);
        // Alt+Enter is the window's fullscreen key, not a press of the selected row.
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.Enter) && !alt) Press(Selected);
        ShowSwitches();
    }

    // Pauses and shows the page; the selection starts on Resume.
    void Open(string trace)
    {
        if (World.IsPaused) return;
        World.Pause();
        World.Log.Info(trace);
        Show(true);
    }

    /// <summary>Hides the page; the game goes on from the next frame exactly where it stopped.</summary>
    public void Resume()
    {
        if (!World.IsPaused) return;
        World.Resume();
        World.Log.Info(ResumedTrace);
        Show(false);
    }

    /// <summary>What Enter or a click on <paramref name="row"/> does.</summary>
    public void Press(Row row)
    {
        switch (row)
        {
            case Row.Resume: Resume(); break;
            case Row.Sound: SwitchSound(); break;
            case Row.Vibration: SwitchVibration(); break;
            case Row.Fullscreen: SwitchFullscreen(); break;
            case Row.Quit: Quit(); break;
        }
    }

    // The top-left sound button's click: flip the saved switch, then its click sound (heard when now on).
    static void SwitchSound()
    {
        AudioManager.Switch();
        AudioManager.PlaySFX(AudioSetup.ClickSfx);
    }

    // The top-left vibration button's own handler: its pictures, the saved switch and the confirming tap.
    static void SwitchVibration() => UIManager.Instance.OnClickVibBtn();

    void SwitchFullscreen()
    {
        var platform = World.Platform;
        platform.RequestFullscreen(!(platform.FullscreenRequest ?? platform.IsFullscreen));
    }

    void Quit()
    {
        World.Log.Info(QuitTrace);
        World.Platform.RequestQuit();
    }

    internal void PointerEntered(Row row)
    {
        _rowUnderPointer = (int)row;
        if (_pointerSelects) Select(_rowUnderPointer);
    }

    internal void PointerLeft(Row row)
    {
        if (_rowUnderPointer == (int)row) _rowUnderPointer = -1;
    }

    internal void PointerPressed(Row row)
    {
        _pointerSelects = true;
        Select((int)row);
    }

    void Select(int index)
    {
        _selected = (index % RowCount + RowCount) % RowCount;
        PlaceSelection();
    }

    void Show(bool open)
    {
        if (page is null) return;
        if (open)
        {
            _selected = (int)Row.Resume;
            _pointerSelects = false; // a resting pointer is not a choice
            ShowSwitches();
            PlaceSelection();
        }
        page.SetActive(open);
    }

    void PlaceSelection()
    {
        if (selection is null || rows[_selected] is not { } row) return;
        selection.AnchoredPosition = row.RectTransform.AnchoredPosition;
    }

    /// <summary>Each switch row shows the switch's state now, in words and in its picture.</summary>
    void ShowSwitches()
    {
        bool sound = AudioManager.SoundOn, vibration = Data.IsVibOn;
        var platform = World.Platform;
        bool fullscreen = platform.FullscreenRequest ?? platform.IsFullscreen;
        SetText(soundLabel, sound ? SoundOnText : SoundOffText);
        SetText(vibrationLabel, vibration ? VibrationOnText : VibrationOffText);
        SetText(fullscreenLabel, fullscreen ? FullscreenOnText : FullscreenOffText);
        SetSprite(soundIcon, sound ? soundOnSprite : soundOffSprite);
        SetSprite(vibrationIcon, vibration ? vibrationOnSprite : vibrationOffSprite);
    }

    static void SetText(Label? label, string text)
    {
        if (label is not null && !ReferenceEquals(label.Text, text)) label.Text = text;
    }

    static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not null && !ReferenceEquals(image.Sprite, sprite)) image.Sprite = sprite;
    }
}

/// <summary>A row of the pause menu: the mouse moved over it, or pressed on it, selects it, as Up and Down do.</summary>
public sealed class PauseMenuRow : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    [NotCopied] PauseMenu? _menu;
    [NotCopied] PauseMenu.Row _row;

    internal void Bind(PauseMenu menu, PauseMenu.Row row)
    {
        _menu = menu;
        _row = row;
    }

    public void OnPointerEnter(PointerEventData eventData) => _menu?.PointerEntered(_row);

    public void OnPointerExit(PointerEventData eventData) => _menu?.PointerLeft(_row);

    public void OnPointerDown(PointerEventData eventData) => _menu?.PointerPressed(_row);
}
