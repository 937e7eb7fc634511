namespace Weightless.Engine;

/// <summary>
/// An engine layer that takes part in the frame (physics, UI events, animation, IK, audio).
/// Systems are created on first use through <see cref="World.GetSystem{T}"/> and called in
/// <see cref="Order"/> within each phase.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;

    /// <summary>
    /// Whether the system's phases still run while the world is paused. Systems that move the game
    /// on in game time (physics, animation) answer false and stand still with it; the rest (UI
    /// events, layout, sound, haptics) keep serving the pause menu.
    /// </summary>
    bool RunsWhilePaused => true;

    /// <summary>The world has just stopped (true) or started again (false), at the start of that frame.</summary>
    void PauseChanged(bool paused) { }

    /// <summary>After input is read, before the physics steps: pointer hit tests and routing.</summary>
    void EarlyUpdate() { }

    /// <summary>One fixed step, after every behaviour's physics-step update.</summary>
    void PhysicsStep(float step) { }

    /// <summary>After the per-frame updates, routines, timers and tweens: animation.</summary>
    void AfterUpdate() { }

    /// <summary>After the late per-frame updates: IK, procedural bones.</summary>
    void AfterLateUpdate() { }

    /// <summary>After deferred destroys, at the very end of the frame.</summary>
    void EndOfFrame() { }

    /// <summary>The scene is being replaced; forget whatever belonged to it.</summary>
    void OnSceneUnloaded() { }
}
