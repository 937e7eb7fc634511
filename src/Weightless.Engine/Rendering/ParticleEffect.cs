using System.Numerics;

namespace Weightless.Engine;

public enum ParticleSpace { Local, World }

public enum ParticleShape
{
    /// <summary>From a point (or a ball of <see cref="ParticleEffect.ShapeRadius"/>) in every direction.</summary>
    Sphere,
    /// <summary>Along the effect's +Z, spread by <see cref="ParticleEffect.ConeAngle"/> degrees.</summary>
    Cone,
}

/// <summary>A burst of <see cref="Count"/> particles <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle. Position and velocity are in the effect's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color Color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// A particle effect: emission by rate and bursts, lifetime, speed, size and colour over life,
/// gravity, world or local simulation space, and child effects that follow Play/Stop/Pause/Clear.
/// The simulation runs here, headless and deterministic for a given run seed (<see cref="World.Seed"/>) and
/// <see cref="Seed"/>; the renderer only draws <see cref="Particles"/> as camera-facing quads.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    static readonly Vector3 s_gravity = new(0f, -9.81f, 0f);

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 2f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    public int MaxParticles = 256;

    public float StartLifetimeMin = 1f;
    public float StartLifetimeMax = 1f;
    public float StartSpeedMin = 1f;
    public float StartSpeedMax = 1f;
    public float StartSizeMin = 0.1f;
    public float StartSizeMax = 0.1f;
    public Color StartColor = Color.White;

    /// <summary>Size at the end of life as a multiple of the start size (linear in between).</summary>
    public float EndSizeFactor = 1f;

    /// <summary>Multiplies the start colour at the end of life (linear from white).</summary>
    public Color EndColor = Color.White;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts = [];

    /// <summary>Multiple of the world's gravity (9.81 down) applied to every particle.</summary>
    public float GravityModifier;

    public ParticleSpace SimulationSpace = ParticleSpace.Local;

    /// <summary>
    /// Whether the effect's world scale also scales its particles' sizes. The positions, speeds and
    /// gravity of a local-space effect follow its transform already, so with this set a scaled copy
    /// looks the same as the original, only smaller or larger.
    /// </summary>
    public bool ScaleSizes;
    public ParticleShape Shape = ParticleShape.Sphere;
    public float ShapeRadius;
    public float ConeAngle = 25f;

    /// <summary>Mixed with the run's seed (<see cref="World.Seed"/>): two effects with the same seed emit alike.</summary>
    public int Seed;

    [NotCopied] Particle[]? _particles;
    [NotCopied] int _count;
    [NotCopied] bool _playing;
    [NotCopied] bool _paused;
    [NotCopied] bool _emitting;
    [NotCopied] float _cycleTime;
    [NotCopied] float _emitDebt;
    [NotCopied] Random? _random;
    [NotCopied] List<ParticleEffect>? _familyScratch;

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;

    /// <summary>Playing and making new particles: false from <see cref="Stop"/> on, while the last ones still live out.</summary>
    public bool IsEmitting => _playing && _emitting && !_paused;

    /// <summary>Still emitting or showing particles.</summary>
    public bool IsAlive => (_playing && _emitting) || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, in simulation space (see <see cref="SimulationSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles is null ? default : _particles.AsSpan(0, _count);

    protected override void Awake()
    {
        if (PlayOnAwake) PlaySelf();
    }

    // The buffers would otherwise be made at the first emission, in the middle of play when a script
    // first plays the effect; made here, they come with the level's first frame. Not in the creation
    // step: builders set the size and the seed after adding the component to a live object.
    protected override void Start()
    {
        int max = Math.Max(1, MaxParticles);
        if (_particles is null || _particles.Length < max) Array.Resize(ref _particles, max);
        _random ??= new Random(MixSeed());
        _familyScratch ??= [];
        SceneObject.GetComponentsInChildren(_familyScratch, includeInactive: true); // sizes the list Play and Stop fill
    }

    public void Play(bool withChildren = true)
    {
        foreach (var e in Family(withChildren)) e.PlaySelf();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var e in Family(withChildren))
        {
            e._emitting = false;
            e._paused = false;
            if (clear) e.ClearSelf();
            if (e._count == 0) e._playing = false;
        }
    }

    /// <summary>Freezes emission and motion until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var e in Family(withChildren))
            if (e._playing) e._paused = true;
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var e in Family(withChildren)) e.ClearSelf();
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/> (the per-frame update does this with the frame time).</summary>
    public void Simulate(float seconds)
    {
        if (!_playing || _paused || seconds <= 0f) return;
        if (_emitting) EmitOver(seconds);
        Integrate(seconds);
        if (!_emitting && _count == 0) _playing = false;
    }

    protected override void Update() => Simulate(World.Clock.FrameDeltaTime);

    void PlaySelf()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        // A burst at time 0 fires on play, not a frame later.
        FireBursts(-1f, 0f);
    }

    void ClearSelf()
    {
        _count = 0;
        if (!_emitting) _playing = false;
    }

    void EmitOver(float seconds)
    {
        float duration = MathF.Max(1e-3f, Duration);
        float from = _cycleTime;
        float to = from + seconds;
        _emitDebt += EmissionRate * (Looping ? seconds : MathF.Max(0f, MathF.Min(to, duration) - from));
        int whole = (int)_emitDebt;
        _emitDebt -= whole;
        for (int i = 0; i < whole; i++) Spawn();

        while (true)
        {
            FireBursts(from, MathF.Min(to, duration));
            if (to < duration) break;
            if (!Looping)
            {
                _emitting = false;
                to = duration;
                break;
            }
            to -= duration;
            from = -1f; // the next cycle's bursts at time 0 fire too
        }
        _cycleTime = to;
    }

    // Bursts whose time lies in (from, to].
    void FireBursts(float from, float to)
    {
        for (int i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time > from && b.Time <= to)
                for (int k = 0; k < b.Count; k++) Spawn();
        }
    }

    void Integrate(float dt)
    {
        var particles = _particles;
        if (particles is null) return;
        float sizeScale = SizeScale;
        var gravity = s_gravity * GravityModifier;
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation)); // gravity is a world force
        int i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * t) * sizeScale;
            p.Color = StartColor * Color.Lerp(Color.White, EndColor, t);
            i++;
        }
    }

    void Spawn()
    {
        int max = Math.Max(1, MaxParticles);
        _particles ??= new Particle[max];
        if (_particles.Length < max) Array.Resize(ref _particles, max);
        if (_count >= max) return;
        var rng = _random ??= new Random(MixSeed());

        Vector3 direction, offset;
        if (Shape == ParticleShape.Cone)
        {
            float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathEx.Deg2Rad);
            var disc = RandomInDisc(rng);
            direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
            offset = new Vector3(disc.X, disc.Y, 0f) * ShapeRadius;
        }
        else
        {
            direction = RandomOnSphere(rng);
            offset = direction * (ShapeRadius * MathF.Cbrt(rng.NextSingle()));
        }

        var p = new Particle
        {
            Lifetime = Range(rng, StartLifetimeMin, StartLifetimeMax),
            StartSize = Range(rng, StartSizeMin, StartSizeMax),
            Color = StartColor,
        };
        p.Size = p.StartSize * SizeScale;
        float speed = Range(rng, StartSpeedMin, StartSpeedMax);
        if (SimulationSpace == ParticleSpace.World)
        {
            var t = Transform;
            p.Position = t.TransformPoint(offset);
            p.Velocity = Vector3.Transform(direction, t.Rotation) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = direction * speed;
        }
        if (p.Lifetime > 0f) _particles[_count++] = p;
    }

    /// <summary>The factor on particle sizes: the mean of the world scale's axes with <see cref="ScaleSizes"/>, else 1.</summary>
    float SizeScale
    {
        get
        {
            if (!ScaleSizes) return 1f;
            var s = Transform.LossyScale;
            return MathF.Abs(s.X + s.Y + s.Z) / 3f;
        }
    }

    int MixSeed()
    {
        // FNV-1a of the name keeps sibling effects apart without depending on creation order.
        uint h = 2166136261;
        foreach (char c in Name) h = (h ^ c) * 16777619;
        return RandomSeed.Derive(World.Seed, unchecked((int)h ^ Seed));
    }

    static float Range(Random rng, float min, float max) => max <= min ? min : min + (max - min) * rng.NextSingle();

    static Vector2 RandomInDisc(Random rng)
    {
        float a = rng.NextSingle() * MathF.Tau, r = MathF.Sqrt(rng.NextSingle());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    static Vector3 RandomOnSphere(Random rng)
    {
        float z = rng.NextSingle() * 2f - 1f, a = rng.NextSingle() * MathF.Tau, r = MathF.Sqrt(1f - z * z);
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    List<ParticleEffect> Family(bool withChildren)
    {
        var list = _familyScratch ??= [];
        if (withChildren && !IsDestroyed) SceneObject.GetComponentsInChildren(list, includeInactive: true);
        else
        {
            list.Clear();
            list.Add(this);
        }
        return list;
    }
}
