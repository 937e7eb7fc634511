using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Feeding;

/// <summary>
/// The eat effect: a "yum" face that pops up where it was placed, overshooting its size, floats a
/// little upwards while it fades, then switches itself off so the pool can hand it out again.
/// </summary>
public sealed class EmojiPop : Behaviour
{
    /// <summary>Seconds from the pop to switching off.</summary>
    public float lifeTime = 1.1f;

    /// <summary>How far it rises over its life, in units of its parent (canvas units on a canvas).</summary>
    public float rise = 70f;

    public Graphic? graphic;

    float _age;
    bool _placed;
    Vector3 _from;

    protected override void OnEnable()
    {
        _age = 0f;
        _placed = false;
        Apply(0f);
    }

    protected override void Update()
    {
        // The pool places the copy after switching it on, so the start point is read on the first frame.
        if (!_placed)
        {
            _from = Transform.LocalPosition;
            _placed = true;
        }
        _age += World.Clock.DeltaTime;
        float t = MathEx.Clamp01(_age / MathF.Max(0.01f, lifeTime));
        Apply(t);
        Transform.LocalPosition = _from + new Vector3(0f, rise * Easing.Evaluate(Ease.OutQuad, t), 0f);
        if (t >= 1f) SceneObject.SetActive(false);
    }

    void Apply(float t)
    {
        // Pop: 0 → 1.2 in the first fifth, settle to 1; fade over the last half.
        float scale = t < 0.2f ? 1.2f * Easing.Evaluate(Ease.OutBack, t / 0.2f) : 1.2f - 0.2f * MathEx.Clamp01((t - 0.2f) / 0.15f);
        Transform.LocalScale = new Vector3(MathF.Max(0f, scale));
        if (graphic is not null) graphic.Color = graphic.Color.WithAlpha(1f - MathEx.Clamp01((t - 0.5f) / 0.5f));
    }
}
