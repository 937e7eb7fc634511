using Weightless.Engine;

namespace Weightless.Game.Art.HairCare;

/// <summary>
/// Colours greasy hair: with its greasy shine ("_Metallic") the hair material turns a dull, oily
/// olive brown, and it comes back to its own warm brown as the shine is washed out. A shine alone
/// reads as glossy, healthy hair; the colour is what tells a player it wants a wash.
/// </summary>
public sealed class GreasyHairTint : Behaviour
{
    public const string ShineProperty = "_Metallic";

    /// <summary>The shine at which the hair is fully greasy (the dirty look's).</summary>
    public const float FullShine = 0.9f;

    /// <summary>
    /// A rise of the shine this large in one frame is a fresh greasy look. The wash runs the shine up
    /// from zero a little each frame before it leaves it at zero; such rises leave the colour alone,
    /// so washed hair never darkens again on its way to clean.
    /// </summary>
    public const float FreshGreaseStep = 0.5f;

    public static readonly Color Greasy = Color.FromHex("#42331A");

    /// <summary>The hair material: its shine is read, its colour set.</summary>
    public Material? hair;

    /// <summary>The hair's own colour, when clean.</summary>
    public Color clean;

    [NotCopied] float _grease;
    [NotCopied] float _lastShine;

    /// <summary>How greasy the hair shows, 0 (clean) to 1.</summary>
    public float Grease => Math.Clamp(_grease / FullShine, 0f, 1f);

    protected override void LateUpdate()
    {
        if (hair is null) return;
        float shine = hair.GetFloat(ShineProperty);
        if (shine < _grease || shine - _lastShine > FreshGreaseStep) _grease = shine;
        _lastShine = shine;
        hair.Color = Color.Lerp(clean, Greasy, Grease);
    }
}
