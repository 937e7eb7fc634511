namespace Weightless.Game;

/// <summary>The play state. The values are fixed: saved data and level scripts compare them.</summary>
public enum StatrList
{
    None = 0,
    Start = 1,
    Pass = 2,
    Over = 3,
    Pause = 4,
    Loading = 5,
}
