namespace Weightless.Game.Art;

/// <summary>How to dress a new astronaut.</summary>
public sealed record AstronautOptions
{
    public string Name { get; init; } = "Astronaut";

    /// <summary>The spacewalk suit: helmet, backpack, gloves, a bulkier suit and tucked-in hair.</summary>
    public bool Spacewalk { get; init; }

    /// <summary>Give her the idle/walk animator (parameters "Speed" and "IsMove").</summary>
    public bool WithAnimator { get; init; } = true;

    public CharacterPalette Palette { get; init; } = CharacterPalette.Default;
}
