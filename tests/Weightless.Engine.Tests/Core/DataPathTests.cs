/*
 * Checks that PlatformInfo.DefaultDataPath picks the Linux data folder from the values handed to
 * it; on other systems both tests return early and pass without asserting anything.
 */
using Weightless.Engine;

namespace Weightless.Engine.Tests.Core;

public class DataPathTests
{
    [Theory]
    [InlineData("/xdg/data", "/home/ann", "/xdg/data/Weightless")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/Weightless")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/Weightless")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/Weightless")] // not absolute: ignored, as XDG says
    public void On_Linux_the_data_folder_follows_XDG_DATA_HOME_or_falls_back_to_local_share(string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // localAppData gets a value that must not show up in the result, so a Linux path built
        // from it would fail here.
        Assert.Equal(expected, PlatformInfo.DefaultDataPath("Weightless", xdg, localAppData: "/ignored", home));
    }

    [Fact]
    public void With_no_home_the_data_folder_is_under_temp()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Only the prefix is checked, which leaves the rest of the path under the temp folder
        // open.
        Assert.StartsWith(Path.GetTempPath(), PlatformInfo.DefaultDataPath("Weightless", null, null, null));
    }
}
