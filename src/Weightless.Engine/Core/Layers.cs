namespace Weightless.Engine;

/// <summary>
/// The project's table of 32 named layers. A layer mask has bit <c>1 &lt;&lt; layer</c> set per layer.
/// The engine names only its own few; a game names the rest once at start (<see cref="Define"/>).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    public const int AllMask = ~0;

    /// <summary>Every layer but "Ignore Raycast": what queries hit when no mask is given.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    static readonly Lock s_define = new();

    // Replaced whole on each definition, so readers never see a half-written table.
    static string[] s_names = BuildNames();

    static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        return names;
    }

    /// <summary>
    /// Names layer <paramref name="layer"/>. Naming a layer again with the same name does nothing;
    /// giving a named layer another name, or a name that another layer has, is a mistake and throws.
    /// </summary>
    public static void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layer, 31u, nameof(layer));
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_define)
        {
            var names = s_names;
            if (names[layer] == name) return;
            if (names[layer].Length > 0) throw new InvalidOperationException($"layer {layer} is already \"{names[layer]}\"; it cannot also be \"{name}\"");
            if (Array.IndexOf(names, name) is int other and >= 0) throw new InvalidOperationException($"layer name \"{name}\" is already layer {other}");
            var next = (string[])names.Clone();
            next[layer] = name;
            s_names = next;
        }
    }

    /// <summary>The layer's name, or "" for an unnamed slot.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32u ? s_names[layer] : "";

    /// <summary>The layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(s_names, name);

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

/// <summary>
/// The project's tag table. Objects carry one of these names. The engine knows its own few; a game
/// adds its tags once at start (<see cref="Define"/>).
/// </summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";

    static readonly Lock s_define = new();

    // Replaced whole on each definition, so readers never see a set being changed.
    static HashSet<string> s_known = new(StringComparer.Ordinal)
    {
        Untagged, "Respawn", "Finish", "EditorOnly", MainCamera, "GameController",
    };

    /// <summary>Adds <paramref name="tag"/> to the table (again is harmless).</summary>
    public static void Define(string tag)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        lock (s_define)
        {
            if (s_known.Contains(tag)) return;
            s_known = new HashSet<string>(s_known, StringComparer.Ordinal) { tag };
        }
    }

    public static bool IsDefined(string tag) => s_known.Contains(tag);
}
