using Weightless.Engine;

namespace Weightless.Game;

/// <summary>The effect player: plays entries of <see cref="clip_list"/> once each, overlapping.</summary>
public sealed class SFXManager : SoundManagerBase<SFXManager>
{
    public List<AudioClip>? clip_list;

    protected override void Awake()
    {
        base.Awake();
        type = AudioType.SFX;
        audiosource.PlayOnAwake = false;
        audiosource.Loop = false;
    }

    /// <summary>Plays effect <paramref name="index"/> over any still sounding; an index outside the list is ignored.</summary>
    public void PlayClip(int index)
    {
        var clip = BGMManager.ClipAt(clip_list, index);
        if (clip is null) return;
        audiosource.PlayOneShot(clip);
        World.Log.Info("AudioManager:PlaySFX" + clip.Name);
    }

    public static void Play(int index)
    {
        if (Instance.IsAlive()) Instance!.PlayClip(index);
    }
}
