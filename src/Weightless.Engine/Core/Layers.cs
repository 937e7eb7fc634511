namespace Weightless.Engine;

/// <summary>The project's table of 32 named layers. A layer mask has bit <c>1 &lt;&lt; layer</c> set per layer.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Food = 8;
    public const int Tools = 9;
    public const int Player = 10;
    public const int Enemy = 11;
    public const int Hair = 12;

    public const int AllMask = ~0;

    /// <summary>Every layer but "Ignore Raycast": what queries hit when no mask is given.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    static readonly string[] Names = BuildNames();

    static string[] BuildNames()
    {
        var names = new string[32];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Food] = "food";
        names[Tools] = "tools";
        names[Player] = "Player";
        names[Enemy] = "Enemy";
        names[Hair] = "hair";
        for (int i = 0; i < names.Length; i++) names[i] ??= "";
        return names;
    }

    /// <summary>The layer's name, or "" for an unnamed slot.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32u ? Names[layer] : "";

    /// <summary>The layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => (uint)layer < 32u && (mask & (1 << layer)) != 0;
}

/// <summary>The project's tag table. Objects carry one of these names.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
    public const string Wall = "wall";
    public const string Hair = "hair";

    static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        Untagged, "Respawn", "Finish", "EditorOnly", MainCamera, Player, "GameController",
        Wall, Hair, "Wall", "Enemy", "Multi",
    };

    public static bool IsDefined(string tag) => Known.Contains(tag);
}
