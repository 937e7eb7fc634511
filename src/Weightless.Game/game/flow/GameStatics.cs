using Weightless.Game.Controls;

namespace Weightless.Game;

/// <summary>
/// The game's process-wide state in one place. A process plays one world, so nothing here runs in
/// the game; tests call it to start each case as a freshly started program would.
/// </summary>
internal static class GameStatics
{
    internal static void Reset()
    {
        GameState.Reset();
        VibratorManager.ResetStatics();
        MonoSingleton<GameManager>.ResetInstance();
        MonoSingleton<LevelManager>.ResetInstance();
        MonoSingleton<UIManager>.ResetInstance();
        PoolMananger.instance = null;
        DragObject.isDrag = false;
        DragObject.pickUpObj = null;
        TextCount.countNumAction = null;
        AudioManager.ResetStatics();
        QuilloToolkit.ResetCache();
        Levels.Spacewalk.TipUIPanel.ResetInstance();
    }
}
