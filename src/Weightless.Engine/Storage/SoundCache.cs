using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Weightless.Engine;

/// <summary>
/// Keeps sounds synthesized by code in the user's cache folder, as <see cref="PaintCache"/> keeps
/// pictures: a start after the first reads the samples instead of making them again (the game's
/// theme takes longer to synthesize than the rest of the start before its first frame). Entries
/// live in a <see cref="BuildCache"/> under the making assembly's build, keyed by the clip's name;
/// anything missing or damaged is made afresh and written again.
/// </summary>
public sealed class SoundCache
{
    static readonly byte[] s_magic = "WLSC"u8.ToArray();
    const int HeaderSize = 12; // magic, sample rate, sample count
    static readonly Lazy<SoundCache?> s_default = new(() => UserCache.Folder("sound", "SoundCache") is { } folder ? new SoundCache(folder) : null);

    readonly BuildCache _files;

    public SoundCache(string folder) => _files = new BuildCache(folder);

    /// <summary>The cache in the user's cache folder (null where there is none); off when WEIGHTLESS_SOUND_CACHE is "0".</summary>
    public static SoundCache? Default => Environment.GetEnvironmentVariable("WEIGHTLESS_SOUND_CACHE") == "0" ? null : s_default.Value;

    /// <summary>The clip <paramref name="name"/> as <paramref name="make"/> (the code of <paramref name="maker"/>) makes it, from the cache when it holds this build's copy.</summary>
    public AudioClip GetOrMake(Type maker, string name, Func<AudioClip> make)
    {
        // Samples are stored as the machine's floats; a big-endian machine just makes them each time.
        if (!BitConverter.IsLittleEndian) return make();
        string entry = BuildCache.EntryName(maker, name, ".pcm");
        if (Decode(_files.Read(maker, entry), name) is { } cached) return cached;
        var clip = make();
        _files.Write(maker, entry, Encode(clip));
        return clip;
    }

    /// <summary>Makes through <see cref="Default"/>, or just makes when there is no cache.</summary>
    public static AudioClip Make(Type maker, string name, Func<AudioClip> make)
        => Default is { } cache ? cache.GetOrMake(maker, name, make) : make();

    static AudioClip? Decode(byte[]? bytes, string name)
    {
        if (bytes is null || bytes.Length < HeaderSize || !bytes.AsSpan(0, 4).SequenceEqual(s_magic)) return null;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        if (rate <= 0 || count < 0 || bytes.Length - HeaderSize != (long)count * sizeof(float)) return null;
        var samples = MemoryMarshal.Cast<byte, float>(bytes.AsSpan(HeaderSize)).ToArray();
        return new AudioClip(name, samples, rate);
    }

    static byte[] Encode(AudioClip clip)
    {
        var bytes = new byte[HeaderSize + clip.SampleCount * sizeof(float)];
        s_magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), clip.SampleCount);
        MemoryMarshal.AsBytes(clip.Samples).CopyTo(bytes.AsSpan(HeaderSize));
        return bytes;
    }
}
