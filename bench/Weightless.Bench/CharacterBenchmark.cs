using System.Globalization;
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Character;
using Weightless.Game.Art;

namespace Weightless.Bench;

/// <summary>
/// One astronaut's procedural animation per frame: the full-body IK solve with all five effectors
/// pulling, plus every hair strand swinging with her head. Each measured frame is a whole world
/// frame with nothing else in it, so the figure is the rig's cost including the transform refreshes
/// its writes cause.
/// </summary>
public sealed class CharacterBenchmark : IBenchmark
{
    const int WarmupFrames = 300;
    const int MeasuredFrames = 3000;
    const double GoalMs = 0.1;

    public string Name => "character";

    public void Run(BenchReport report)
    {
        using var run = new HeadlessRunner();
        run.World.Log.Capture = false;
        var world = run.World;
        var rig = Astronaut.Build(world, new AstronautOptions { WithAnimator = false });
        rig.Eye!.Enabled = false; // its blinks start routines; the face is not what is measured here
        var targets = new Transform[5];
        foreach (var kind in Enum.GetValues<FullBodyBipedEffector>())
        {
            var e = rig.Ik!.solver.GetEffector(kind);
            var t = new SceneObject(world, kind + "Target").Transform;
            t.Position = e.bone!.Position;
            e.target = t;
            e.positionWeight = kind == FullBodyBipedEffector.Body ? 0.5f : 1f;
            e.rotationWeight = 0.5f;
            targets[(int)kind] = t;
        }
        foreach (var strand in rig.Strands) strand.Waving = true;
        var rest = new Vector3[5];
        for (int i = 0; i < 5; i++) rest[i] = targets[i].Position;

        float dt = 1f / 60f;
        int frame = 0;
        void Solve()
        {
            // Targets and the body wander so neither IK nor hair ever settles.
            float t = frame++ * dt;
            for (int i = 0; i < 5; i++)
                targets[i].Position = rest[i] + new Vector3(MathF.Sin(t * 1.3f + i) * 0.12f, MathF.Cos(t * 0.9f + i) * 0.1f, MathF.Sin(t * 0.7f + 2 * i) * 0.08f);
            rig.Transform.Position = new Vector3(MathF.Sin(t) * 0.3f, 1f + MathF.Sin(t * 1.7f) * 0.1f, 0f);
            rig.Transform.Rotation = MathEx.Euler(0f, 180f + MathF.Sin(t * 0.8f) * 25f, 0f);
            world.Frame(dt); // the clock and the rest of the frame run, so time and step counts are real
        }

        var stats = FrameStats.Measure(WarmupFrames, MeasuredFrames, Solve);
        int bones = 0;
        foreach (var s in rig.Strands) bones += s.Bones.Length;
        report.AddFrames($"IK (5 effectors) + {rig.Strands.Length} strands / {bones} hair bones", stats);

        bool fast = stats.MedianMs < GoalMs;
        bool clean = stats.AllocatedBytes == 0;
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"goal: median under {GoalMs} ms -> {(fast ? "met" : "MISSED")}; 0 bytes per frame -> {(clean ? "met" : $"MISSED ({stats.AllocatedBytes} bytes in {stats.Frames} frames)")}"));
    }
}
