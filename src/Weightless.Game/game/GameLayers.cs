using System.Runtime.CompilerServices;
using Weightless.Engine;

namespace Weightless.Game;

/// <summary>The game's physics layers, named in the engine's layer table before any game code runs.</summary>
public static class GameLayers
{
    /// <summary>"food": drifting food and samples, what the eater and the astronaut look for.</summary>
    public const int Food = 8;

    /// <summary>"tools": limb handles and props.</summary>
    public const int Tools = 9;

    public const int Player = 10;
    public const int Enemy = 11;
    public const int Hair = 12;

#pragma warning disable CA2255 // the tables must be complete before the first game object is made, whoever makes it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Layers.Define(Food, "food");
        Layers.Define(Tools, "tools");
        Layers.Define(Player, "Player");
        Layers.Define(Enemy, "Enemy");
        Layers.Define(Hair, "hair");
        foreach (var tag in GameTags.All) Tags.Define(tag);
    }
}

/// <summary>The game's tags.</summary>
public static class GameTags
{
    /// <summary>The astronaut's colliders and a lever's handle.</summary>
    public const string Player = "Player";

    /// <summary>The cabin's walls: food bounces back towards its spawner off them.</summary>
    public const string Wall = "wall";

    /// <summary>The hair strands.</summary>
    public const string Hair = "hair";

    /// <summary>Every tag the game's data may carry (with the saved-progress table's names).</summary>
    internal static readonly string[] All = [Player, Wall, Hair, Data.TAG_ENEMY, Data.TAG_MULTI];
}
