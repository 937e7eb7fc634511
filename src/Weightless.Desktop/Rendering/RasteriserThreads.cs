using System.Runtime.InteropServices;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// How many threads Mesa's software rasteriser (llvmpipe) runs. Its default is one per core: every
/// thread up to about a dozen shortens a phone-sized frame (on 15 cores, 12 threads draw hair care
/// at 1080x1920 a quarter sooner than 8, and the same as 15), but past that more threads than the
/// frame can keep busy only cost wake-ups on every flush and time on the present. The driver reads the
/// count from LP_NUM_THREADS when the GL context is made, so it is set before the window opens,
/// and only when the user has not set it. Other drivers ignore the variable.
/// </summary>
internal static partial class RasteriserThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The most threads worth running, whatever the core count.</summary>
    public const int Most = 12;

    /// <summary>The count for a machine of <paramref name="cores"/> cores.</summary>
    public static int For(int cores) => Math.Clamp(cores, 1, Most);

    /// <summary>Sets the count for this machine unless the user's environment names one; returns the count in force, or null when it is the driver's own.</summary>
    public static string? Choose()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given) return given;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string count = For(Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The driver reads the C environment: .NET's own copy of it is not what getenv sees.
        if (SetEnv(Variable, count, overwrite: 0) != 0) return null;
        Environment.SetEnvironmentVariable(Variable, count);
        return count;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
