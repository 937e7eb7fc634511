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
    Passed,
}
