/*
 * Checks how SceneObject.Instantiate copies a template with its children and components.
 * BuildTemplate makes an inactive tree whose Rig holds many kinds of field, and the tests compare
 * the copy with it. References into the template's tree must point to the matching object in the
 * copy; lists, arrays and IDeepCopy data are made anew; what lies outside the tree is shared.
 * Objects are made without naming a world, so each test creates a HeadlessRunner first.
 */
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests.Core;

sealed class Waypoint : IDeepCopy
{
    public Transform? Spot;
    public float Delay;
    [NotCopied] public int Visits;
}

/// <summary>
/// Has no IDeepCopy, which makes the class derived from it the case Instantiate has to refuse.
/// </summary>
class PlainAnchor
{
    public Transform? Anchor;
}

sealed class AnchoredData : PlainAnchor, IDeepCopy
{
    public float Weight;
}

sealed class AnchorHolder : Behaviour
{
    public AnchoredData? Data;
}

sealed class Rig : Behaviour
{
    public SceneObject? Self;
    public Transform? Hand;
    public Rig? Partner;
    public Transform[] Limbs = [];
    public List<SceneObject> Parts = [];
    public Waypoint Route = new();
    public List<Waypoint> Stops = [];
    public Transform? Outside;
    public Material? Shared;
    public Action? OnDone;
    public int[] Numbers = [];
    [NotCopied] public int RuntimeCounter;
    public int AwakeCalls;
    public bool SawChildActiveInAwake;

    /// <summary>
    /// Overwrites a field of its own target, so calling it through a copied delegate shows which
    /// Rig the delegate is bound to.
    /// </summary>
    public void Done() => Partner = this;

    protected override void Awake()
    {
        AwakeCalls++;
        // True only when the hand and its parents are already active, which shows that the whole
        // tree was switched on before Awake ran.
        SawChildActiveInAwake = Hand is not null && Hand.SceneObject.ActiveInHierarchy;
    }
}

public class TemplateCopyTests
{
    static (SceneObject Template, Rig Rig, Transform Outside, Material Shared) BuildTemplate()
    {
        var outside = new SceneObject("outside").Transform;
        var template = new SceneObject("template");
        // Must come before the components are added: Awake does not run in an inactive tree.
        // AwakeCalls has no NotCopied mark, so a template that had woken would spoil the counts
        // expected in its copies.
        template.SetActive(false);
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(template.Transform);
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(arm.Transform);
        hand.Tag = TestTables.Player;
        hand.Layer = TestTables.Food;
        var rig = template.AddComponent<Rig>();
        var partner = hand.AddComponent<Rig>();
        var shared = new Material(Color.Red);
        rig.Self = template;
        rig.Hand = hand.Transform;
        rig.Partner = partner;
        // Mixes two objects of the tree with one outside it, so the copy has to decide element by
        // element.
        rig.Limbs = [arm.Transform, hand.Transform, outside];
        rig.Parts = [arm, hand];
        rig.Route = new Waypoint { Spot = hand.Transform, Delay = 2, Visits = 3 };
        rig.Stops = [new Waypoint { Spot = arm.Transform, Delay = 1 }];
        rig.Outside = outside;
        rig.Shared = shared;
        rig.OnDone = rig.Done;
        rig.Numbers = [1, 2, 3];
        // Not zero, so the zero expected in the copy proves that the field was skipped.
        rig.RuntimeCounter = 99;
        return (template, rig, outside, shared);
    }

