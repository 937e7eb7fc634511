namespace Weightless.Game;

/// <summary>
/// The one play state every script shares. Level scripts report the outcome here
/// (<see cref="GamePass"/>, <see cref="GameOver"/>); <see cref="GameManager"/> turns it into the result sequence.
/// </summary>
public static class GameState
{
    public static StatrList CurrentState { get; set; } = StatrList.None;

    public static void GameNone() => CurrentState = StatrList.None;
    public static void GameStart() => CurrentState = StatrList.Start;
    public static void GamePass() => CurrentState = StatrList.Pass;
    public static void GameOver() => CurrentState = StatrList.Over;
    public static void GamePause() => CurrentState = StatrList.Pause;
    public static void GameLoading() => CurrentState = StatrList.Loading;

    public static bool IsStateNone => CurrentState == StatrList.None;
    public static bool IsStateStart => CurrentState == StatrList.Start;
    public static bool IsStatePass => CurrentState == StatrList.Pass;
    public static bool IsStateOver => CurrentState == StatrList.Over;
    public static bool IsStatePause => CurrentState == StatrList.Pause;
    public static bool IsStateLoading => CurrentState == StatrList.Loading;

    /// <summary>Back to the program-start value (tests start each case from a fresh process state).</summary>
    internal static void Reset() => CurrentState = StatrList.None;
}
