using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// The running game: the scene's objects, the frame loop and the services every component
/// reaches (clock, input, log, timers, tweens, preferences, resources, platform).
/// One world is current at a time; components and the static shortcuts use it.
/// </summary>
public sealed class World : IDisposable
{
    static World? s_current;

    readonly List<SceneObject> _roots = [];
    readonly List<IWorldSystem> _systems = [];
    readonly Dictionary<Type, IWorldSystem> _systemsByType = [];
    IWorldSystem[] _systemOrder = [];

    /// <param name="seed">The run's seed; unseeded runs take the clock.</param>
    public World(Preferences? preferences = null, int? seed = null)
    {
        Seed = seed ?? Environment.TickCount;
        Clock = new Clock();
        Log = new DebugLog();
        Log.BindFrameCounter(() => Clock.FrameCount);
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Timers = new TimerService(this);
        Tweens = new TweenService(this);
        Resources = new ResourceRegistry(Log);
        Platform = new PlatformInfo();
        Prefs = preferences ?? new Preferences(Path.Combine(Path.GetTempPath(), $"weightless-prefs-{Guid.NewGuid():N}.json"), Log.Warning);
        MakeCurrent();
    }

    /// <summary>The world that the static shortcuts and new objects use.</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("No world exists yet.");

    public static bool HasCurrent => s_current is not null;

    public Clock Clock { get; }
    public DebugLog Log { get; }
    public InputState Input { get; }
    public TimerService Timers { get; }
    public TweenService Tweens { get; }
    public ResourceRegistry Resources { get; }
    public PlatformInfo Platform { get; }
    public Preferences Prefs { get; set; }

    /// <summary>
    /// The seed of this run's randomness. Set it before the scene is built: generators made
    /// earlier keep the seed they were made with.
    /// </summary>
    public int Seed { get; set; }

    /// <summary>A generator for one independent stream of this run's randomness (pass a constant per user of randomness).</summary>
    public Random CreateRandom(int stream) => new(RandomSeed.Derive(Seed, stream));

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>Time spent in the last frame's game work (everything but drawing), in milliseconds.</summary>
    public double LastUpdateMilliseconds { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    internal List<Camera> Cameras { get; } = [];

    public void MakeCurrent() => s_current = this;

    /// <summary>The system of type <typeparamref name="T"/>, created on first request.</summary>
    public T GetSystem<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] T>() where T : class, IWorldSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = (T)Activator.CreateInstance(typeof(T), this)!;
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class, IWorldSystem
        => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(IWorldSystem system)
    {
        _systems.Add(system);
        _systemsByType[system.GetType()] = system;
        var order = _systems.ToArray();
        Array.Sort(order, static (a, b) => a.Order.CompareTo(b.Order));
        _systemOrder = order;
    }

    /// <summary>
    /// Whether the game is paused: from <see cref="Pause"/> until <see cref="Resume"/>. The frame after
    /// the request still runs, with every held pointer button released, so whatever the finger held
    /// lets go; from the next one on the world is <see cref="IsFrozen"/>.
    /// </summary>
    public bool IsPaused => _pauseWanted;

    /// <summary>
    /// This frame stands still: game time does not move, no physics step is taken, and only objects
    /// that run while paused (<see cref="SceneObject.RunsWhilePaused"/>) and systems that do
    /// (<see cref="IWorldSystem.RunsWhilePaused"/>) take part; timers, tweens and routines of
    /// everything else wait where they are. Real time, input, UI events and sound go on.
    /// </summary>
    public bool IsFrozen { get; private set; }

    bool _pauseWanted;
    bool _releaseDone;

    /// <summary>Asks for a pause; it starts at the next frame (see <see cref="IsPaused"/>). Asking again changes nothing.</summary>
    public void Pause()
    {
        if (_pauseWanted) return;
        _pauseWanted = true;
        _releaseDone = false;
    }

    /// <summary>Ends the pause from the next frame on; the game goes on exactly where it stopped. Buttons still held then are let go silently.</summary>
    public void Resume() => _pauseWanted = false;

