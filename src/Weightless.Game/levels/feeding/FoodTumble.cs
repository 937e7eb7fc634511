using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Feeding;

/// <summary>
/// Keeps a floating food model alive on screen: it rocks gently and bobs, and a liquid one wobbles.
/// It moves only the model, never the item's body, so physics and the drift are untouched.
/// </summary>
public sealed class FoodTumble : Behaviour
{
    /// <summary>Offset into the motion, so items side by side do not move in step.</summary>
    public float phase;

    /// <summary>Rocking amplitude, degrees.</summary>
    public float rock = 9f;

    /// <summary>Bob amplitude, world units.</summary>
    public float bob = 0.025f;

    /// <summary>Squash-and-stretch amplitude of a liquid (0 for solid food).</summary>
    public float wobble;

    float _time;

    protected override void Update()
    {
        _time += World.Clock.DeltaTime;
        float a = _time * 1.3f + phase;
        Transform.LocalRotation = MathEx.Euler(0f, 0f, rock * MathF.Sin(a));
        Transform.LocalPosition = new Vector3(0f, bob * MathF.Sin(a * 0.7f + 1f), 0f);
        if (wobble > 0f)
        {
            float w = wobble * MathF.Sin(_time * 5.5f + phase);
            Transform.LocalScale = new Vector3(1f + w, 1f - w, 1f + w * 0.5f);
        }
    }
}
