/*
 * Holds the character's colours as one immutable value that the builders read while making meshes
 * and materials. FaceMesh bakes its colours into vertices and HairBuilder copies its own into new
 * materials, so a different palette has to be passed in before building. VertexColored supplies
 * the white material under which such baked colours show unchanged.
 */
using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>The astronaut's colours: a white on-board suit with a coral accent, warm skin, dark brown hair.</summary>
public sealed record CharacterPalette
{
    /// <summary>
    /// One shared instance, which works because the colours are init-only; use a with expression to
    /// derive a variant.
    /// </summary>
    public static readonly CharacterPalette Default = new();

    public Color Suit { get; init; } = Color.FromHex("#F2F4F7");
    public Color SuitShade { get; init; } = Color.FromHex("#C9D0DA");
    public Color Accent { get; init; } = Color.FromHex("#FF6F5E");
    public Color AccentDeep { get; init; } = Color.FromHex("#D9483D");
    public Color Badge { get; init; } = Color.FromHex("#2BB3B1");
    public Color BadgeStar { get; init; } = Color.FromHex("#FFD45C");
    public Color Skin { get; init; } = Color.FromHex("#FFD2B3");
    public Color SkinShade { get; init; } = Color.FromHex("#F5BB98");
    public Color Blush { get; init; } = Color.FromHex("#FF9E9A");
    /// <summary>
    /// Colours the brows in FaceMesh as well as the hair material, so both change together.
    /// </summary>
    public Color Hair { get; init; } = Color.FromHex("#4A2C1D");
    public Color Lash { get; init; } = Color.FromHex("#2A1712");
    public Color EyeWhite { get; init; } = Color.FromHex("#FBFBFD");
    public Color Iris { get; init; } = Color.FromHex("#7A4A2A");
    public Color Pupil { get; init; } = Color.FromHex("#1E1210");
    public Color MouthInside { get; init; } = Color.FromHex("#7A2630");
    public Color Tongue { get; init; } = Color.FromHex("#E86A6E");
    public Color Boot { get; init; } = Color.FromHex("#A9B2C0");
    public Color Glass { get; init; } = new(0.72f, 0.88f, 1f, 0.22f);

    /// <summary>A lit white material that shows the mesh's own vertex colours.</summary>
    public static Material VertexColored(string name) => new(Color.White) { Name = name };
}
