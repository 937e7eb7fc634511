/*
 * Tests a BoneChainAnimator by simulating a short strand of hair on a movable head, without a
 * window. Each test builds a Strand, adjusts the animator through its setup callback, moves the
 * head and steps the runner, then compares the simulated tip with RestTip, the place where a rigid
 * strand would have it. Pose takes the bones' and visuals' local placement for tests that need an
 * exact comparison. The head is moved before a step, and its effect is read after it.
 */
using System.Numerics;

namespace Weightless.Engine.Tests.Animation;

public class BoneChainAnimatorTests
{
    /// <summary>A head with one five-bone strand hanging down from it.</summary>
    sealed class Strand : IDisposable
    {
        public readonly HeadlessRunner Run;
        public readonly Transform Head;
        public readonly BoneChainAnimator Chain;
        /// <summary>
        /// The tip's rest place in the head's own space, measured once in the constructor before
        /// any step has bent the strand.
        /// </summary>
        public readonly Vector3 RestTipLocal;

        public Strand(float frameTime = 1f / 60f, Action<BoneChainAnimator>? setup = null)
        {
            Run = new HeadlessRunner(frameTime);
            Head = new SceneObject(Run.World, "Head").Transform;
            Head.Position = new Vector3(0, 2f, 0);
            var bones = new Transform[5];
            var parent = Head;
            for (int i = 0; i < bones.Length; i++)
            {
                bones[i] = new SceneObject(Run.World, $"Hair{i}").Transform;
                bones[i].SetParent(parent, false);
                // The first bone sits beside and above the head's origin; the others follow at
                // 0.06 down and 0.01 forward, which is the rest length that LongestStretch divides
                // by.
                bones[i].LocalPosition = i == 0 ? new Vector3(0.05f, 0.1f, 0) : new Vector3(0, -0.06f, 0.01f);
                parent = bones[i];
            }
            // A visual per bone, as the hair has, so stretching shows in its scale.
            var segments = new Transform?[bones.Length];
            for (int i = 0; i < bones.Length; i++)
            {
                segments[i] = new SceneObject(Run.World, $"Lock{i}").Transform;
                segments[i]!.SetParent(bones[i], false);
            }
            Chain = Head.SceneObject.AddComponent<BoneChainAnimator>();
            Chain.Bones = bones;
            Chain.Segments = segments;
            Chain.TipOffset = new Vector3(0, -0.06f, 0);
            // A default quaternion is all zeros and not the identity; the curving test shows that
            // the animator treats the two alike.
            Chain.Curving = default;
            // Runs after the defaults above, so a test can override them, and before the rest tip
            // is measured, so a changed TipOffset is taken into account.
            setup?.Invoke(Chain);
            RestTipLocal = Head.InverseTransformPoint(bones[^1].TransformPoint(Chain.TipOffset));
        }

        /// <summary>
        /// Follows the head as it moves and turns, so the distance from here to the simulated tip
        /// is the strand's lag at that moment.
        /// </summary>
        public Vector3 RestTip => Head.TransformPoint(RestTipLocal);

