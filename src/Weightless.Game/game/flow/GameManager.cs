using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// The scene controller: loads the saved level before the first frame and turns each reported
/// outcome into haptic feedback, the celebration effect and, two seconds later, the result page.
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    /// <summary>Seconds between an outcome and its result page.</summary>
    public const float ResultPageDelay = 2.0f;

    static readonly Action s_showFailPage = static () => UIManager.Instance.ShowFailPage();
    static readonly Action s_showSuccessPage = static () => UIManager.Instance.ShowSuccessPage();

    /// <summary>The play state as of this frame's update, for inspection.</summary>
    public StatrList gameState;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        Input.MultiTouchEnabled = false;
    }

    protected override void Start()
    {
        LevelManager.Instance.LoadLevel();
        GameState.GameStart();
    }

    protected override void Update()
    {
        gameState = GameState.CurrentState;
        if (GameState.IsStateOver)
        {
            VibratorManager.Trigger((int)HapticTypes.MediumImpact);
            World.Timers.After(ResultPageDelay, s_showFailPage);
            GameState.GameNone();
        }
        else if (GameState.IsStatePass)
        {
            VibratorManager.Trigger((int)HapticTypes.Success);
            LevelManager.Instance.Play();
            World.Timers.After(ResultPageDelay, s_showSuccessPage);
            GameState.GameNone();
        }
    }
}
