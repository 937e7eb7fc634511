namespace Weightless.Game.Levels.HairCare;

/// <summary>Where the hair-care level stands, for its hints and its bot.</summary>
public enum HairCarePhase
{
    Waiting,
    ShampooArriving,
    Shampooing,
    WaitingForButton,
    Exchange,
    Drying,
    TowelLeaving,

    /// <summary>The towel and the hand are gone: her clean hair is seen, sparkling, before the level is passed.</summary>
    CleanLook,
    Passed,
}