    /// <summary>Runs one frame of <paramref name="wallSeconds"/> (ignored when a fixed frame time is set).</summary>
    public void Frame(float wallSeconds)
    {
        MakeCurrent();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        bool wasFrozen = IsFrozen;
        bool releaseFrame = _pauseWanted && !_releaseDone;
        if (releaseFrame) _releaseDone = true;
        bool frozen = IsFrozen = _pauseWanted && !releaseFrame;
        Clock.BeginFrame(wallSeconds, frozen);
        Input.ScreenSize = ScreenSize;
        Input.BeginFrame(paused: _pauseWanted);
        if (releaseFrame) Input.CancelHeldButtons();
        if (wasFrozen && !frozen) Input.ForgetHeldButtons();
        var systems = _systemOrder;
        if (frozen != wasFrozen)
            for (int i = 0; i < systems.Length; i++) Guard(systems[i], frozen ? 5 : 6);

        Lifecycle.RunStarts();
        while (Clock.TryTakePhysicsStep())
        {
            Clock.InPhysicsStep = true;
            Lifecycle.RunFixedUpdates();
            for (int i = 0; i < systems.Length; i++) Guard(systems[i], 1);
            Routines.AfterPhysicsStep();
            Clock.InPhysicsStep = false;
            Lifecycle.RunStarts();
        }

        for (int i = 0; i < systems.Length; i++) Guard(systems[i], 0);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.AfterUpdate();
        Timers.Tick();
        if (!frozen) Tweens.Tick();
        for (int i = 0; i < systems.Length; i++) Guard(systems[i], 2);
        Lifecycle.RunLateUpdates();
        for (int i = 0; i < systems.Length; i++) Guard(systems[i], 3);
        Lifecycle.FlushDestroys();
        for (int i = 0; i < systems.Length; i++) Guard(systems[i], 4);
        LastUpdateMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    void Guard(IWorldSystem s, int phase)
    {
        if (phase < 5 && IsFrozen && !s.RunsWhilePaused) return;
        try
        {
            switch (phase)
            {
                case 0: s.EarlyUpdate(); break;
                case 1: s.PhysicsStep(Clock.FixedDeltaTime); break;
                case 2: s.AfterUpdate(); break;
                case 3: s.AfterLateUpdate(); break;
                case 4: s.EndOfFrame(); break;
                default: s.PauseChanged(phase == 5); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, s, phase switch { 0 => "early update", 1 => "physics step", 2 => "after update", 3 => "after late update", 4 => "end of frame", _ => "pause change" });
        }
    }

    /// <summary>
    /// Replaces the scene: destroys every root not kept across loads (now, with their disable and
    /// destroy steps), then lets <paramref name="build"/> create the new one. Creation steps run as the
    /// objects are made; first-frame steps wait for the next frame, so they all follow every creation step.
    /// </summary>
    public void LoadScene(Action<World> build)
    {
        MakeCurrent();
        foreach (var root in _roots.ToArray())
            if (!root.KeptAcrossLoads) Lifecycle.DestroyNow(root);
        Lifecycle.FlushDestroys();
        foreach (var s in _systemOrder) s.OnSceneUnloaded();
        build(this);
    }

    /// <summary>
    /// Looks up ahead what copying a template and running its behaviours find by reflection, for
    /// every component type in the scene (inactive templates too), so the first copy of a level
    /// does not wait for it. Changes nothing in the scene; the lookups are kept for the process
    /// and shared by every world. Call while nothing else changes the scene (a worker that built it).
    /// </summary>
    public void PrepareComponentLookups()
    {
        foreach (var root in _roots) PrepareLookups(root);
    }

    static void PrepareLookups(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            TemplateCopier.Prepare(c);
            if (c is Behaviour b) Lifecycle.Prepare(b);
        }
        foreach (var child in o.Transform.Children) PrepareLookups(child.SceneObject);
    }

    /// <summary>The active object with this name, or the object at this path of names from a root ("UICamera/Canvas").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            foreach (var r in _roots)
            {
                var found = FindActiveByName(r, nameOrPath);
                if (found is not null) return found;
            }
            return null;
        }
        // A path: its first name may be any active object, the rest are its descendants.
        string head = nameOrPath[..slash], rest = nameOrPath[(slash + 1)..];
        foreach (var r in _roots)
        {
            var hit = FindPath(r, head, rest);
            if (hit is not null) return hit;
        }
        return null;
    }

    static SceneObject? FindPath(SceneObject node, string head, string rest)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.Name == head)
        {
            var t = node.Transform.Find(rest);
            if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
        }
        foreach (var c in node.Transform.Children)
        {
            var hit = FindPath(c.SceneObject, head, rest);
            if (hit is not null) return hit;
        }
        return null;
    }

    static SceneObject? FindActiveByName(SceneObject node, string name)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.Name == name) return node;
        foreach (var c in node.Transform.Children)
        {
            var f = FindActiveByName(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, depth first in hierarchy order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in _roots)
        {
            if (!r.ActiveInHierarchy) continue;
            var found = r.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on active objects (cleared first).</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        results.Clear();
        var scratch = new List<T>();
        foreach (var r in _roots)
        {
            if (!r.ActiveInHierarchy) continue;
            r.GetComponentsInChildren(scratch);
            results.AddRange(scratch);
        }
    }

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth, looked up afresh.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var cam in Cameras)
            {
                if (!cam.IsActiveAndEnabled || !cam.CompareTag(Tags.MainCamera)) continue;
                if (best is null || cam.Depth < best.Depth) best = cam;
            }
            return best;
        }
    }

    public Vector2 ScreenSize => new(Platform.ScreenWidth, Platform.ScreenHeight);

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public void Dispose()
    {
        foreach (var root in _roots.ToArray()) Lifecycle.DestroyNow(root);
        Lifecycle.FlushDestroys();
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        Log.Dispose();
        if (s_current == this) s_current = null;
    }
}
