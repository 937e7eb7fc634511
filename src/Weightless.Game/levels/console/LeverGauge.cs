using Weightless.Engine;

namespace Weightless.Game.Levels.Console;

/// <summary>
/// A row of lamps beside a lever that lights from the middle towards the side it is pushed, one lamp
/// per quarter of its travel. The vertical lever tilts towards and away from the player, which the
/// eye barely sees from in front; the lamps show how far either lever is pushed.
/// </summary>
public sealed class LeverGauge : Behaviour
{
    /// <summary>Lamps each side of the middle one.</summary>
    public const int Steps = 4;

    public SpaceJoyControl? lever;

    /// <summary>The lamps in order: the pushed-negative end first, the middle at <see cref="Steps"/>, the positive end last.</summary>
    public SpriteRenderer?[] lamps = [];

    public Color lit = Color.White;
    public Color dark = Color.Black;

    [NotCopied] int _shown = int.MinValue;

    /// <summary>Lamps lit beyond the middle: negative towards the first lamp, positive towards the last.</summary>
    public int Shown => _shown == int.MinValue ? 0 : _shown;

    /// <summary>The lamps a lever value lights beyond the middle, rounded to the nearest quarter of the travel.</summary>
    public static int LampsFor(float value) => (int)MathF.Round(Math.Clamp(value, -1f, 1f) * Steps);

    protected override void LateUpdate()
    {
        if (lever is null) return;
        int shown = LampsFor(lever.value);
        if (shown == _shown) return; // written only when it changes
        _shown = shown;
        for (int i = 0; i < lamps.Length; i++)
        {
            var lamp = lamps[i];
            if (lamp is null) continue;
            int offset = i - Steps;
            bool on = offset == 0 || (offset > 0 ? offset <= shown : offset >= shown);
            lamp.Color = on ? lit : dark;
            lamp.Transform.LocalScale = new System.Numerics.Vector3(on ? 1.2f : 1f);
        }
    }
}
