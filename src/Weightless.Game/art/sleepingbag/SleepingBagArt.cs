using System.Numerics;
using Weightless.Engine;
using static Weightless.Game.Art.ArtShapes;
using static Weightless.Game.Art.SleepingBag.CompartmentArt;

namespace Weightless.Game.Art.SleepingBag;

/// <summary>
/// The sleeping bag strapped to the compartment's back wall: a quilted lining with a pillow, two
/// front halves hinged at the bag's outer edges that stand open like doors, and a zipper pull on
/// the middle seam. Each half and the zipper has its own animator; the halves fold shut over
/// whoever is inside, then the zipper runs up.
/// </summary>
public static class SleepingBagArt
{
    public const float Width = 0.92f;
    public const float Height = 2.05f;

    /// <summary>The front halves reach from the foot of the bag to just under her chin, leaving her face out.</summary>
    public const float FrontHeight = 1.42f;

    /// <summary>Seconds of play from open to zipped.</summary>
    public const float CloseSeconds = 2.4f;

    /// <summary>Height of the halves' middle above the bag's middle.</summary>
    const float FrontMiddle = (FrontHeight - Height) * 0.5f;

    /// <summary>Depth of the closed halves in front of the lining.</summary>
    const float FrontDepth = 0.36f;

    public static readonly Color Shell = Color.FromHex("#4F7BD9");
    public static readonly Color ShellDeep = Color.FromHex("#3A5FB8");
    public static readonly Color Lining = Color.FromHex("#F6E7C8");
    public static readonly Color Zip = Color.FromHex("#FFD45C");

    /// <summary>The bag's parts: the bag, the animators of its two halves (by the side of her they cover) and of its zipper.</summary>
    public readonly record struct Parts(SceneObject Bag, Animator RightHalf, Animator LeftHalf, Animator Zipper);

    /// <summary>The bag with its centre at <paramref name="centre"/> (the lining's front face), a child of <paramref name="parent"/>.</summary>
    public static Parts Build(Transform parent, Vector3 centre)
    {
        var bag = Node("SleepingBag", parent, centre);
        var b = bag.Transform;

        var quilt = Meshes.RoundedBox(Vector3.One, 0.2f, 2);
        Shape("Lining", b, quilt, Lit(Lining), new Vector3(0f, 0f, 0.05f), Quaternion.Identity, new Vector3(Width, Height, 0.1f));
        Shape("Back", b, quilt, Lit(ShellDeep), new Vector3(0f, 0f, 0.1f), Quaternion.Identity, new Vector3(Width + 0.08f, Height + 0.08f, 0.06f));
        Shape("Pillow", b, Meshes.RoundedBox(Vector3.One, 0.3f, 2), Lit(Color.White), new Vector3(0f, Height * 0.5f - 0.3f, -0.02f), Quaternion.Identity, new Vector3(0.5f, 0.22f, 0.1f));
        var strap = Lit(Trim);
        Shape("StrapTop", b, Meshes.Box(), strap, new Vector3(0f, Height * 0.5f + 0.02f, 0.04f), Quaternion.Identity, new Vector3(0.22f, 0.08f, 0.12f));
        Shape("StrapBottom", b, Meshes.Box(), strap, new Vector3(0f, -Height * 0.5f - 0.02f, 0.04f), Quaternion.Identity, new Vector3(0.22f, 0.08f, 0.12f));

        // Seen from the room, the half on the left of the screen covers her right side.
        var right = Half(b, -1, "HalfScreenLeft");
        var left = Half(b, 1, "HalfScreenRight");
        return new Parts(bag, right, left, Zipper(b));
    }

    /// <summary>One front half, hinged at the bag's outer edge on <paramref name="screenSide"/> (−1 left, +1 right as seen from the room).</summary>
    static Animator Half(Transform bag, int screenSide, string name)
    {
        var hinge = Node(name, bag, new Vector3(screenSide * Width * 0.5f, FrontMiddle, -FrontDepth));
        var half = Shape("Shell", hinge.Transform, Meshes.RoundedBox(Vector3.One, 0.16f, 2), Lit(Shell),
            new Vector3(-screenSide * Width * 0.25f, 0f, 0f), Quaternion.Identity, new Vector3(Width * 0.5f + 0.02f, FrontHeight, 0.08f));
        Shape("Quilt", half.Transform, Meshes.Box(), Lit(ShellDeep), new Vector3(0f, 0.18f, -0.55f), Quaternion.Identity, new Vector3(0.9f, 0.015f, 0.1f));
        Shape("Quilt2", half.Transform, Meshes.Box(), Lit(ShellDeep), new Vector3(0f, -0.18f, -0.55f), Quaternion.Identity, new Vector3(0.9f, 0.015f, 0.1f));
        // The screen-left half swings open towards the room by turning +80°, the other by −80°: the clip of her right side, then her left.
        var clip = PropAnimations.SleepingBagHalf(-screenSide, CloseSeconds, 80f);
        hinge.Transform.LocalRotation = MathEx.Euler(0f, -screenSide * 80f, 0f);
        var animator = hinge.AddComponent<Animator>();
        animator.Controller = PropAnimations.SingleState(clip);
        return animator;
    }

    static Animator Zipper(Transform bag)
    {
        var bottom = new Vector3(0f, FrontMiddle - FrontHeight * 0.5f + 0.1f, -FrontDepth - 0.06f);
        var top = new Vector3(0f, FrontMiddle + FrontHeight * 0.5f - 0.1f, -FrontDepth - 0.06f);
        var pull = Node("Zipper", bag, bottom);
        Shape("Pull", pull.Transform, Meshes.RoundedBox(Vector3.One, 0.3f, 1), Lit(Zip), new Vector3(0f, -0.05f, 0f), Quaternion.Identity, new Vector3(0.07f, 0.12f, 0.03f));
        Shape("Slider", pull.Transform, Meshes.RoundedBox(Vector3.One, 0.3f, 1), Lit(Trim), Vector3.Zero, Quaternion.Identity, new Vector3(0.09f, 0.06f, 0.05f));
        var animator = pull.AddComponent<Animator>();
        animator.Controller = PropAnimations.SingleState(PropAnimations.Zipper(bottom, top, CloseSeconds));
        return animator;
    }
}
