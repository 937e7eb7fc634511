using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// Saved progress over the preferences store: level number, vibration switch and coins.
/// Every call reads or writes the store directly; the store itself persists each change at once.
/// </summary>
public static class Data
{
    /// <summary>One wall tag for the whole game: the one the food's bounce rule looks for.</summary>
    public const string TAG_WALL = GameTags.Wall;
    public const string TAG_ENEMY = "Enemy";
    public const string TAG_MULTI = "Multi";
    public const string TAG_PLAYER = "Player";
    public const string TAG_UNTAGGED = "Untagged";
    public const string LAYER_PLAYER = "Player";
    public const string LAYER_ENEMY = "Enemy";
    public const string VIB = "VIB";
    public const string COIN = "COIN";
    public const string CUR_LEVEL = "CUR_LEVEL";
    public const int INIT_LEVEL = 0;

    const int InitialCoins = 100;

    static Preferences Prefs => World.Current.Prefs;

    public static int GetCoin => Prefs.GetInt(COIN, InitialCoins);

    /// <summary>Adds <paramref name="num"/> coins; a spend larger than the balance is refused (false, nothing stored).</summary>
    public static bool UpdateCoin(int num)
    {
        int total = unchecked(GetCoin + num);
        if (num < 0 && total < 0) return false;
        Prefs.SetInt(COIN, total);
        return true;
    }

    public static bool IsVibOn => Prefs.GetInt(VIB, 1) == 1;

    public static void SetVib(bool isOpen) => Prefs.SetInt(VIB, isOpen ? 1 : 0);

    public static int GetCurLevel => Prefs.GetInt(CUR_LEVEL, INIT_LEVEL);

    /// <summary>One level on; a hand-edited file at the counter's top stays there rather than wrapping negative.</summary>
    public static void UpLevel() => Prefs.SetInt(CUR_LEVEL, GetCurLevel == int.MaxValue ? int.MaxValue : GetCurLevel + 1);
}
