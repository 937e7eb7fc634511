using System.Diagnostics;

namespace Weightless.Desktop.Tests.Support;

/// <summary>Runs xdotool against a display: real mouse and key events for window tests.</summary>
static class XdoTool
{
    /// <summary>Its standard output trimmed, or null when it failed or is not installed.</summary>
    public static string? Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        try
        {
            using var p = Process.Start(psi)!;
            string result = p.StandardOutput.ReadToEnd();
            p.WaitForExit(30_000);
            return p.ExitCode == 0 ? result.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
