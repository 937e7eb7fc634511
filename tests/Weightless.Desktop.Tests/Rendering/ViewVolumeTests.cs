using System.Numerics;
using Weightless.Desktop.Rendering;
using Weightless.Engine;

namespace Weightless.Desktop.Tests.Rendering;

/// <summary>
/// The view test that leaves moving parts out of a frame: it drops only a box wholly beyond one
/// side of the view or its far plane, wherever its model matrix puts it.
/// </summary>
public sealed class ViewVolumeTests
{
    // An eye at the origin looking along +Z with a 90° view, 0.3 to 100 deep: at z = 10 the view
    // spans x and y from -10 to 10.
    static readonly Matrix4x4 s_viewProjection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 2f, 1f, 0.3f, 100f);

    public static TheoryData<string, Matrix4x4, bool> Placements() => new()
    {
        // a unit box (half size 0.5) round its own origin, where its model puts it: may it show?
        { "in the middle", Matrix4x4.CreateTranslation(0, 0, 10), true },
        { "just over the right edge", Matrix4x4.CreateTranslation(10.4f, 0, 10), true },
        { "wholly beyond the right edge", Matrix4x4.CreateTranslation(11.2f, 0, 10), false },
        { "below the view", Matrix4x4.CreateTranslation(0, -12f, 10), false },
        { "beyond the far plane", Matrix4x4.CreateTranslation(0, 0, 101f), false },
        { "behind the eye", Matrix4x4.CreateTranslation(0, 0, -10), false },
        { "round the eye", Matrix4x4.Identity, true },
        // scaled up by its model, the box beyond the edge reaches back into the view
        { "beyond the edge but scaled to reach in", Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(11f, 0, 10), true },
        // turned, a long thin box reaches from off the side into the view
        { "a rod turned in from the side", Matrix4x4.CreateScale(20f, 0.1f, 0.1f) * Matrix4x4.CreateTranslation(18f, 0, 10), true },
        { "the same rod turned away", Matrix4x4.CreateScale(20f, 0.1f, 0.1f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(18f, 0, 10), false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_box_is_dropped_only_when_wholly_out_of_view(string what, Matrix4x4 model, bool mayShow)
    {
        var unitBox = new Bounds(Vector3.Zero, new Vector3(0.5f));
        Assert.True(ViewVolume.MayShow(unitBox, model * s_viewProjection) == mayShow, what);
    }
}