        /// <summary>
        /// Returns the largest ratio of current to rest length between neighbouring bones, where 1
        /// means unstretched. The rest length is 0.06 * sqrt(1 + 1/36), about 0.0608, from the
        /// offset (0, -0.06, 0.01). The link from the head to the first bone is not measured.
        /// </summary>
        public float LongestStretch()
        {
            float worst = 0f;
            var b = Chain.Bones;
            for (int i = 1; i < b.Length; i++)
                worst = MathF.Max(worst, Vector3.Distance(b[i].Position, b[i - 1].Position) / 0.06f / MathF.Sqrt(1f + 1f / 36f));
            return worst;
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void A_loose_strand_swings_when_the_head_moves_then_settles_to_its_rest_shape()
    {
        // Waving is off because a swaying strand would never come to rest within the 0.001
        // demanded below.
        using var s = new Strand(setup: c => { c.ReactionSpeed = 0.9f; c.Waving = false; });
        s.Run.Step();
        float maxLag = 0f;
        for (int i = 0; i < 30; i++)
        {
            s.Head.Position += new Vector3(0.03f, 0f, 0.01f);
            s.Head.Rotation = MathEx.Euler(0f, i * 3f, 0f);
            s.Run.Step();
            // The largest lag over the whole movement counts, since the strand may swing past its
            // rest place and be close to it in a single frame.
            maxLag = MathF.Max(maxLag, Vector3.Distance(s.RestTip, s.Chain.TipPosition));
        }
        Assert.True(maxLag > 0.02f, $"the strand should trail behind the head, lag {maxLag}");
        s.Run.StepSeconds(4f);
        Assert.True(Vector3.Distance(s.RestTip, s.Chain.TipPosition) < 0.001f, $"settled {Vector3.Distance(s.RestTip, s.Chain.TipPosition)} tip {s.Chain.TipPosition} rest {s.RestTip}");
        // The bones themselves carry the shape, not just the simulated tip.
        var last = s.Chain.Bones[^1];
        Assert.True(Vector3.Distance(s.RestTip, last.TransformPoint(s.Chain.TipOffset)) < 0.001f);
    }

    [Fact]
    public void A_stiff_strand_follows_the_head_rigidly()
    {
        // With a reaction speed of 0, one step has to bring the tip along after a jump and a turn;
        // there is no time given to catch up.
        using var s = new Strand(setup: c => c.ReactionSpeed = 0f);
        s.Run.Step();
        s.Head.Position += new Vector3(0.5f, 0.2f, 0f);
        s.Head.Rotation = MathEx.Euler(20f, 40f, 0f);
        s.Run.Step();
        Assert.True(Vector3.Distance(s.RestTip, s.Chain.TipPosition) < 1e-4f);
    }

    /// <summary>
    /// The last case repeats the first limit with a frame of a third of a second, to show that the
    /// limit does not depend on short steps.
    /// </summary>
    [Theory]
    [InlineData(0.375f, 1f / 60f)]
    [InlineData(1f, 1f / 60f)]
    [InlineData(0f, 1f / 60f)]
    [InlineData(0.375f, 1f / 3f)]
    public void Segments_never_stretch_past_the_maximum(float maxStretching, float frameTime)
    {
        using var s = new Strand(frameTime, c => { c.ReactionSpeed = 1f; c.MaxStretching = maxStretching; c.Waving = true; });
        s.Run.Step();
        float longest = 0f;
        for (int i = 0; i < 60; i++)
        {
            // Violent shaking: the head jumps back and forth.
            s.Head.Position = new Vector3(i % 2 == 0 ? 1.5f : -1.5f, 2f + (i % 3) * 0.5f, 0);
            s.Run.Step();
            longest = MathF.Max(longest, s.LongestStretch());
            Assert.True(MathEx.IsFinite(s.Chain.TipPosition));
        }
        // For a maximum of 0.375, the longest link must stay within 1.376 and, by the next check,
        // exceed 1.1875. The lower bound proves that the shaking really strained the strand; it is
        // skipped for 0, where no stretch is allowed.
        Assert.True(longest <= 1f + maxStretching + 1e-3f, $"stretched to {longest}");
        if (maxStretching > 0f) Assert.True(longest > 1f + maxStretching * 0.5f, $"the shaking should stretch the strand, got {longest}");
    }

    [Fact]
    public void Curving_bends_the_strand_normalised_and_a_zero_quaternion_does_not()
    {
        // Builds a new strand for each curving, so no bend carries over. The reaction speed of 0
        // makes the result visible after a single step, and subtracting the head's position leaves
        // the strand's shape.
        Vector3 TipWith(Quaternion curving)
        {
            using var s = new Strand(setup: c => { c.ReactionSpeed = 0f; c.Curving = curving; });
            s.Run.Step();
            return s.Chain.TipPosition - s.Head.Position;
        }

        var straight = TipWith(Quaternion.Identity);
        var zero = TipWith(new Quaternion(0, 0, 0, 0));
        Assert.True(Vector3.Distance(straight, zero) < 1e-5f);
        Assert.True(MathEx.IsFinite(zero));

        // Its length is about 1.71, so it is far from a unit rotation; used as it is, it would
        // also scale the strand instead of just bending it.
        var raw = new Quaternion(-0.48f, 1.43f, 0.77f, 0.25f);
        var bent = TipWith(raw);
        Assert.True(Vector3.Distance(bent, TipWith(Quaternion.Normalize(raw))) < 1e-5f);
        Assert.True(Vector3.Distance(bent, straight) > 0.05f, "curving should bend the strand");
    }

    [Fact]
    public void Waving_sways_a_still_strand_and_its_absence_keeps_it_still()
    {
        foreach (bool waving in new[] { true, false })
        {
            using var s = new Strand(setup: c => { c.ReactionSpeed = 0.9f; c.Waving = waving; });
            // The head stays still throughout. After 30 frames the tip is noted and compared 40
            // frames later, so any movement comes from the waving.
            s.Run.Step(30);
            var a = s.Chain.TipPosition;
            s.Run.Step(40);
            float moved = Vector3.Distance(a, s.Chain.TipPosition);
            if (waving) Assert.True(moved > 0.005f, $"waving strand moved {moved}");
            else Assert.True(moved < 1e-4f, $"still strand moved {moved}");
        }
    }

    /// <summary>Every bone's and visual's local placement, in order.</summary>
    static (Vector3 Position, Quaternion Rotation, Vector3 Scale)[] Pose(BoneChainAnimator chain)
    {
        // Bone i goes to entry 2i and its visual to 2i + 1, so five bones give ten entries. Every
        // bone needs a visual here.
        var pose = new (Vector3, Quaternion, Vector3)[chain.Bones.Length * 2];
        for (int i = 0; i < chain.Bones.Length; i++)
        {
            var b = chain.Bones[i];
            var seg = chain.Segments[i]!;
            pose[2 * i] = (b.LocalPosition, b.LocalRotation, b.LocalScale);
            pose[2 * i + 1] = (seg.LocalPosition, seg.LocalRotation, seg.LocalScale);
        }
        return pose;
    }

    /// <summary>
    /// The step that counts is the scale times the frame time: 5e-5 / 60 is about 8.3e-7 seconds,
    /// short but not zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]        // paused
    [InlineData(1e-40f)]    // a frame step that underflows to a subnormal number
    [InlineData(1e-20f)]
    [InlineData(5e-5f)]     // under a microsecond at 60 frames a second
    public void A_frame_too_short_to_simulate_leaves_a_swinging_strand_exactly_as_it_was(float timeScale)
    {
        // Called twice with the same steps, it gives two strands in the same state, so the one
        // that is not paused can serve as the reference for the other.
        static Strand Swung()
        {
            var s = new Strand(setup: c => { c.ReactionSpeed = 1f; c.Waving = true; c.MaxStretching = 0.5f; });
            s.Run.Step();
            for (int i = 0; i < 12; i++)
            {
                // Swing it hard, so it is stretched and moving when time stops.
                s.Head.Position += new Vector3(0.08f, 0.03f, 0f);
                s.Run.Step();
            }
            return s;
        }

        using var paused = Swung();
        using var steady = Swung();
        var before = Pose(paused.Chain);
        var tip = paused.Chain.TipPosition;

        paused.Run.World.Clock.TimeScale = timeScale;
        // Only the paused strand is stepped here. The steady one waits, so both have the same
        // simulated time behind them when they go on together.
        paused.Run.Step(30);
        Assert.Equal(before, Pose(paused.Chain));
        Assert.Equal(tip, paused.Chain.TipPosition);

        // Time runs again: the strand carries on as if it had never stopped.
        paused.Run.World.Clock.TimeScale = 1f;
        for (int i = 0; i < 60; i++)
        {
            paused.Run.Step();
            steady.Run.Step();
            Assert.All(Pose(paused.Chain), p => Assert.True(MathEx.IsFinite(p.Position) && MathEx.IsFinite(p.Rotation) && MathEx.IsFinite(p.Scale), $"{p}"));
            float apart = Vector3.Distance(steady.Chain.TipPosition, paused.Chain.TipPosition);
            Assert.True(apart < 1e-3f, $"frame {i} after the pause: {apart} from the strand that never stopped");
        }
    }

    [Fact]
    public void A_broken_anchor_never_reaches_the_bones_and_the_strand_recovers_with_it()
    {
        using var s = new Strand(setup: c => { c.ReactionSpeed = 0.9f; c.Waving = false; });
        s.Run.Step(10);
        var before = Pose(s.Chain);
        s.Head.Position = new Vector3(float.NaN, 2f, 0f);
        s.Run.Step(3);
        // Local placement is compared because world positions take the NaN over from the head,
        // however sound the bones are.
        Assert.Equal(before, Pose(s.Chain));
        s.Head.Position = new Vector3(0.2f, 2f, 0f);
        s.Run.Step();
        // A loose strand that merely carried on would trail after the 0.2 jump. Being at rest
        // after one step shows that the simulation starts afresh from the mended head.
        Assert.True(Vector3.Distance(s.RestTip, s.Chain.TipPosition) < 1e-4f, "the strand should take its rest shape at the mended anchor");
    }

    [Fact]
    public void Stepping_allocates_nothing()
    {
        using var s = new Strand(setup: c => c.Waving = true);
        // These steps let one-time set-up happen before the count begins.
        s.Run.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // The head keeps moving, so the measured frames do the real work of a swinging strand.
            s.Head.Position += new Vector3(0.01f, 0, 0);
            s.Run.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
