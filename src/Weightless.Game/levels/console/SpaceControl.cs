using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Console;

/// <summary>
/// The craft of the console level: it flies along its right axis on its own, the two levers
/// steer it across, and when it reaches the target's depth the run is judged once.
/// </summary>
public sealed class SpaceControl : Behaviour
{
    static readonly Color AimLinedUp = new(1f, 0.922f, 0.016f, 1f);
    static readonly Color TargetLinedUp = new(0f, 1f, 0f, 1f);
    static readonly Color AimOff = new(1f, 1f, 1f, 1f);
    static readonly Color TargetOff = new(1f, 0f, 0f, 1f);

    public SpaceJoyControl? spaceJoyControlH;
    public SpaceJoyControl? spaceJoyControlV;
    public Transform? targetTran;
    public float radis = 1f;
    public bool isOpen;
    public SceneObject? effect;
    public Action<int>? finshCallBack;
    public SpriteRenderer? targetSpriteRenderer;
    public SpriteRenderer? aimSpriteRenderer;

    /// <summary>The target's picture in each state, a second cue beside its green or red: a whole ring with a tick, a broken ring.</summary>
    public Sprite? targetLinedUpSprite;
    public Sprite? targetOffSprite;

    /// <summary>x: speed along up, y: speed along forward, z: speed along right.</summary>
    public Vector3 moveDir;
    public float forwardSpeed = 2f;

    bool _isPass;
    int status;

    /// <summary>The run has been judged.</summary>
    public bool IsJudged => _isPass;

    protected override void Start()
    {
        if (spaceJoyControlH is not null) spaceJoyControlH.onSlide += OnJoyH;
        if (spaceJoyControlV is not null) spaceJoyControlV.onSlide += OnJoyV;
        _isPass = false;
    }

    void OnJoyH(float value) => moveDir.Y = -value;

    void OnJoyV(float value) => moveDir.X = -value;

    protected override void Update()
    {
        if (!isOpen || _isPass) return;
        moveDir.Z = forwardSpeed;
        var t = Transform;
        var velocity = t.Up * moveDir.X + t.Forward * moveDir.Y + t.Right * moveDir.Z;
        t.Position += velocity * Time.DeltaTime;
        if (targetSpriteRenderer is not null && aimSpriteRenderer is not null)
            CheakArea(targetSpriteRenderer, aimSpriteRenderer);

        if (targetTran is null || targetTran.LocalPosition.X > t.LocalPosition.X) return;
        _isPass = true;
        if (Vector3.Distance(targetTran.Position, t.Position) <= radis)
        {
            VibratorManager.Trigger(1);
            Pass();
        }
        else
        {
            VibratorManager.Trigger(3);
            Fail();
        }
    }

    /// <summary>Colours the sprites (and shapes the target) by the sideways miss seen along the aim; writes them only on a change.</summary>
    bool CheakArea(SpriteRenderer target, SpriteRenderer aim)
    {
        var aimT = aim.Transform;
        var offset = MathEx.ProjectOnPlane(target.Transform.Position - aimT.Position, -aimT.Forward);
        if (offset.Length() <= radis)
        {
            if (status == 1) return true;
            aim.Color = AimLinedUp;
            target.Color = TargetLinedUp;
            if (targetLinedUpSprite is not null) target.Sprite = targetLinedUpSprite;
            status = 1;
            return true;
        }
        if (status == -1) return false;
        aim.Color = AimOff;
        target.Color = TargetOff;
        if (targetOffSprite is not null) target.Sprite = targetOffSprite;
        status = -1;
        return false;
    }

    /// <summary>True while the aim is lined up with the target (the last colour state).</summary>
    public bool IsLinedUp => status == 1;

    void Pass() => this.After(1f, () => finshCallBack?.Invoke(1));

    void Fail()
    {
        Transform.TweenShakePosition(2f, Vector3.One, vibrato: 10f, randomness: 90f, snapping: false, fadeOut: true)
            .SetLoops(-1, LoopType.Yoyo);
        effect?.SetActive(true);
        Camera.Main?.Transform.TweenShakeRotation(2f, new Vector3(0f, 1f, 0f), vibrato: 4f, randomness: 90f, fadeOut: true);
        this.After(2f, () => finshCallBack?.Invoke(-1));
    }
}
