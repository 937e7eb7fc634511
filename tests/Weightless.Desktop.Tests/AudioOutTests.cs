/*
 * Checks the recorded mix by its numbers rather than by comparing it with a stored file. Most
 * tests start the executable headless, then Pcm checks the WAV header and turns the data into
 * samples, whose length, loudness, peak and steps are judged. A fixed frame time makes the
 * expected length plain arithmetic: frames times seconds per frame times Rate. The refusals are
 * read from the exit code and the error text, or straight from the parser.
 */
using System.Buffers.Binary;
using Weightless.Desktop.CommandLine;
using Weightless.Desktop.Tests.Support;
using Weightless.Game.Art;

namespace Weightless.Desktop.Tests;

/// <summary>`--audio-out`: the game's mix recorded to a WAV file in a headless run, and checked by ear's numbers.</summary>
public sealed class AudioOutTests
{
    const int Rate = 44100;

    /// <summary>
    /// Reads fields at fixed offsets, so it holds only for a plain 44-byte header with the data
    /// chunk last; the size check fails if anything follows the samples or the header was left with
    /// a wrong size.
    /// </summary>
    static short[] Pcm(AppRun run, string file)
    {
        var bytes = File.ReadAllBytes(run.PathOf(file));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));            // mono, as mixed
        Assert.Equal((uint)Rate, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));   // the mixer's rate
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        uint dataBytes = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, (int)dataBytes);
        var pcm = new short[dataBytes / 2];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        return pcm;
    }

    /// <summary>
    /// Largest jump between neighbouring samples for indexes from (inclusive) to (exclusive).
    /// Starting at 1 at the earliest keeps pcm[i - 1] in range, and an empty range gives 0. For
    /// example, samples 0, 5, 3 give 5.
    /// </summary>
    static int MaxStep(short[] pcm, int from, int to)
    {
        int max = 0;
        for (int i = Math.Max(1, from); i < Math.Min(pcm.Length, to); i++) max = Math.Max(max, Math.Abs(pcm[i] - pcm[i - 1]));
        return max;
    }

    [Fact]
    public void Twenty_seconds_of_play_record_twenty_seconds_of_the_theme_audible_unclipped_and_seamless()
    {
        var run = DesktopApp.Run(null, "--headless", "--frames", "1200", "--fixed-dt", "0.016666668", "--audio-out", "mix.wav");
        Assert.True(run.ExitCode == 0, run.ToString());
        var pcm = Pcm(run, "mix.wav");

        // 1200 frames of 1/60 s are 20 s, or 882000 samples; the slack of 1024 samples is about 23
        // ms.
        Assert.InRange(pcm.Length, 20 * Rate - 1024, 20 * Rate + 1024);

        double sumSquares = 0;
        int peak = 0;
        foreach (short s in pcm)
        {
            sumSquares += (double)s * s;
            // The cast matters: Math.Abs on a short throws for -32768, while on an int it gives
            // 32768.
            peak = Math.Max(peak, Math.Abs((int)s));
        }
        // Level relative to 16-bit full scale: an RMS of 3277 is about a tenth of 32768, so about
        // -20 dB.
        double rmsDb = 20 * Math.Log10(Math.Sqrt(sumSquares / pcm.Length) / 32768);
        Assert.InRange(rmsDb, -30, -12);             // clearly audible, well below full scale
        Assert.InRange(peak, 3000, 32767 * 9 / 10);  // never near clipping

        // The theme wraps inside the recording: its seam moves no more than the music does anywhere else.
        int seam = Sounds.Theme.SampleCount;
        Assert.True(seam < pcm.Length - 100, "the run must cross the loop point");
        // The window of 50 samples either side stays inside the recording because of the
        // 100-sample margin asserted above.
        int atSeam = MaxStep(pcm, seam - 50, seam + 50);
        int elsewhere = Math.Max(MaxStep(pcm, 0, seam - 50), MaxStep(pcm, seam + 50, pcm.Length));
        Assert.True(atSeam <= elsewhere, $"step {atSeam} at the loop point against {elsewhere} elsewhere");
    }

    [Theory]
    [InlineData("--mute")]
    [InlineData("switch saved off")]
    public void With_the_sound_off_the_recording_is_silence_of_full_length(string how)
    {
        // The saved switch reaches the run only through prefs.json in its working folder, so the
        // file must be written before the start.
        var dir = Directory.CreateTempSubdirectory("weightless-audio-").FullName;
        List<string> args = ["--headless", "--frames", "300", "--fixed-dt", "0.016666668", "--audio-out", "mix.wav"];
        if (how == "--mute") args.Add("--mute");
        else File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"SoundOn\": 0}");
        var run = DesktopApp.RunIn(dir, null, [.. args]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var pcm = Pcm(run, "mix.wav");
        Assert.InRange(pcm.Length, 5 * Rate - 1024, 5 * Rate + 1024);
        Assert.All(pcm, s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData("/dev/full", 2, "weightless: --audio-out \"/dev/full\" is a device")] // refused before the run: outputs go to plain files
    [InlineData("no-such-folder/mix.wav", 1, "weightless: cannot write audio recording")]
    public void A_recording_that_cannot_be_written_fails_the_run_with_one_line(string target, int exitCode, string expected)
    {
        // Systems without this device file skip the case by returning early, which counts as a
        // pass.
        if (target.StartsWith("/dev/", StringComparison.Ordinal) && !File.Exists(target)) return;
        var run = DesktopApp.Run(null, "--headless", "--frames", "10", "--audio-out", target);
        // The code tells the stages apart: 2 when the target is refused up front, 1 when writing
        // it fails.
        Assert.Equal(exitCode, run.ExitCode);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(expected, line);
    }

    [Fact]
    public void The_option_names_its_file_and_refuses_an_empty_name()
    {
        Assert.Equal("mix.wav", RunOptionsParser.Parse(["--audio-out", "mix.wav"]).Options!.AudioOut);
        Assert.Contains("--audio-out needs a file name", RunOptionsParser.Parse(["--audio-out", " "]).Error);
    }
}
