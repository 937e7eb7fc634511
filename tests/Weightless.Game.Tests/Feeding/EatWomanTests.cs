/*
 * Checks how the eater finds, aims at, eats and counts food, and how the fourth meal ends the
 * level. The constructor builds the whole rig in code and starts the game state, then each test
 * places items relative to the mouth point and steps fixed frames of 0.02 s. Tests that use food
 * follow one order: create the item, step one frame, call Hold, then step on to the moment under
 * test. Timing is asserted by counting frames, so the step counts only make sense together with
 * Dt.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Character;
using Weightless.Game.Levels.Feeding;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Feeding;

/// <summary>
/// The eater on a small stand-in rig: a head with a mouth and two eyes, a face mesh with seven blend
/// shapes, the food counter, a canvas and the "eatEffect" pool.
/// </summary>
public class EatWomanTests : GameTest
{
    const float Dt = 0.02f;
    /// <summary>
    /// Search reach and eating reach form two rings around the mouth point. An item at 0.6 lies
    /// between them, so it is aimed at but not eaten, while one at 0.2 is eaten as soon as it is
    /// found.
    /// </summary>
    const float Radius = 1f;
    const float EatRadius = 0.3f;

    readonly EatWoman _eater;
    readonly Eye _eye;
    readonly SkinnedMeshRenderer _face;
    readonly FoodUI _ui;
    readonly SceneObject _popTemplate;
    readonly Transform _hand;
    /// <summary>
    /// Only the count is used: it numbers the names of the items.
    /// </summary>
    readonly List<SpaceFood> _items = [];

    public EatWomanTests()
    {
        World.Clock.FixedFrameTime = Dt;
        var camObject = new SceneObject("Camera") { Tag = Tags.MainCamera };
        camObject.Transform.Position = new Vector3(0f, 1f, -6f);
        var cam = camObject.AddComponent<Camera>();

        var root = new SceneObject("Woman");
        // The root stays inactive until every reference below is filled in, so her components do
        // not come alive on a half-built rig.
        root.SetActive(false);
        root.AddComponent<Rigidbody>(); // as the art leaves it: falling, free to turn; she makes herself weightless
        var head = Child("Head", root.Transform, new Vector3(0f, 1.5f, 0f));
        var mouth = Child("Mouth", head, new Vector3(0f, -0.1f, -0.2f));
        _hand = Child("Hand", root.Transform, new Vector3(0.4f, 0.9f, 0f));
        Child("Hold", _hand, new Vector3(0f, -0.05f, 0f));

        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        // Each shape needs one delta per vertex, hence three. The deltas are zero because the
        // tests read the weights and not the deformed mesh.
        for (int i = 0; i < 7; i++) mesh.BlendShapes.Add(new BlendShape("Shape" + i, new Vector3[3]));
        _face = Child("Face", head, Vector3.Zero).SceneObject.AddComponent<SkinnedMeshRenderer>();
        _face.SharedMesh = mesh;

        _eye = root.AddComponent<Eye>();
        _eye.eyeLeft = Child("EyeLeft", head, new Vector3(-0.07f, 0.05f, -0.18f));
        _eye.eyeRight = Child("EyeRight", head, new Vector3(0.07f, 0.05f, -0.18f));
        _eye.neckTran = Child("Neck", root.Transform, new Vector3(0f, 1.3f, 0f));
        _eye.boySkinnedMeshRenderer = _face;

        var canvas = UiFactory.CreateCanvas(World, "Canvas", new Vector2(750f, 1334f), 0.5f, CanvasRenderMode.ScreenSpaceCamera, cam, 1f);
        var uiObject = new SceneObject("FoodCounter");
        uiObject.Transform.SetParent(canvas.Transform, false);
        _ui = uiObject.AddComponent<FoodUI>();
        _ui.foods = new SceneObject[4];
        // An item's index selects the icon of the same position in this array, so the four icons
        // serve items 0 to 3.
        for (int i = 0; i < 4; i++) _ui.foods[i] = Child("Icon" + i, uiObject.Transform, Vector3.Zero).SceneObject;

        _popTemplate = new SceneObject("Pop");
        _popTemplate.SetActive(false);
        var pool = new SceneObject("Pool").AddComponent<PoolMananger>();
        pool.parent = canvas.Transform;
        // The tag is the key of the effect pool. The template stays inactive, so PopsShown counts
        // copies that were actually shown.
        pool.pools.Add(new Pool { tag = "eatEffect", template = _popTemplate, size = 2 });
        pool.InstantiatePool();

        _eater = root.AddComponent<EatWoman>();
        _eater.headTran = head;
        _eater.mouthTran = mouth;
        _eater.handTran = _hand;
        _eater.offset = new Vector3(0f, -0.1f, -0.5f);
        _eater.radis = Radius;
        _eater.eatRadis = EatRadius;
        _eater.boySkinnedMeshRenderer = _face;
        _eater.foodUi = _ui;
        _eater.canvas = canvas;
        _eater.emojEffctTran = head;
        root.SetActive(true);
        GameState.GameStart();
    }

    static Transform Child(string name, Transform parent, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    /// <summary>
    /// The head's position (0, 1.5, 0) plus the eater's offset (0, -0.1, -0.5). Distances are
    /// measured from here and not from the Mouth object, which sits at z -0.2, so this must change
    /// together with the offset or the head.
    /// </summary>
    Vector3 Mouth => new(0f, 1.4f, -0.5f);

    /// <summary>A food item at <paramref name="offset"/> from the mouth point that holds still (negative speed).</summary>
    SpaceFood Food(Vector3 offset, int index = 0, float radius = 0.1f)
    {
        var o = new SceneObject("Food" + _items.Count) { Layer = GameLayers.Food };
        o.Transform.Position = Mouth + offset;
        o.AddComponent<Rigidbody>();
        o.AddComponent<SphereCollider>().Radius = radius;
        var food = o.AddComponent<SpaceFood>();
        food.index = index;
        // The limits are wide enough for the farthest placement in these tests, 3 units from the
        // mouth.
        food.limtX = new Vector2(-5f, 5f);
        food.limtY = new Vector2(-5f, 5f);
        _items.Add(food);
        return food;
    }

    /// <summary>
    /// A negative speed stops the drift. The tests call this after the item's first frame, so the
    /// value is set once the item has started.
    /// </summary>
    void Hold(SpaceFood food) => food.Speed = -1f;

    /// <summary>Puts the item somewhere else, overriding the drift move it asked for last frame.</summary>
    static void Teleport(SpaceFood food, Vector3 to)
    {
        food.Transform.Position = to;
        food.GetComponent<Rigidbody>()!.MovePosition(to);
    }

    int PopsShown() => World.Roots.Sum(r => CountActive(r.Transform, "Pop"));

    static int CountActive(Transform t, string prefix)
    {
        // The prefix match accepts copies whose name has a suffix. "Pool" does not match "Pop", so
        // the pool object itself is not counted.
        int n = t.SceneObject.ActiveInHierarchy && t.SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal) ? 1 : 0;
        for (int i = 0; i < t.ChildCount; i++) n += CountActive(t.GetChild(i), prefix);
        return n;
    }

    /// <summary>
    /// Left alone, the push of 2 units per second would carry her 2 units along z in this second. A
    /// dot product of 0.9999 allows a turn of about 1.6 degrees. The last assertion shows that she
    /// finds the Eye on her own object, since the constructor never assigns it.
    /// </summary>
    [Fact]
    public void Created_she_floats_upright_in_her_plane_and_a_push_neither_turns_her_nor_moves_her_off_it()
    {
        var body = _eater.GetComponent<Rigidbody>()!;
        var start = _eater.Transform.Position;
        var upright = _eater.Transform.Rotation;
        body.Velocity = new Vector3(0f, 0f, 2f);
        body.AngularVelocity = new Vector3(0f, 3f, 1f);

        Runner.StepSeconds(1f);

        var now = _eater.Transform.Position;
        Assert.Equal(start.Y, now.Y, 3); // no fall
        Assert.Equal(start.Z, now.Z, 3); // stays in her plane
        Assert.True(Quaternion.Dot(upright, _eater.Transform.Rotation) > 0.9999f, "she turned");
        Assert.Same(_eye, _eater.eye);
    }

    /// <summary>
    /// The checks bracket each search instead of hitting its exact frame: nothing after 9 frames
    /// (0.18 s), a target after 11 (0.22 s), still the old target after 19 (0.38 s), and none after
    /// 22 (0.44 s). The spare frame on each side absorbs rounding in the summed time.
    /// </summary>
    [Fact]
    public void The_search_runs_0_2_s_after_the_first_frame_and_every_0_2_s_after()
    {
        var food = Food(new Vector3(0.6f, 0f, 0f));
        Runner.Step();
        Hold(food);
        Runner.Step(8); // 0.18 s
        Assert.Null(_eye.lookAtTarget);
        Runner.Step(2); // 0.22 s
        Assert.Same(food.Transform, _eater.aimTarget);
        Assert.Same(food.Transform, _eye.lookAtTarget);

        Teleport(food, Mouth + new Vector3(3f, 0f, 0f)); // out of reach
        Runner.Step(8);
        Assert.Same(food.Transform, _eye.lookAtTarget);
        Runner.Step(3);
        Assert.Null(_eater.aimTarget);
        Assert.Null(_eye.lookAtTarget);
    }

    [Fact]
    public void The_nearest_item_by_its_centre_is_aimed_at()
    {
        // With the usual 0.3 the item at 0.2 would be eaten at once. The smaller radius leaves
        // both items in the aiming ring, and the far one is created first so that creation order
        // cannot give the right answer.
        _eater.eatRadis = 0.05f;
        var far = Food(new Vector3(0.3f, 0f, 0f));
        var near = Food(new Vector3(0f, -0.2f, 0f));
        Runner.Step();
        Hold(far);
        Hold(near);
        Runner.Step(12);
        Assert.Same(near.Transform, _eater.aimTarget);
        Assert.Same(near.Transform, _eye.lookAtTarget);
    }

    [Fact]
    public void An_item_that_only_reaches_into_the_radius_is_not_aimed_at()
    {
        // The centre is 1.05 away but the surface reaches in to 0.75, so a plain sphere overlap
        // would report this item. The distance of the centre has to decide.
        var food = Food(new Vector3(Radius + 0.05f, 0f, 0f), radius: 0.3f);
        Runner.Step();
        Hold(food);
        Runner.Step(12);
        Assert.Null(_eater.aimTarget);
    }

    [Fact]
    public void An_item_inside_the_eating_radius_is_eaten_in_the_frame_the_search_first_returns_it()
    {
        var food = Food(new Vector3(0.2f, 0f, 0f));
        Runner.Step();
        Hold(food);
        // Stepping stops in the very frame the target appears, so the assertions below fail if
        // eating starts even one frame later.
        Runner.StepUntil(() => _eater.aimTarget is not null, 20);
        Assert.True(_eater.IsEating);
        Assert.False(food.GetComponent<Collider>()!.Enabled);
        Assert.Same(_eater.mouthTran, food.Transform.Parent);
    }

    [Fact]
    public void The_mouth_sequence_chews_twice_in_1_2_s_then_hides_the_item_shrinks_its_icon_and_pops_the_effect()
    {
        var food = Food(new Vector3(0f, 0.2f, 0f), index: 2);
        Runner.Step();
        Hold(food);
        Runner.StepUntil(() => _eater.IsEating, 20);
        // Taken after the frame in which eating began, so the loop measures the chewing alone. The
        // 3 s limit keeps a sequence that never ends from hanging the test.
        float start = World.Clock.Time;
        var weights = new List<float>();
        while (_eater.IsEating && World.Clock.Time - start < 3f)
        {
            Runner.Step();
            weights.Add(_face.GetBlendShapeWeight(EatWoman.ChewShape));
        }
        Assert.Equal(1.2f, World.Clock.Time - start, 1);
        // This counts frames and not peaks: two chews give two only if the weight touches 100 for
        // a single frame each time. A held peak would be counted more than once.
        int peaks = weights.Count(w => w >= 99.9f);
        Assert.Equal(2, peaks);
        Assert.Equal(0f, weights[^1]);

        Assert.False(food.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, food.Transform.LocalScale);
        Assert.Equal(1, _eater.curEatCount);
        Assert.Null(_eater.aimTarget);
        Assert.Equal(1, PopsShown());
        var icon = _ui.foods[2];
        Assert.True(icon.ActiveSelf);
        // The icon is still active when the meal ends and needs up to half a second more to shrink
        // away.
        Runner.StepSeconds(0.55f);
        Assert.False(icon.ActiveSelf);
        Assert.True(_ui.foods[1].ActiveSelf);
        Assert.True(GameState.IsStateStart);
    }

    [Fact]
    public void No_search_happens_while_eating()
    {
        var first = Food(new Vector3(0f, 0.2f, 0f));
        Runner.Step();
        Hold(first);
        Runner.StepUntil(() => _eater.IsEating, 20);
        // At 0.5 this item is inside the search radius but outside the eating radius, so a search
        // during the meal would have a second candidate to pick.
        var second = Food(new Vector3(0.5f, 0f, 0f));
        Runner.Step();
        Hold(second);
        // Together with the step above this is 1.02 s, short of the 1.2 s meal but long enough for
        // several searches to have come due.
        Runner.Step(50); // a second of chewing
        Assert.Same(first.Transform, _eater.aimTarget);
        Assert.Same(first.Transform, _eye.lookAtTarget);
        Runner.StepUntil(() => !_eater.IsEating, 40);
        Runner.Step(12);
        Assert.Same(second.Transform, _eye.lookAtTarget);
    }

    [Fact]
    public void An_item_that_leaves_the_eating_radius_between_searches_waits_until_it_comes_back()
    {
        var food = Food(new Vector3(0.6f, 0f, 0f));
        Runner.Step();
        Hold(food);
        Runner.Step(11);
        Assert.Same(food.Transform, _eater.aimTarget);
        // The item was aimed at from 0.6, outside the eating radius. The next search is still
        // several frames off, so a meal that starts within one step must come from measuring the
        // aimed item each frame.
        Teleport(food, Mouth + new Vector3(0.1f, 0f, 0f));
        Runner.Step();
        Assert.True(_eater.IsEating, "the aimed item is measured every frame");
    }

    [Fact]
    public void Only_the_fourth_item_passes_the_level_1_2_s_after_it_came_in_reach_and_she_glides_back()
    {
        // Overwritten by each meal, so after the loop it holds the time of the fourth.
        float passAfter = 0f;
        for (int i = 0; i < 4; i++)
        {
            var food = Food(new Vector3(0.1f, 0f, 0f), index: i);
            Runner.Step();
            Hold(food);
            Assert.True(Runner.StepUntil(() => _eater.IsEating, 20));
            float began = World.Clock.Time;
            Assert.True(Runner.StepUntil(() => !_eater.IsEating, 100));
            passAfter = World.Clock.Time - began;
            if (i < 3) Assert.True(GameState.IsStateStart, $"item {i + 1} passed the level");
        }
        Assert.True(GameState.IsStatePass);
        Assert.Equal(1.2f, passAfter, 1);
        Assert.Equal(RigidbodyConstraints.FreezeAll, _eater.GetComponent<Rigidbody>()!.Constraints);
        Assert.True(_eater.IsBack);

        var start = _eater.StartPos;
        // This puts her sqrt(1.25), about 1.118, from her start. One frame must bring her closer
        // without jumping there.
        _eater.Transform.Position = start + new Vector3(1f, 0.5f, 0f);
        Runner.Step();
        float first = Vector3.Distance(start, _eater.Transform.Position);
        Assert.InRange(first, 1f, 1.118f);
        Runner.StepSeconds(8f);
        var settled = _eater.Transform.Position;
        float left = Vector3.Distance(start, settled);
        // The glide ends once she is within 0.1 of the start and does not close the rest. The
        // lower bound shows she stopped just inside that limit, and the exact comparison below
        // shows she then stands still.
        Assert.InRange(left, 0.095f, 0.1f);
        Runner.Step(30);
        Assert.Equal(settled, _eater.Transform.Position);
    }

    [Fact]
    public void The_hand_sequence_fetches_the_item_to_the_mouth_and_rests_without_counting()
    {
        var food = Food(new Vector3(0.6f, 0f, 0f));
        Runner.Step();
        Hold(food);
        var rest = _hand.LocalPosition;
        Runner.Step(11);
        // Called directly once the item is aimed at, because at 0.6 the mouth sequence does not
        // start. By 0.55 s the item hangs on the hand's child, by 2.35 s it is hidden, and by 3.95
        // s the hand is back at its rest position.
        _eater.EatFoodByHand();
        Runner.StepSeconds(0.55f);
        Assert.Same(_hand.GetChild(0), food.Transform.Parent);
        Assert.Null(_eye.lookAtTarget);
        Runner.StepSeconds(0.5f + 1.3f);
        Assert.False(food.SceneObject.ActiveSelf);
        Runner.StepSeconds(1.6f);
        Assert.True(Vector3.Distance(rest, _hand.LocalPosition) < 1e-3f);
        Assert.Equal(0, _eater.curEatCount);
        Assert.True(_ui.foods[0].ActiveSelf);
        Assert.True(GameState.IsStateStart);
    }

    [Fact]
    public void Without_an_eat_effect_pool_the_sequence_still_completes()
    {
        // Clearing the shared instance stands for a scene without a pool. The meal must still
        // finish and count, just without an effect.
        PoolMananger.instance = null;
        var food = Food(new Vector3(0.1f, 0f, 0f));
        Runner.Step();
        Hold(food);
        Runner.StepUntil(() => _eater.IsEating, 20);
        Runner.StepUntil(() => !_eater.IsEating, 100);
        Assert.Equal(1, _eater.curEatCount);
        Assert.Equal(0, PopsShown());
    }

    /// <summary>
    /// The result lies on the camera's line of sight through the world point, moved to the depth of
    /// the canvas. Equal screen positions prove the line, and the viewport Z proves the depth.
    /// </summary>
    [Fact]
    public void The_canvas_point_shows_on_screen_where_the_world_point_does()
    {
        var cam = Camera.Main!;
        var world = new Vector3(0.7f, 2.1f, 0.5f);
        var onCanvas = EatWoman.GetCanvasPointForWorldPos(world, _eater.canvas!, cam);
        var a = cam.WorldToScreenPoint(world);
        var b = cam.WorldToScreenPoint(onCanvas);
        Assert.Equal(a.X, b.X, 2);
        Assert.Equal(a.Y, b.Y, 2);
        Assert.Equal(cam.WorldToViewportPoint(_eater.canvas!.Transform.Position).Z, b.Z, 3);
    }
}
