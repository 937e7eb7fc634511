/*
 * Steps a headless world through whole frames and checks how particle effects emit, move, pause,
 * end and allocate. The tests build their effects through Effect, which configures an inactive
 * object and then activates it, so an effect that plays on awake starts with its final settings.
 * Frame times and rates are picked so that expected counts can be worked out by hand: at 0.1 s
 * frames, a rate of 10 gives one particle a frame. Assertions made before the first Step see what
 * activation alone did.
 */
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>
    /// Builds one effect that emits nothing and whose particles live exactly 1 s, then lets setup
    /// override that. A test therefore sees only the particles it asked for, and needs to state
    /// only the values it cares about.
    /// </summary>
    static ParticleEffect Effect(HeadlessRunner runner, string name = "fx", Action<ParticleEffect>? setup = null, SceneObject? parent = null)
    {
        var o = new SceneObject(runner.World, name);
        if (parent is not null) o.Transform.SetParent(parent.Transform, false);
        o.SetActive(false); // configure before the creation step, as a template is
        var fx = o.AddComponent<ParticleEffect>();
        fx.EmissionRate = 0f;
        fx.StartLifetimeMin = fx.StartLifetimeMax = 1f;
        setup?.Invoke(fx);
        // Activation comes after setup because a burst at time 0 fires here, before this method
        // returns: the rate test counts 5 particles without having stepped a frame.
        o.SetActive(true);
        return fx;
    }

    [Fact]
    public void An_effect_live_since_its_level_began_plays_for_the_first_time_without_allocating()
    {
        using var runner = new HeadlessRunner();
        var parent = new SceneObject(runner.World, "foam");
        var fx = Effect(runner, parent: parent, setup: f =>
        {
            f.PlayOnAwake = false;
            f.MaxParticles = 24;
            f.EmissionRate = 30f;
            f.Bursts.Add(new ParticleBurst(0f, 6));
        });
        // The child has no rate and no bursts, so it emits nothing; it is there so that Play and
        // Stop have a child effect to reach inside the measured stretch.
        Effect(runner, "bubble", f => f.PlayOnAwake = false, parent: fx.SceneObject);
        runner.Step(2); // the level's first frames

        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Play(); // it and its child
        // 30 frames are 0.5 s, so about 15 particles come from the rate on top of the burst of 6.
        // That stays under the cap of 24 and within the 1 s lifetime, so nothing is dropped or
        // dies.
        runner.Step(30);
        fx.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // More than the burst's 6 shows that the rate emitted as well; without this, an effect
        // that did nothing would also pass the zero-allocation check.
        Assert.True(fx.ParticleCount > 6);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Rate_and_bursts_emit_the_expected_counts_and_particles_die_at_their_lifetime()
    {
        using var runner = new HeadlessRunner(frameTime: 0.1f);
        var fx = Effect(runner, setup: f =>
        {
            f.EmissionRate = 10f;
            // Longer than the whole test, so the effect does not loop round and fire its bursts a
            // second time.
            f.Duration = 10f;
            f.Bursts.Add(new ParticleBurst(0f, 5));
            f.Bursts.Add(new ParticleBurst(0.45f, 7));
            // Like the burst time of 0.45, this falls between two 0.1 s frames, so rounding in the
            // summed time cannot move a birth or a death to a neighbouring frame.
            f.StartLifetimeMin = f.StartLifetimeMax = 0.95f;
        });
        Assert.Equal(5, fx.ParticleCount); // the burst at 0 fires on play
        runner.Step(5);                    // 0.5 s: 5 from the rate, 7 from the second burst
        Assert.Equal(17, fx.ParticleCount);
        runner.Step(5);                    // 1.0 s: the opening burst and the first rate particle are 1.0 s old: gone
        // Of the ten rate particles nine remain, and the second burst's seven are only about half
        // a second old.
        Assert.Equal(9 + 7, fx.ParticleCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
    }

    [Fact]
    public void A_seeded_effect_repeats_exactly_and_another_seed_does_not()
    {
        // Each call makes a new runner, so the seed is the only thing that differs between runs.
        // The speed range and the shape radius give the random numbers something to change in the
        // positions.
        Vector3[] Run(int seed)
        {
            using var runner = new HeadlessRunner(seed: seed);
            var fx = Effect(runner, setup: f =>
            {
                f.EmissionRate = 30f;
                f.StartSpeedMin = 1f;
                f.StartSpeedMax = 3f;
                f.ShapeRadius = 0.5f;
            });
            runner.Step(20);
            return fx.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var a = Run(7);
        // Two empty runs would also compare equal, so there must be particles before the repeat
        // check means anything.
        Assert.NotEmpty(a);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void Speed_size_colour_over_life_and_gravity_shape_the_motion()
    {
        using var runner = new HeadlessRunner(frameTime: 0.1f);
        var fx = Effect(runner, setup: f =>
        {
            f.Shape = ParticleShape.Cone;
            // With no spread the particle leaves straight along +Z, which makes its distance
            // exact: 2 units a second for 1 s is 2.
            f.ConeAngle = 0f;
            f.StartSpeedMin = f.StartSpeedMax = 2f;
            f.StartSizeMin = f.StartSizeMax = 1f;
            f.EndSizeFactor = 0f;
            f.StartColor = new Color(1f, 0.5f, 0f, 1f);
            f.EndColor = new Color(1f, 1f, 1f, 0f);
            f.GravityModifier = 1f;
            f.StartLifetimeMin = f.StartLifetimeMax = 2f;
            f.Bursts.Add(new ParticleBurst(0f, 1));
        });
        runner.Step(10); // 1 s of a 2 s life
        var p = fx.Particles[0];
        Assert.Equal(0.5f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        // Green separates multiplying from blending: a blend from 0.5 to 1 would read 0.75 at half
        // life, while the start green of 0.5 times an end value of 1 stays 0.5.
        Assert.Equal(0.5f, p.Color.G, 3);
        Assert.Equal(2f, p.Position.Z, 3);                       // along the effect's +Z
        // Exact free fall for 1 s is 4.905, but 0.1 s steps give about 4.41 or 5.40 depending on
        // whether position or velocity is advanced first. The bound accepts either; the velocity
        // below is checked closely.
        Assert.True(p.Position.Y < -4f, $"gravity pulled it to {p.Position.Y}");
        Assert.Equal(-9.81f, p.Velocity.Y, 2);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_effect_moves_local_ones_follow()
    {
        using var runner = new HeadlessRunner();
        // One particle with no speed of its own, so a change of position can only come from the
        // simulation space.
        void Burst(ParticleEffect f) { f.Bursts.Add(new ParticleBurst(0f, 1)); f.StartSpeedMin = f.StartSpeedMax = 0f; }
        var world = Effect(runner, "world", f => { Burst(f); f.SimulationSpace = ParticleSpace.World; });
        var local = Effect(runner, "local", f => { Burst(f); f.SimulationSpace = ParticleSpace.Local; });
        world.Transform.Position = local.Transform.Position = new Vector3(5f, 0f, 0f);
        runner.Step();
        // Both were emitted at the origin, before the move.
        Assert.Equal(Vector3.Zero, world.Particles[0].Position); // stays in the world where it was born
        Assert.Equal(Vector3.Zero, local.Particles[0].Position); // relative to the effect: drawn at the effect, so it moved along
        // Emit adds the particle at once, without a step, and at the effect's present position; it
        // follows the older one in Particles.
        world.Emit(1);
        Assert.Equal(new Vector3(5f, 0f, 0f), world.Particles[1].Position);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.25f)]
    public void A_scaled_effect_scales_its_particle_sizes_only_when_asked(bool scaleSizes, float expected)
    {
        using var runner = new HeadlessRunner(frameTime: 0.1f);
        var holder = new SceneObject(runner.World, "holder");
        holder.Transform.LocalScale = new Vector3(0.5f);
        var fx = Effect(runner, parent: holder, setup: f =>
        {
            f.ScaleSizes = scaleSizes;
            f.Transform.LocalScale = new Vector3(0.5f); // a quarter of its size in the world
            f.StartSizeMin = f.StartSizeMax = 1f;
            // Size grows from 1 to 3 times the start over the life, so half way the factor is 2: 1
            // becomes 2 unscaled, and 0.25 becomes 0.5 scaled.
            f.EndSizeFactor = 3f;
            f.StartLifetimeMin = f.StartLifetimeMax = 2f;
            f.Bursts.Add(new ParticleBurst(0f, 1));
        });
        Assert.Equal(expected, fx.Particles[0].Size, 3); // from its birth
        runner.Step(10); // half its life: twice its start size
        Assert.Equal(2f * expected, fx.Particles[0].Size, 3);
    }

    [Fact]
    public void Play_stop_pause_and_clear_act_on_child_effects_too()
    {
        using var runner = new HeadlessRunner(frameTime: 0.1f);
        var parent = Effect(runner, "parent", f => { f.EmissionRate = 10f; f.PlayOnAwake = false; });
        var child = Effect(runner, "child", f => { f.EmissionRate = 10f; f.PlayOnAwake = false; }, parent.SceneObject);
        Assert.False(parent.IsPlaying || child.IsPlaying);

        parent.Play();
        runner.Step(3);
        Assert.True(child.IsPlaying);
        // Nothing called Play on the child itself; one particle a frame for three frames shows
        // that it was started through its parent.
        Assert.Equal(3, child.ParticleCount);

        parent.Pause();
        float age = child.Particles[0].Age;
        runner.Step(3);
        Assert.True(child.IsPaused);
        Assert.Equal(3, child.ParticleCount);
        Assert.Equal(age, child.Particles[0].Age); // frozen

        parent.Play(); // resumes
        runner.Step();
        // Just one more than before the pause: the three paused frames are not caught up.
        Assert.Equal(4, child.ParticleCount);

        parent.Stop(); // stops emitting; live particles finish
        runner.Step(2);
        Assert.Equal(4, child.ParticleCount);
        Assert.True(child.IsAlive);
        // With the two frames above this makes 1.2 s since Stop, longer than the 1 s lifetime, so
        // even the youngest particle is gone.
        runner.Step(10);
        Assert.False(child.IsAlive);

        parent.Play();
        runner.Step(2);
        parent.Clear(withChildren: false);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(2, child.ParticleCount);
    }

    [Fact]
    public void A_non_looping_effect_ends_after_its_duration()
    {
        using var runner = new HeadlessRunner(frameTime: 0.1f);
        var fx = Effect(runner, setup: f =>
        {
            f.Looping = false;
            f.Duration = 0.5f;
            f.EmissionRate = 10f;
            f.StartLifetimeMin = f.StartLifetimeMax = 0.3f;
        });
        // Emission ends at 0.5 s and the last particle at about 0.8 s; 20 frames are 2 s, well
        // past both.
        runner.Step(20);
        Assert.False(fx.IsAlive);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Max_particles_caps_the_pool_and_steady_simulation_allocates_nothing()
    {
        using var runner = new HeadlessRunner();
        // 10000 a second is about 167 a frame, so the cap of 50 is reached in the first frame and
        // keeps holding emission back.
        var fx = Effect(runner, setup: f => { f.EmissionRate = 10000f; f.MaxParticles = 50; });
        runner.Step(5);
        Assert.Equal(50, fx.ParticleCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 100 steps are about 1.67 s, longer than a lifetime, so the measurement includes
        // particles dying and being replaced. Calling Simulate directly keeps the rest of the
        // frame out of it.
        for (int i = 0; i < 100; i++) fx.Simulate(1f / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
