/*
 * Times the engine's frame loop under three loads: behaviours alone, tweens alone, then both at
 * once. Run calls Measure for each load, which builds a fresh headless world, fills it through
 * BuildDrifters and BuildTweens as asked, and hands the world's step to FrameStats.Measure. No
 * scene object passes from one load to the next. Only the combined load is held against the goal.
 */
using System.Globalization;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Bench;

/// <summary>
/// The engine core on its own: a thousand behaviours updating their transforms each frame and two
/// hundred looping tweens, measured apart and together so a regression points at its layer.
/// </summary>
public sealed class CoreBenchmark : IBenchmark
{
    const int BehaviourCount = 1000;
    const int TweenCount = 200;
    const int ChainLength = 5; // behaviours sit in short parent chains, so world reads refresh real hierarchies
    const int WarmupFrames = 200;
    const int MeasuredFrames = 2000;
    const double GoalMs = 0.2;

    public string Name => "core";

    public void Run(BenchReport report)
    {
        var behaviours = Measure(behaviours: true, tweens: false);
        var tweens = Measure(behaviours: false, tweens: true);
        var both = Measure(behaviours: true, tweens: true);
        report.AddFrames($"{BehaviourCount} behaviours", behaviours);
        report.AddFrames($"{TweenCount} tweens", tweens);
        report.AddFrames($"{BehaviourCount} behaviours + {TweenCount} tweens", both);

        // The median lets a few slow frames pass, while the allocation goal below is strict: one
        // byte anywhere in the 2000 measured frames misses it.
        bool fast = both.MedianMs < GoalMs;
        bool clean = both.AllocatedBytes == 0;
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"goal: median under {GoalMs} ms -> {(fast ? "met" : "MISSED")}; 0 bytes per steady frame -> {(clean ? "met" : $"MISSED ({both.AllocatedBytes} bytes in {both.Frames} frames)")}"));
    }

    static FrameStats Measure(bool behaviours, bool tweens)
    {
        using var run = new HeadlessRunner();
        run.World.Log.Capture = false;
        if (behaviours) BuildDrifters(run.World);
        if (tweens) BuildTweens(run.World);
        return FrameStats.Measure(WarmupFrames, MeasuredFrames, () => run.Step());
    }

    static void BuildDrifters(World world)
    {
        // The fixed seed gives the same positions, phases and axes on each call, so the
        // behaviours-only and combined rows carry the same drifters.
        var random = new Random(1);
        Transform? parent = null;
        for (int i = 0; i < BehaviourCount; i++)
        {
            var o = new SceneObject(world, "drifter");
            // Objects 0, 5, 10 and so on are roots placed at random; the others hang under the
            // object made just before. That makes 200 chains of five, and the null parent at i = 0
            // is never used.
            if (i % ChainLength != 0) o.Transform.SetParent(parent, worldPositionStays: false);
            else o.Transform.Position = new Vector3(random.NextSingle() * 20f - 10f, 0f, random.NextSingle() * 20f);
            o.Transform.LocalPosition += new Vector3(0f, 0f, 0.5f);
            var d = o.AddComponent<Drifter>();
            d.Phase = random.NextSingle() * MathF.Tau;
            d.Axis = Vector3.Normalize(new Vector3(random.NextSingle(), 1f, random.NextSingle()));
            parent = o.Transform;
        }
    }

    static void BuildTweens(World world)
    {
        var camera = new SceneObject(world, "camera").AddComponent<Camera>();
        // This tween counts towards TweenCount, which is why the loop below starts at 1. Looping
        // without end (-1) keeps the load constant however long the warm-up runs.
        camera.World.Tweens.FieldOfView(camera, 40f, 1.3f).SetLoops(-1, LoopType.Yoyo);
        for (int i = 1; i < TweenCount; i++)
        {
            var t = new SceneObject(world, "tweened").Transform;
            t.Position = new Vector3(i * 0.1f, 0f, 5f);
            // Seven lengths from 0.5 s (i % 7 = 0) to 2 s (i % 7 = 6) spread the loop ends over
            // different frames.
            float duration = 0.5f + (i % 7) * 0.25f;
            var tween = (i % 5) switch
            {
                0 => t.TweenMove(t.Position + new Vector3(0f, 2f, 0f), duration),
                1 => t.TweenLocalMoveY(-1f, duration),
                2 => t.TweenRotate(MathEx.Euler(0f, 180f, 30f), duration),
                3 => t.TweenScale(new Vector3(2f, 0.5f, 2f), duration).SetEase(Ease.OutElastic),
                _ => t.TweenShakePosition(duration, new Vector3(0.3f, 0.3f, 0.3f)),
            };
            // Five kinds against two loop types pair up fully: i = 5 is a restarting move, i = 10
            // a yoyo one.
            tween.SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }
    }

    /// <summary>A typical small per-frame script: spins, bobs and looks at where it faces.</summary>
    sealed class Drifter : Behaviour
    {
        public float Phase;
        public Vector3 Axis = Vector3.UnitY;
        public Vector3 Heading;

        protected override void Update()
        {
            var t = Transform;
            t.LocalRotation *= Quaternion.CreateFromAxisAngle(Axis, Time.DeltaTime);
            // Only the height is replaced; X and Z keep the offset given when the chain was built.
            var p = t.LocalPosition;
            p.Y = MathF.Sin(Time.TimeSinceStart * 2f + Phase) * 0.1f;
            t.LocalPosition = p;
            Heading = t.Forward; // reading a world value refreshes the chain above
        }
    }
}
