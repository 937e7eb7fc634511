using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// A limb handle: the target of one effector of the astronaut's full-body IK rig. Until first
/// grabbed it rides on its bone; once grabbed the effector pulls with full weight, so the limb
/// follows the handle, which moves in the plane of constant world z through its spot. As soon as
/// the handle comes within the spot's radius it glides onto the spot, the limb stays posed there
/// and <see cref="finshCallBack"/> hears of it.
/// </summary>
public sealed class DragBodyLimb : Behaviour
{
    public const float ArriveSeconds = 0.4f;
    const float RayLength = 500f;

    Transform? _targetBone;
    internal TargetIKPoint? targetIkPoint;
    IKEffector? ikEffector;
    public DragSpriteIcon? dragSpriteIcon;
    internal FullBodyBipedEffector ikEffectorKind;
    public Action<DragBodyLimb>? finshCallBack;
    bool _isDraged;
    bool _isCanDrag;
    Collider? _collider;
    public Camera? camera;
    public bool isOK;
    RaycastHit hit;
    bool isDrag;
    Vector3 offset;
    float z;

    [NotCopied] Action? _arrived;

    public TargetIKPoint? getTargetIkPoint => targetIkPoint;

    /// <summary>The effector kind this handle drives (set where the level is built).</summary>
    public FullBodyBipedEffector IkEffectorKind
    {
        get => ikEffectorKind;
        set => ikEffectorKind = value;
    }

    /// <summary>Open for input.</summary>
    public bool IsCanDrag => _isCanDrag;

    /// <summary>Grabbed at least once: it no longer rides on the bone.</summary>
    public bool IsDraged => _isDraged;

    /// <summary>A drag is in progress.</summary>
    public bool IsDrag => isDrag;

    public IKEffector? IkEffector => ikEffector;

    /// <summary>Binds this handle to the effector and bone of its kind on <paramref name="bodyIk"/>.</summary>
    public void Initalized(FullBodyBipedIK bodyIk)
    {
        var solver = bodyIk.solver;
        var bones = bodyIk.references;
        switch (ikEffectorKind)
        {
            case FullBodyBipedEffector.Body: SetIKEffectorAndBone(solver.bodyEffector, bones.root); break;
            case FullBodyBipedEffector.LeftHand: SetIKEffectorAndBone(solver.leftHandEffector, bones.leftHand); break;
            case FullBodyBipedEffector.RightHand: SetIKEffectorAndBone(solver.rightHandEffector, bones.rightHand); break;
            case FullBodyBipedEffector.LeftFoot: SetIKEffectorAndBone(solver.leftFootEffector, bones.leftFoot); break;
            case FullBodyBipedEffector.RightFoot: SetIKEffectorAndBone(solver.rightFootEffector, bones.rightFoot); break;
            default: Log.Warning($"[DragBodyLimb] {Name}: {ikEffectorKind} is not a limb this rig can pose"); break;
        }
        _isCanDrag = true;
        _collider = GetComponent<Collider>();
        camera = Camera.Main;
    }

    public void SetIKEffectorAndBone(IKEffector ikEffector, Transform? bone)
    {
        this.ikEffector = ikEffector;
        _targetBone = bone;
        ikEffector.target = Transform;
        ikEffector.positionWeight = 0f;
        _isDraged = false;
    }

    protected override void Update()
    {
        if (!_isCanDrag || isOK) return;
        var input = World.Input;
        if (input.GetMouseButtonDown(0))
        {
            if (isDrag)
            {
                // Released and pressed again within one frame: the old drag ends first.
                isDrag = false;
                CheakInArea();
                if (isOK) return;
            }
            VibratorManager.Trigger(1);
            if (!camera.IsAlive()) camera = Camera.Main; // the level's camera may wake after this handle
            if (camera.IsAlive() && IsPressOnHandle(input.PointerPosition)) MouseDownSelect();
        }
        if (isDrag) UpdateDrag();
        if (!_isDraged && _targetBone.IsAlive()) Transform.Position = _targetBone!.Position;
        if (isDrag && !input.GetMouseButton(0))
        {
            isDrag = false;
            CheakInArea();
        }
    }

    /// <summary>
    /// A press grabs the handle when its ray meets the handle's collider first, or meets no handle
    /// at all but lands inside the handle's drawn ring (its line included): the ring on screen is
    /// what the player aims at, at every window size. A handle behind another is not grabbed.
    /// </summary>
    bool IsPressOnHandle(Vector2 pointer)
    {
        var ray = camera!.ScreenPointToRay(pointer);
        if (Physics.Raycast(ray, out hit, RayLength, 1 << GameLayers.Tools)) return hit.SceneObject == SceneObject;
        return dragSpriteIcon is not null && dragSpriteIcon.IsWithinRing(camera, pointer);
    }

    void MouseDownSelect()
    {
        var spot = SpotPosition;
        z = camera!.WorldToScreenPoint(spot).Z;
        var pointer = PointerWorld();
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, spot.Z);
        offset = Transform.Position - pointer;
        if (!_isDraged)
        {
            if (ikEffector is not null)
            {
                // The limb is this handle's from now on: the body's lean, which pulled the same effector before, leaves it be.
                ikEffector.target = Transform;
                ikEffector.positionWeight = 1f;
            }
            _isDraged = true;
        }
        isDrag = true;
    }

    void UpdateDrag()
    {
        if (!camera.IsAlive()) return;
        var moved = PointerWorld() + offset;
        Transform.Position = new Vector3(moved.X, moved.Y, SpotPosition.Z);
        targetIkPoint?.ComparePosition(Transform);
        CheakInArea();
    }

    Vector3 PointerWorld()
    {
        var s = World.Input.PointerPosition;
        return camera!.ScreenToWorldPoint(new Vector3(s.X, s.Y, z));
    }

    Vector3 SpotPosition => targetIkPoint.IsAlive() ? targetIkPoint!.Transform.Position : Transform.Position;

    /// <summary>Once the spot is green the drag ends for good and the handle glides onto the spot.</summary>
    void CheakInArea()
    {
        if (targetIkPoint is null || !targetIkPoint.GetIsGreen || isOK) return;
        isDrag = false;
        isOK = true;
        MoveTargetPosition(ArriveSeconds, _arrived ??= Arrived);
    }

    void Arrived()
    {
        VibratorManager.Trigger(1);
        finshCallBack?.Invoke(this);
        OpenDrag(false);
    }

    /// <summary>Opens or closes the handle: its object, its spot, both markers and its collider.</summary>
    public void OpenDrag(bool isOpen)
    {
        _isCanDrag = isOpen;
        SceneObject.SetActive(isOpen);
        targetIkPoint?.SceneObject.SetActive(isOpen);
        var spotIcon = targetIkPoint?.GetDragSpriteIcon;
        spotIcon?.SetEnable(isOpen);
        spotIcon?.SetReached(false);
        dragSpriteIcon?.SetEnable(isOpen);
        if (_collider is not null) _collider.Enabled = isOpen;
    }

    /// <summary>Glides the handle onto its spot, then checks the spot's colour and calls <paramref name="callBack"/>.</summary>
    public void MoveTargetPosition(float duration, Action? callBack)
    {
        if (targetIkPoint is null) return;
        Transform.TweenMove(targetIkPoint.Transform.Position, duration).OnComplete(() =>
        {
            if (targetIkPoint.IsAlive()) targetIkPoint.ComparePosition(Transform);
            callBack?.Invoke();
        });
    }

    public void SetWeight(float value)
    {
        if (ikEffector is not null) ikEffector.positionWeight = value;
    }
}
