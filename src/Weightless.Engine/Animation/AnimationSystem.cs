namespace Weightless.Engine;

/// <summary>
/// Ticks the animation layer in frame order: IK rigs return to rest before the per-frame updates;
/// animators sample after the updates, routines, timers and tweens; IK solves after the late
/// updates, then bone chains follow the solved bodies.
/// </summary>
public sealed class AnimationSystem(World world) : IWorldSystem
{
    readonly List<Animator> _animators = [];
    readonly List<FullBodyBipedIK> _rigs = [];
    readonly List<BoneChainAnimator> _chains = [];

    public int Order => 100;

    /// <summary>Poses stay exactly as they are while the world is paused: no rest pose, no solve, no chain step.</summary>
    public bool RunsWhilePaused => false;

    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(FullBodyBipedIK ik) => _rigs.Add(ik);
    internal void Remove(FullBodyBipedIK ik) => _rigs.Remove(ik);
    internal void Add(BoneChainAnimator c) => _chains.Add(c);
    internal void Remove(BoneChainAnimator c) => _chains.Remove(c);

    public void EarlyUpdate()
    {
        for (int i = 0; i < _rigs.Count; i++) Guard(_rigs[i], "IK rest pose", static (r, _) => r.RestorePose());
    }

    public void AfterUpdate()
    {
        float dt = world.Clock.DeltaTime;
        for (int i = 0; i < _animators.Count; i++) Guard(_animators[i], dt, static (a, d) => a.Tick(d));
    }

    public void AfterLateUpdate()
    {
        for (int i = 0; i < _rigs.Count; i++) Guard(_rigs[i], "IK solve", static (r, _) => r.Solve());
        float dt = world.Clock.DeltaTime, time = world.Clock.Time;
        for (int i = 0; i < _chains.Count; i++)
        {
            var chain = _chains[i];
            try
            {
                chain.Tick(dt, time);
            }
            catch (Exception ex)
            {
                world.Log.Exception(ex, chain, "bone chain");
            }
        }
    }

    void Guard<T, TArg>(T component, TArg arg, Action<T, TArg> step) where T : Component
    {
        try
        {
            step(component, arg);
        }
        catch (Exception ex)
        {
            world.Log.Exception(ex, component, typeof(T).Name);
        }
    }
}
