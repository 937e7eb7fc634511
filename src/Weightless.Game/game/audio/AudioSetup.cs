using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;

namespace Weightless.Game;

/// <summary>
/// Builds the game's sound: the music and effect players (scene roots, so they can outlive the
/// scene) and the <see cref="AudioManager"/> that owns the sound switch.
/// </summary>
public static class AudioSetup
{
    /// <summary>Effect indices of <see cref="SFXManager.clip_list"/> as <see cref="AddTo"/> fills it.</summary>
    public const int ClickSfx = 0, PopSfx = 1, SuccessSfx = 2, FailureSfx = 3;

    /// <summary>
    /// Creates the players and, under <paramref name="parent"/>, the "AudioManager". The players are
    /// created first and live straight away (the music starts), so the switch finds their audio
    /// sources; the manager wakes when <paramref name="parent"/> is active. Clip lists default to
    /// the game's synthesized <see cref="Sounds"/>.
    /// </summary>
    public static AudioManager AddTo(SceneObject parent, List<AudioClip>? music = null, List<AudioClip>? effects = null)
    {
        var bgm = Player<BGMManager>("BGMManager", parent.World);
        bgm.Manager.bgm_clip_list = music ?? [Sounds.Theme];
        bgm.Object.SetActive(true);

        var sfx = Player<SFXManager>("SFXManager", parent.World);
        sfx.Manager.clip_list = effects ?? [Sounds.Click, Sounds.Pop, Sounds.Success, Sounds.Failure];
        sfx.Object.SetActive(true);

        var holder = new SceneObject(parent.World, "AudioManager");
        holder.SetActive(false);
        holder.Transform.SetParent(parent.Transform, false);
        var manager = holder.AddComponent<AudioManager>();
        manager.bgmManager = bgm.Manager;
        manager.sfxManager = sfx.Manager;
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Adds the round sound button under <paramref name="canvasParent"/> (a canvas or an element on
    /// one): anchored and pivoted at <paramref name="anchor"/> (0..1 of the parent, e.g. (1, 1) for
    /// the top-right corner), offset by <paramref name="offset"/> canvas units, <paramref name="size"/>
    /// units across. It shows and flips the switch of the <see cref="AudioManager"/>.
    /// </summary>
    public static SoundBtnUI AddSoundButton(SceneObject canvasParent, Vector2 anchor, Vector2 offset, float size = 96f)
    {
        var o = new SceneObject(canvasParent.World, "SoundBtn") { Layer = Layers.UI };
        o.SetActive(false);
        o.Transform.SetParent(canvasParent.Transform, false);
        var rect = RectTransform.Of(o);
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = offset;
        rect.SetSize(new Vector2(size, size));

        var image = o.AddComponent<Image>();
        image.Sprite = SoundIcons.On;
        image.PreserveAspect = true;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var ui = o.AddComponent<SoundBtnUI>();
        ui.btn = button;
        ui.btnImg = image;
        ui.soundOnSprite = SoundIcons.On;
        ui.soundOffSprite = SoundIcons.Off;
        o.SetActive(true);
        return ui;
    }

    // Built inactive so the clip list is in place before the player's creation step plays it.
    static (SceneObject Object, T Manager) Player<T>(string name, World world) where T : SoundManagerBase<T>, new()
    {
        var o = new SceneObject(world, name);
        o.SetActive(false);
        o.AddComponent<AudioSource>();
        return (o, o.AddComponent<T>());
    }
}
