using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// The bag: its left half, right half and zipper animate only while it plays, and once it has
/// played for <see cref="targetTime"/> seconds in all (the left half's clip length) it raises
/// <see cref="finshEvent"/>.
/// </summary>
public sealed class SleepingBag : Behaviour
{
    public Animator? leftAnimator;
    public Animator? rightAnimator;
    public Animator? zipperAnimator;
    public float timer;
    bool _isPlaying;
    public float targetTime;
    public Action? finshEvent;

    public bool IsPlaying => _isPlaying;

    protected override void Awake()
    {
        SetSpeed(0f);
        timer = 0f;
        _isPlaying = false;
        targetTime = leftAnimator is null ? 0f : leftAnimator.GetCurrentAnimatorStateInfo(0).Length;
    }

    public void Play()
    {
        if (_isPlaying) return;
        SetSpeed(1f);
        _isPlaying = true;
    }

    public void Stop()
    {
        if (!_isPlaying) return;
        SetSpeed(0f);
        _isPlaying = false;
    }

    protected override void Update()
    {
        if (!_isPlaying) return;
        timer += Time.DeltaTime;
        if (timer < targetTime) return;
        _isPlaying = false;
        finshEvent?.Invoke();
        timer = 0f;
    }

    void SetSpeed(float speed)
    {
        if (leftAnimator is not null) leftAnimator.Speed = speed;
        if (rightAnimator is not null) rightAnimator.Speed = speed;
        if (zipperAnimator is not null) zipperAnimator.Speed = speed;
    }
}
