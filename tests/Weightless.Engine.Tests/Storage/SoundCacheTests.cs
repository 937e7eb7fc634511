/*
 * Plays three program starts against one temporary folder by building a new SoundCache each time,
 * so a clip can only come back through the disk. The makes counter, passed by ref into Chirp,
 * tells a newly made clip from one read back.
 */
using Weightless.Engine;

namespace Weightless.Engine.Tests;

public sealed class SoundCacheTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("weightless-sound-cache-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    static AudioClip Chirp(ref int makes)
    {
        makes++;
        var samples = new float[1000];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * i * 0.001f) * 0.5f;
        return new AudioClip("chirp", samples, 22050);
    }

    [Fact]
    public void A_second_start_reads_the_same_samples_and_a_damaged_entry_is_made_again()
    {
        int makes = 0;
        var made = new SoundCache(_folder).GetOrMake(typeof(SoundCacheTests), "chirp", () => Chirp(ref makes));
        var read = new SoundCache(_folder).GetOrMake(typeof(SoundCacheTests), "chirp", () => Chirp(ref makes));
        Assert.Equal(1, makes);
        Assert.Equal("chirp", read.Name);
        Assert.Equal(22050, read.SampleRate);
        Assert.Equal(made.Samples.ToArray(), read.Samples.ToArray());

        var file = Directory.GetFiles(_folder, "*.pcm", SearchOption.AllDirectories).Single();
        // Keeps 100 of the file's 4012 bytes, so the next start finds an entry too short for its
        // 1000 samples.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..100]);
        var remade = new SoundCache(_folder).GetOrMake(typeof(SoundCacheTests), "chirp", () => Chirp(ref makes));
        Assert.Equal(2, makes);
        Assert.Equal(made.Samples.ToArray(), remade.Samples.ToArray());
        // The file is whole again: 1000 samples of four bytes each, plus 12 more bytes.
        Assert.Equal(12 + 1000 * 4, new FileInfo(file).Length);
    }
}
