/*
 * Exercises a hair-like bone chain simulation by stepping a headless world frame by frame and
 * comparing the simulated tip with where a rigid strand's tip would be. Each test builds its own
 * Strand, whose setup callback tunes the animator, then moves the head, steps the runner and reads
 * the tip or bone positions. The rest tip is captured before the first step, so it describes the
 * undisturbed shape. Tolerances are in world units, and the strand is only about 0.3 long.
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
        public readonly Vector3 RestTipLocal;

        /// <summary>
        /// The setup callback runs after the defaults, so a test can override them, and before the
        /// rest tip is taken. Nothing has been stepped yet at that point.
        /// </summary>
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
                // The first bone is offset from the head; the other four hang 0.06 down and 0.01
                // forward of their parent, which fixes the rest length that LongestStretch divides
                // by.
                bones[i].LocalPosition = i == 0 ? new Vector3(0.05f, 0.1f, 0) : new Vector3(0, -0.06f, 0.01f);
                parent = bones[i];
            }
            Chain = Head.SceneObject.AddComponent<BoneChainAnimator>();
            Chain.Bones = bones;
            Chain.TipOffset = new Vector3(0, -0.06f, 0);
            Chain.Curving = default;
            setup?.Invoke(Chain);
            RestTipLocal = Head.InverseTransformPoint(bones[^1].TransformPoint(Chain.TipOffset));
        }

        /// <summary>
        /// Carries the recorded tip along with the head's present position and rotation, which
        /// gives the tip of a perfectly stiff strand.
        /// </summary>
        public Vector3 RestTip => Head.TransformPoint(RestTipLocal);

        public float LongestStretch()
        {
            // A ratio to rest length, where 1 means unstretched. A rest segment is sqrt(0.06² +
            // 0.01²) = 0.06 · sqrt(1 + 1/36), about 0.0608. The loop starts at 1 because the
            // head-to-first-bone offset has a different length.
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
        // Waving is off because a swaying strand would not come to rest within the 0.001 checked
        // below.
        using var s = new Strand(setup: c => { c.ReactionSpeed = 0.9f; c.Waving = false; });
        s.Run.Step();
        float maxLag = 0f;
        // Over 30 frames the head travels 0.9 along X and 0.3 along Z while turning from 0 to 87
        // degrees, so both movement and rotation have to be followed.
        for (int i = 0; i < 30; i++)
        {
            s.Head.Position += new Vector3(0.03f, 0f, 0.01f);
            s.Head.Rotation = MathEx.Euler(0f, i * 3f, 0f);
            s.Run.Step();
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
        // With a reaction speed of 0 a single step after a sudden jump and turn must already put
        // the tip in place, with no lag left to settle.
        using var s = new Strand(setup: c => c.ReactionSpeed = 0f);
        s.Run.Step();
        s.Head.Position += new Vector3(0.5f, 0.2f, 0f);
        s.Head.Rotation = MathEx.Euler(20f, 40f, 0f);
        s.Run.Step();
        Assert.True(Vector3.Distance(s.RestTip, s.Chain.TipPosition) < 1e-4f);
    }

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
        // For a maximum of 0.375 the longest segment may reach 1.375 times its rest length, and it
        // must also pass 1.1875. The lower bound shows that the shaking really reaches the limit's
        // range; it is skipped for 0, where no stretch is allowed.
        Assert.True(longest <= 1f + maxStretching + 1e-3f, $"stretched to {longest}");
        if (maxStretching > 0f) Assert.True(longest > 1f + maxStretching * 0.5f, $"the shaking should stretch the strand, got {longest}");
    }

    [Fact]
    public void Curving_bends_the_strand_normalised_and_a_zero_quaternion_does_not()
    {
        // Builds a fresh strand for each value, so no bend carries over. Zero reaction speed
        // brings the tip to its final place in one step.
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

        // This quaternion has a length of about 1.71, so it gives the same tip as its normalised
        // form only if the animator normalises it.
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
            // The head never moves here, so a tip that shifts during the 40 later frames is moved
            // by waving alone.
            s.Run.Step(30);
            var a = s.Chain.TipPosition;
            s.Run.Step(40);
            float moved = Vector3.Distance(a, s.Chain.TipPosition);
            if (waving) Assert.True(moved > 0.005f, $"waving strand moved {moved}");
            else Assert.True(moved < 1e-4f, $"still strand moved {moved}");
        }
    }

    [Fact]
    public void Stepping_allocates_nothing()
    {
        using var s = new Strand(setup: c => c.Waving = true);
        // These steps let first-use allocations happen before the counter is read. The counter
        // covers only the current thread, so tests running on other threads do not disturb it.
        s.Run.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            s.Head.Position += new Vector3(0.01f, 0, 0);
            s.Run.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
