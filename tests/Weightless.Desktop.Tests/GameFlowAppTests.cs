using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Weightless.Desktop.Tests.Support;
using Weightless.Game.Scenes;
using Xunit.Abstractions;

namespace Weightless.Desktop.Tests;

/// <summary>
/// The game executable end to end, as a player meets it: saved progress and the vibration switch
/// survive a restart, the debug log carries the haptic and music traces where they happen, and a
/// real click on the overlay's vibration switch in a window flips its picture and its haptics.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class GameFlowAppTests(DisplayFixture display, ITestOutputHelper output) : IDisposable
{
    const string Music = "AudioManager:PlayBgmspace-station-theme";
    const string LightTap = "[VibratorManager]:Trigger1";
    const string Won = "[VibratorManager]:Trigger4";
    const string SwitchedOff = "[VibratorManager]:VibratorEnable==False";
    const string HapticPrefix = "[VibratorManager]:";
    const string FrameTime = "0.0166667";

    readonly string _dir = Directory.CreateTempSubdirectory("weightless-gameflow-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string InDir(string file) => Path.Combine(_dir, file);

    /// <summary>A deterministic headless run in this test's folder; returns its log lines and state report.</summary>
    (string[] Log, JsonNode State) Headless(string name, string prefs, int frames, string? script = null, params string[] more)
    {
        var args = new List<string>
        {
            "--headless", "--prefs", InDir(prefs), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", FrameTime, "--seed", "1", "--log", InDir(name + ".log"), "--state-out", InDir(name + ".json"),
        };
        if (script is not null)
        {
            File.WriteAllText(InDir(name + ".script"), script.Replace(';', '\n'));
            args.AddRange(["--input-script", InDir(name + ".script")]);
        }
        args.AddRange(more);
        var run = DesktopApp.RunIn(_dir, null, [.. args]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllLines(InDir(name + ".log"));
        output.WriteLine($"--- {name}: {string.Join(' ', more)} {script}\n{string.Join('\n', log)}");
        return (log, run.ReadState(name + ".json"));
    }

    static int Pref(JsonNode state, string key) => state["preferences"]![key]!.GetValue<int>();

    [Fact]
    public void Saved_level_and_vibration_switch_survive_a_restart()
    {
        // Saved level 1 plays the first template; the bot wins it. On the success page the player
        // switches vibration off, then autoplay taps "Next" a second after the page came up, which
        // saves level 2 (the second template, label "LEVEL 3").
        var (firstLog, first) = Headless("first", "prefs.json", 1000, "520 tap VIB_Btn", "--level", "1", "--autoplay");
        Assert.DoesNotContain(firstLog, l => l.Contains("Input script", StringComparison.Ordinal)); // the tap found its button
        int win = Array.IndexOf(firstLog, Won);
        Assert.True(win > 0, "the first level was not won");
        Assert.Equal(["Autoplay: next after feeding", SwitchedOff], firstLog[(win + 1)..(win + 3)]); // the press on "Next" asks for its tap
        Assert.Equal(2, Pref(first, "CUR_LEVEL"));
        Assert.Equal(0, Pref(first, "VIB"));
        Assert.Equal("Start", first["playState"]!.GetValue<string>());

        // Restart without a level flag, and compare with a fresh run told to start at level 2. A game
        // that lost the saved level would play the first template and end in another world.
        // Long enough for the second level's bot to win it (the sleeping-bag level takes about 15 s).
        var (resumedLog, resumed) = Headless("resumed", "prefs.json", 1100, null, "--autoplay");
        var (freshLog, fresh) = Headless("fresh", "fresh-prefs.json", 1100, null, "--level", "2", "--autoplay");

        Assert.Equal(fresh["transformHash"]!.GetValue<string>(), resumed["transformHash"]!.GetValue<string>()); // the same level, played the same way
        // Saved level 2 again, moved on once for each success page autoplay answered.
        int answered = resumedLog.Count(l => l.StartsWith("Autoplay: next after ", StringComparison.Ordinal));
        Assert.Equal(2 + answered, Pref(resumed, "CUR_LEVEL"));
        Assert.Equal(Pref(fresh, "CUR_LEVEL"), Pref(resumed, "CUR_LEVEL"));
        Assert.Equal(0, Pref(resumed, "VIB"));

        // The same haptic requests in both runs; the resumed one has vibration off for every one of them.
        var freshHaptics = freshLog.Where(l => l.StartsWith(HapticPrefix, StringComparison.Ordinal)).ToArray();
        var resumedHaptics = resumedLog.Where(l => l.StartsWith(HapticPrefix, StringComparison.Ordinal)).ToArray();
        Assert.Contains(Won, freshHaptics);
        Assert.All(freshHaptics, l => Assert.StartsWith(HapticPrefix + "Trigger", l, StringComparison.Ordinal));
        Assert.Equal(Enumerable.Repeat(SwitchedOff, freshHaptics.Length), resumedHaptics);
    }

    [Theory]
    [InlineData(1, 0)] // saved 1 (and 0) play the first template
    [InlineData(2, 1)]
    [InlineData(7, 6)] // round the chain, as many times as it takes
    public void The_state_report_names_the_level_the_run_ended_in(int savedLevel, int laps)
    {
        var (_, state) = Headless("level" + savedLevel, "prefs.json", 10, null, "--level", savedLevel.ToString(CultureInfo.InvariantCulture));

        int index = laps % LevelChain.Levels.Count;
        Assert.Equal(LevelChain.Levels[index].Slug, (string?)state["level"]);
        Assert.Equal(index, (int?)state["levelIndex"]);
        Assert.Equal(1, (int)state["seed"]!);
    }

    [Fact]
    public void A_showcase_run_reports_no_level()
    {
        var (_, state) = Headless("showcase", "prefs.json", 5, null, "--scene", "character");

        Assert.Null(state["level"]);
        Assert.Null(state["levelIndex"]);
    }

    public static TheoryData<string, string?, bool, int, string[]> Traces => new()
    {
        // case, input script (';' between lines), autoplay, frames, the whole log
        { "a grab of a food", "30 press-on Pouch;45 release", false, 120, [Music, LightTap] },
        { "vibration off, then on", "30 tap VIB_Btn;60 tap VIB_Btn", false, 120, [Music, LightTap] },
        { "a grab with vibration off", "30 tap VIB_Btn;60 press-on Pouch;75 release", false, 120, [Music, SwitchedOff] },
        // Four foods, each grabbed and eaten, then the win (the run ends on the success page, before autoplay's tap on "Next").
        { "the bot wins the feeding level", null, true, 520, [Music, .. Enumerable.Repeat(LightTap, 8), Won] },
    };

    [Theory]
    [MemberData(nameof(Traces))]
    public void The_log_traces_music_and_haptics_exactly_where_they_happen(string @case, string? script, bool autoplay, int frames, string[] expected)
    {
        var (log, _) = Headless("trace", "prefs.json", frames, script, autoplay ? ["--autoplay"] : []);
        Assert.True(expected.SequenceEqual(log), $"{@case}: expected\n{string.Join('\n', expected)}\ngot\n{string.Join('\n', log)}");
    }

    // The overlay's layout in canvas units, as the main scene anchors it: the switches hang from the
    // top-left corner, the level badge from the top centre; pictures sit 4 units above their buttons.
    const float VibX = 84f, SoundX = 196f, SwitchY = 108f, PictureRise = 4f, PictureSize = 92f;
    const float BadgeX = 64f, BadgeY = 112f, BadgeWidth = 330f, BadgeHeight = 96f;

    [SkippableFact]
    public void A_real_click_on_the_vibration_switch_flips_its_picture_and_its_haptics()
    {
        display.RequireXdotool();
        const int Width = 450, Height = 800;
        // The overlay canvas matches width and height half and half against 750 × 1334.
        var reference = MainScene.ReferenceResolution;
        float scale = MathF.Pow(2f, (MathF.Log2(Width / reference.X) + MathF.Log2(Height / reference.Y)) / 2f);
        (int X, int Y) Px(float x, float y) => ((int)MathF.Round(x * scale), (int)MathF.Round(y * scale));
        var vibButton = Px(VibX, SwitchY);
        var vibPicture = Px(VibX, SwitchY - PictureRise);
        var soundPicture = Px(SoundX, SwitchY - PictureRise);
        var badge = Px(BadgeX, BadgeY);
        int pictureHalf = (int)(PictureSize * scale / 2f);

        var app = DesktopApp.Start(_dir, display.Display,
            "--prefs", InDir("prefs.json"), "--size", $"{Width}x{Height}", "--frames", "280", "--fixed-dt", FrameTime, "--seed", "1",
            "--log", InDir("window.log"), "--screenshot", "30:before.png", "--screenshot", "150:off.png", "--screenshot", "270:on.png");
        string? window = null;
        int[] preferencesWhenOff = [];
        try
        {
            WaitFor("before.png");
            window = Xdotool("search", "--name", "^Weightless$")?.Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "the game window was not found");
            Click(window!, vibButton);
            WaitFor("off.png");
            preferencesWhenOff = [JsonNode.Parse(File.ReadAllText(InDir("prefs.json")))!["VIB"]!.GetValue<int>()];
            Click(window!, vibButton);
        }
        finally
        {
            var run = app.Finish();
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        Assert.Equal([0], preferencesWhenOff);

        var before = PngImage.Load(InDir("before.png"));
        var off = PngImage.Load(InDir("off.png"));
        var on = PngImage.Load(InDir("on.png"));
        Assert.Equal((Width, Height), (before.Width, before.Height));

        // Drawn at start: both switches show a light disc with a dark icon, the label white text on its dark pill.
        foreach (var (name, centre) in new[] { ("vibration", vibPicture), ("sound", soundPicture) })
        {
            var (light, dark) = Shades(before, centre, pictureHalf * 7 / 10, pictureHalf * 7 / 10);
            output.WriteLine($"{name} switch: {light:P0} light, {dark:P0} dark");
            Assert.True(light > 0.4 && dark > 0.04, $"the {name} switch is not drawn at {centre}: {light:P0} light, {dark:P0} dark");
        }
        var badgeCentre = (Width / 2 + badge.X, badge.Y);
        var (text, pill) = Shades(before, badgeCentre, (int)(BadgeWidth * scale * 0.4f), (int)(BadgeHeight * scale * 0.35f));
        output.WriteLine($"label: {text:P0} white text, {pill:P0} dark pill");
        Assert.True(pill > 0.5 && text > 0.05, $"the level label is not drawn at {badgeCentre}: {text:P0} text, {pill:P0} pill");

        // The click swaps the vibration picture and only that; the second click brings the first back.
        double Changed(PngImage a, PngImage b, (int X, int Y) c) => Difference(a, b, c, pictureHalf);
        output.WriteLine($"vibration picture changed {Changed(before, off, vibPicture):P1} (off), {Changed(off, on, vibPicture):P1} (on), {Changed(before, on, vibPicture):P1} (before vs on); sound picture {Changed(before, off, soundPicture):P1}");
        Assert.True(Changed(before, off, vibPicture) > 0.05, "switching vibration off left its picture as it was");
        Assert.True(Changed(off, on, vibPicture) > 0.05, "switching vibration on left its picture as it was");
        Assert.True(Changed(before, on, vibPicture) < 0.01, "switched back on, the picture is not the one it started with");
        Assert.True(Changed(before, off, soundPicture) < 0.01, "the sound switch changed with the vibration switch");

        // Switching off requests no haptic; switching on confirms with one light tap. The screenshot
        // lines mark which click each line belongs to. Audio device notes depend on the machine.
        var log = File.ReadAllLines(InDir("window.log")).Where(l => !l.Contains("Audio: ", StringComparison.Ordinal)).ToArray();
        output.WriteLine(string.Join('\n', log));
        Assert.Equal([Music, "Screenshot saved: before.png", "Screenshot saved: off.png", LightTap, "Screenshot saved: on.png"], log);
    }

    [SkippableFact]
    public void Clicks_shorter_than_a_frame_on_the_vibration_switch_are_never_lost()
    {
        display.RequireXdotool();
        var reference = MainScene.ReferenceResolution;
        float scale = MathF.Pow(2f, (MathF.Log2(450 / reference.X) + MathF.Log2(800 / reference.Y)) / 2f);
        var vibButton = ((int)MathF.Round(VibX * scale), (int)MathF.Round(SwitchY * scale));

        // The game runs until the window is closed, as a player's would.
        var app = DesktopApp.Start(_dir, display.Display,
            "--prefs", InDir("prefs.json"), "--size", "450x800", "--frames", "1000000", "--log", InDir("quick.log"), "--screenshot", "20:ready.png");
        string? window = null;
        try
        {
            WaitFor("ready.png");
            window = Xdotool("search", "--name", "^Weightless$")?.Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "the game window was not found");
            Assert.NotNull(Xdotool("mousemove", "--window", window!, vibButton.Item1.ToString(CultureInfo.InvariantCulture), vibButton.Item2.ToString(CultureInfo.InvariantCulture)));
            int vib = 1;
            // One xdotool call each, so the gap between press and release really is 5 ms (or none
            // to speak of, for a plain click): both land between two frames.
            string[][] clicks = [["mousedown", "1", "sleep", "0.005", "mouseup", "1"], ["click", "1"]];
            foreach (var click in clicks)
                for (int i = 1; i <= 10; i++)
                {
                    Assert.NotNull(Xdotool(click));
                    vib = 1 - vib;
                    WaitForPreference("VIB", vib, $"{string.Join(' ', click)} number {i} was lost");
                }
        }
        finally
        {
            if (window is not null) X11Window.RequestClose(display.Display!, window);
            var run = app.Finish();
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        // Every second click switches vibration on again, confirmed by one light tap.
        var taps = File.ReadAllLines(InDir("quick.log")).Count(l => l == LightTap);
        Assert.Equal(10, taps);
    }

    /// <summary>Waits until the running game has saved a preference with the given value.</summary>
    void WaitForPreference(string key, int value, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                if (JsonNode.Parse(File.ReadAllText(InDir("prefs.json")))?[key]?.GetValue<int>() == value) return;
            }
            catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException)
            {
                // not written yet
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), failure);
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits until the running game has written a screenshot.</summary>
    void WaitFor(string file)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(InDir(file)))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"{file} was not written within 60 s");
            Thread.Sleep(20);
        }
    }

    /// <summary>A deliberate click, held for a few frames.</summary>
    void Click(string window, (int X, int Y) at)
    {
        Assert.NotNull(Xdotool("mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture)));
        Assert.NotNull(Xdotool("mousedown", "1"));
        Thread.Sleep(100);
        Assert.NotNull(Xdotool("mouseup", "1"));
    }

    string? Xdotool(params string[] args) => XdoTool.Run(display.Display!, args);

    /// <summary>Shares of near-white and of dark pixels in a box (half sizes given) around a centre, top-left pixels.</summary>
    static (double Light, double Dark) Shades(PngImage image, (int X, int Y) centre, int halfWidth, int halfHeight)
    {
        int light = 0, dark = 0, all = 0;
        for (int y = centre.Y - halfHeight; y <= centre.Y + halfHeight; y++)
            for (int x = centre.X - halfWidth; x <= centre.X + halfWidth; x++)
            {
                var (r, g, b) = image[x, y];
                int luma = (r * 299 + g * 587 + b * 114) / 1000;
                if (r > 225 && g > 225 && b > 225) light++;
                else if (luma < 110) dark++;
                all++;
            }
        return (light / (double)all, dark / (double)all);
    }

    /// <summary>Share of pixels in a square around a centre that differ by more than 24 in any channel.</summary>
    static double Difference(PngImage a, PngImage b, (int X, int Y) centre, int half)
    {
        int differing = 0, all = 0;
        for (int y = centre.Y - half; y <= centre.Y + half; y++)
            for (int x = centre.X - half; x <= centre.X + half; x++)
            {
                var (ar, ag, ab) = a[x, y];
                var (br, bg, bb) = b[x, y];
                if (Math.Abs(ar - br) > 24 || Math.Abs(ag - bg) > 24 || Math.Abs(ab - bb) > 24) differing++;
                all++;
            }
        return differing / (double)all;
    }
}
