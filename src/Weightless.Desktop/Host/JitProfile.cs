using System.Runtime;
using System.Runtime.CompilerServices;
using Weightless.Engine;

namespace Weightless.Desktop.Host;

/// <summary>
/// .NET's multicore JIT for the start: each run records which methods it compiles into the user's
/// cache, and the next run compiles them ahead on other cores while the main thread opens the
/// window and builds the scene, so the first frame waits far less for the JIT (about a third of
/// a start that is not precompiled). A profile from another build is ignored method by method by
/// the runtime; a missing or unwritable folder just means no profile. The game, each showcase
/// scene and headless runs compile different code, so each keeps a profile of its own.
/// WEIGHTLESS_JIT_PROFILE=0 turns it off; an ahead-of-time compiled build has no JIT and skips it.
/// </summary>
internal static class JitProfile
{
    /// <summary>Starts recording, and playing back the last such run's profile; call first thing in Main, before the command line is parsed.</summary>
    public static void Start(string[] args)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || Environment.GetEnvironmentVariable("WEIGHTLESS_JIT_PROFILE") == "0") return;
        if (UserCache.Folder("jit", "JitProfile") is not { } folder) return;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            return; // no cache folder today: the start just compiles as it goes
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName(args));
    }

    /// <summary>"game", or the scene named after --scene, plus "-headless"; only plain names make a file name of their own.</summary>
    internal static string FileName(ReadOnlySpan<string> args)
    {
        string scene = "game";
        bool headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--headless") headless = true;
            else if (args[i] == "--scene" && i + 1 < args.Length) scene = IsPlainName(args[i + 1]) ? args[i + 1] : "other";
        }
        return scene + (headless ? "-headless" : "") + ".jitprofile";
    }

    static bool IsPlainName(string name)
    {
        if (name.Length is 0 or > 40) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-') return false;
        return true;
    }
}
