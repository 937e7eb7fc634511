namespace Weightless.Game;

/// <summary>
/// The screen's canvas layers, bottom to top: the sorting order every screen canvas of the game
/// takes. Whatever a level draws lies beneath the result and guide pages, and the pause menu
/// lies above everything. A new layer gets its place here, between the two it belongs between.
/// </summary>
public enum ScreenLayer
{
    /// <summary>A level's own captions, hint hands and buttons.</summary>
    LevelCaptions = 5,

    /// <summary>The overlay's label and switches, and the widgets levels borrow from it (the click button, the yes/no card).</summary>
    Overlay = 10,

    /// <summary>A level's hints that point at the overlay's widgets, so they must lie over them.</summary>
    LevelPointers = 12,

    /// <summary>The guide page and the success and failure pages with their effects.</summary>
    Pages = 20,

    /// <summary>The pause menu: over every page.</summary>
    Pause = 30,
}
