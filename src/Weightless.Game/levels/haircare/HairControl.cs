using System.Collections;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.HairCare;

/// <summary>
/// The astronaut's hair in the hair-care level, on the hair's root object. It switches every strand
/// between the dirty look (stiff strands bent flat against the head, a greasy shine) and the great
/// look (loose, lively strands that wave in the air), and fades the greasy shine out after the shampoo.
/// </summary>
public sealed class HairControl : Behaviour
{
    public const string ShineProperty = "_Metallic";
    public const float DirtyShine = 0.91f;
    public const float RecoverSeconds = 0.5f;

    public const float DirtyStretching = 1f;
    public const float DirtyReaction = 0f;
    public const float GreatStretching = 0.375f;
    public const float GreatReaction = 0.9f;

    /// <summary>The hair mesh whose shared material carries the shine.</summary>
    public SkinnedMeshRenderer? skinned;

    /// <summary>The hair material, given to every skinned mesh of the hair when it is created.</summary>
    public Material? _material;

    [NotCopied] BoneChainAnimator[] strandAnimators = [];

    // Deliberately not unit length: the strand animator normalises a curving before it bends the chain.
    Quaternion quaternion = new(-0.48f, 1.43f, 0.77f, 0.25f);

    [NotCopied] bool _isRecover;
    [NotCopied] Action<float>? _setShine;
    [NotCopied] Action? _endRecovery;

    /// <summary>The bend of a dirty strand.</summary>
    public Quaternion DirtyCurving => quaternion;

    public IReadOnlyList<BoneChainAnimator> Strands => strandAnimators;

    /// <summary>A shine recovery is running.</summary>
    public bool IsRecovering => _isRecover;

    protected override void Awake()
    {
        var animators = new List<BoneChainAnimator>();
        GetComponentsInChildren(animators);
        strandAnimators = [.. animators];

        if (_material is null) return;
        var meshes = new List<SkinnedMeshRenderer>();
        GetComponentsInChildren(meshes);
        foreach (var mesh in meshes) mesh.Material = _material;
    }

    protected override void Start() => DirtyHair();

    /// <summary>Stiff strands bent flat and a greasy shine.</summary>
    public void DirtyHair()
    {
        foreach (var strand in strandAnimators) ApplyDirtyLook(strand, quaternion);
        SetShine(DirtyShine);
    }

    /// <summary>Loose strands that wave; the shine is left as it is.</summary>
    public void GreatHair()
    {
        foreach (var strand in strandAnimators) ApplyGreatLook(strand);
    }

    /// <summary>Fades the greasy shine out over half a second, unless a fade is already running.</summary>
    public void RecoverColor()
    {
        if (_isRecover) return;
        _isRecover = true;
        _setShine ??= SetShine;
        _endRecovery ??= EndRecovery;
        StartRoutine(UpdateDurtion(RecoverSeconds, _setShine, _endRecovery));
    }

    void EndRecovery()
    {
        SetShine(0f);
        _isRecover = false;
    }

    void SetShine(float value) => skinned?.Material?.SetFloat(ShineProperty, value);

    /// <summary>The great look of one strand; the towel gives it to the strands it wipes.</summary>
    public static void ApplyGreatLook(BoneChainAnimator strand)
    {
        strand.Waving = true;
        strand.MaxStretching = GreatStretching;
        strand.Curving = new Quaternion(0f, 0f, 0f, 0f);
        strand.ReactionSpeed = GreatReaction;
    }

    static void ApplyDirtyLook(BoneChainAnimator strand, Quaternion curving)
    {
        strand.Waving = false;
        strand.MaxStretching = DirtyStretching;
        strand.Curving = curving;
        strand.ReactionSpeed = DirtyReaction;
    }

    /// <summary>
    /// Reports the share of <paramref name="duration"/> that has passed, once a frame from the frame
    /// after the start, then calls <paramref name="callBack"/>. The last report may pass 1 by a part of a frame.
    /// </summary>
    public static IEnumerator UpdateDurtion(float duration, Action<float>? updateValue, Action? callBack)
    {
        float timer = duration;
        while (timer > 0f)
        {
            timer -= Time.DeltaTime;
            yield return Wait.NextFrame;
            updateValue?.Invoke((duration - timer) / duration);
        }
        callBack?.Invoke();
    }
}
