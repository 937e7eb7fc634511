using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Weightless.Engine;

/// <summary>
/// A component with an enabled switch and the lifecycle steps: <see cref="Awake"/> when its object
/// first becomes active, <see cref="OnEnable"/>/<see cref="OnDisable"/>, <see cref="Start"/> before
/// its first per-frame update, then <see cref="Update"/>, <see cref="LateUpdate"/> and
/// <see cref="FixedUpdate"/> — each called only when the derived class overrides it — and
/// <see cref="OnDestroy"/> at the end of the frame in which it was destroyed.
/// </summary>
// The lifecycle looks up which per-frame steps a behaviour type overrides.
[DynamicallyAccessedMembers(Lifecycle.BehaviourMembers)]
public abstract class Behaviour : Component
{
    bool _enabled = true;

    // Runtime state; a copy of a template starts fresh.
    [NotCopied] internal bool Awoken;
    [NotCopied] internal bool Started;
    [NotCopied] internal bool StartQueued;
    [NotCopied] internal bool Live; // awake, enabled and on an active object
    [NotCopied] internal int UpdateSlot = -1;
    [NotCopied] internal int LateUpdateSlot = -1;
    [NotCopied] internal int FixedUpdateSlot = -1;

    /// <summary>Enabled behaviours on active objects get their updates.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            World.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the scene.</summary>
    public bool IsActiveAndEnabled => Live && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The lifecycle calls the steps through these, so overrides everywhere are plain `protected override`.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>
    /// Runs <paramref name="routine"/> step-wise: it resumes after each <c>yield return</c> of
    /// <c>null</c> (next frame), <see cref="Wait.Seconds"/> (game time), <see cref="Wait.PhysicsStep"/>,
    /// a nested <see cref="IEnumerator"/> or another <see cref="Routine"/>. It stops when this
    /// object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            World.Log.Warning($"Routine not started on inactive or destroyed {this}");
            return Routine.Finished;
        }
        return World.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (!IsDestroyed) World.Routines.StopAll(this);
    }
}
