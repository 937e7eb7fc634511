using Weightless.Engine;

namespace Weightless.Game;

/// <summary>The music player: loops one track of <see cref="bgm_clip_list"/>, starting with the first as soon as it exists.</summary>
public sealed class BGMManager : SoundManagerBase<BGMManager>
{
    public List<AudioClip>? bgm_clip_list;

    protected override void Awake()
    {
        base.Awake();
        type = AudioType.BGM;
        audiosource.PlayOnAwake = true;
        audiosource.Loop = true;
        PlayBgm(0);
    }

    /// <summary>Loops track <paramref name="index"/> from its start, replacing the current one; an index outside the list is ignored.</summary>
    public void PlayBgm(int index)
    {
        var clip = ClipAt(bgm_clip_list, index);
        if (clip is null) return;
        audiosource.Clip = clip;
        audiosource.Loop = true;
        audiosource.Play();
        World.Log.Info("AudioManager:PlayBgm" + clip.Name);
    }

    public static void PlayBgmClip(int index)
    {
        if (Instance.IsAlive()) Instance!.PlayBgm(index);
    }

    // Negative indices are as invalid as ones past the end; an empty slot holds nothing to play.
    internal static AudioClip? ClipAt(List<AudioClip>? clips, int index)
        => clips is not null && (uint)index < (uint)clips.Count ? clips[index] : null;
}
