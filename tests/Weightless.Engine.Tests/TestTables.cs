using System.Runtime.CompilerServices;

namespace Weightless.Engine.Tests;

/// <summary>The layers and tags these tests play with, named the way a game names its own.</summary>
static class TestTables
{
    public const int Food = 8;
    public const int Tools = 9;
    public const string Player = "Player";
    public const string Wall = "wall";

#pragma warning disable CA2255 // named before any test makes an object
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Layers.Define(Food, "food");
        Layers.Define(Tools, "tools");
        Tags.Define(Player);
        Tags.Define(Wall);
    }
}