    [Fact]
    public void A_copy_remaps_references_into_its_own_tree_and_shares_the_rest()
    {
        using var run = new HeadlessRunner();
        var (template, rig, outside, shared) = BuildTemplate();
        var copy = SceneObject.Instantiate(template, active: true);
        var c = copy.GetComponent<Rig>()!;
        var hand = copy.Transform.Find("arm/hand")!;
        var arm = copy.Transform.Find("arm")!;

        Assert.NotSame(rig, c);
        Assert.Same(copy, c.Self);
        Assert.Same(hand, c.Hand);
        Assert.Same(hand.SceneObject.GetComponent<Rig>(), c.Partner);
        Assert.Equal([arm, hand, outside], c.Limbs);
        Assert.NotSame(rig.Limbs, c.Limbs);
        Assert.Equal([arm.SceneObject, hand.SceneObject], c.Parts);
        Assert.NotSame(rig.Route, c.Route);
        Assert.Same(hand, c.Route.Spot);
        Assert.Equal(2, c.Route.Delay);
        Assert.Equal(0, c.Route.Visits); // made without a constructor: a field left out starts at zero
        Assert.Same(arm, c.Stops[0].Spot);
        Assert.Same(outside, c.Outside);
        Assert.Same(shared, c.Shared);
        Assert.Equal([1, 2, 3], c.Numbers);
        Assert.NotSame(rig.Numbers, c.Numbers);
        Assert.Equal(0, c.RuntimeCounter);
        Assert.Equal(TestTables.Player, hand.SceneObject.Tag);
        Assert.Equal(TestTables.Food, hand.SceneObject.Layer);
        Assert.Equal(new Vector3(1, 0, 0), arm.LocalPosition);

        // Has to follow the Partner check above, because it overwrites Partner in the copy.
        c.OnDone!();
        Assert.Same(c, c.Partner); // the delegate now targets the copy
        // The template still points to its hand's Rig, so the call did not reach the template.
        Assert.Same(rig.Partner, template.Transform.Find("arm/hand")!.SceneObject.GetComponent<Rig>());
    }

    [Fact]
    public void Deep_copied_data_whose_base_class_is_not_deep_copied_is_refused_by_name()
    {
        // Such a base's fields would not be kept for the copy in a trimmed build: say so at once.
        using var run = new HeadlessRunner();
        var template = new SceneObject("template");
        template.SetActive(false);
        template.AddComponent<AnchorHolder>().Data = new AnchoredData { Anchor = template.Transform, Weight = 1 };

        var error = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(template));
        Assert.Contains(nameof(AnchoredData), error.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(PlainAnchor), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Copies_of_an_inactive_template_stay_inactive_until_asked_and_wake_once_with_their_children_active()
    {
        using var run = new HeadlessRunner();
        var (template, rig, _, _) = BuildTemplate();
        // Without active: true the copy takes over the template's inactive state, and its Awake
        // waits for SetActive.
        var dormant = SceneObject.Instantiate(template);
        Assert.False(dormant.ActiveSelf);
        Assert.Equal(0, dormant.GetComponent<Rig>()!.AwakeCalls);
        Assert.Equal(0, rig.AwakeCalls);

        dormant.SetActive(true);
        var c = dormant.GetComponent<Rig>()!;
        Assert.Equal(1, c.AwakeCalls);
        Assert.True(c.SawChildActiveInAwake);
        Assert.Equal(0, rig.AwakeCalls);
    }

    [Fact]
    public void Placement_overloads_put_the_copy_where_asked()
    {
        using var run = new HeadlessRunner();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var template = new SceneObject("t");
        template.Transform.Position = new Vector3(0, 5, 0);

        // The local position (0, 5, 0) is kept and now counts from the parent at x = 10, which
        // gives (10, 5, 0).
        var keepLocal = SceneObject.Instantiate(template, parent);
        Assert.Equal(new Vector3(10, 5, 0), keepLocal.Transform.Position);
        Assert.Same(parent, keepLocal.Transform.Parent);

        // The world position is kept instead, so under the same parent the local one has to become
        // (-10, 5, 0).
        var keepWorld = SceneObject.Instantiate(template, parent, worldPositionStays: true);
        Assert.Equal(new Vector3(0, 5, 0), keepWorld.Transform.Position);

        var rot = MathEx.Euler(0, 90, 0);
        // The position is a world value here: a local zero would have landed on the parent at (10,
        // 0, 0).
        var placed = SceneObject.Instantiate(template, Vector3.Zero, rot, parent);
        Assert.Equal(Vector3.Zero, placed.Transform.Position);
        // Compared by angle with a tolerance, since equal rotations can differ by float rounding.
        Assert.True(MathEx.Angle(rot, placed.Transform.Rotation) < 0.01f);
    }
}
