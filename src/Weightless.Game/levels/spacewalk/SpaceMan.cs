using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// The spacewalking astronaut. An invisible joystick steers her: sideways turns her, forward moves
/// her along her facing, and while she moves she bobs gently. Five times a second she scans for
/// samples, marks what she finds and offers the nearest one in reach and in the pick area through
/// the yes/no panel; yes flies it into the sample box, and she stays still until the box has closed.
/// </summary>
public sealed class SpaceMan : Behaviour
{
    public const string ScanLog = "扫描中....";
    public const string PickLogPrefix = "Pick===>";
    public const float ScanInterval = 0.2f;
    public const float TurnDegreesPerSecond = 5f;
    const float StandingLength = 0.1f;
    const float SettleSeconds = 0.5f;
    const float PickFlightSeconds = 0.5f;

    public float moveSpeed;
    public float pickRadis = 2f;
    public float scanRadis = 4f;
    public float jumpHight = 0.6f;

    [NotCopied] float upTime = 2f;
    [NotCopied] float startPosY;
    [NotCopied] float _jumpHightPoint;
    [NotCopied] float timer;
    [NotCopied] float addTimer = 1f;
    [NotCopied] bool _isJumping;

    public CollectionBox? collectionBox;
    public bool _isPlayer;

    /// <summary>Where on the hull she may go, in her parent's space; none lets her roam freely.</summary>
    public Walkway? walkway;

    [NotCopied] JoyStickPanel? _joyStickPanel;
    public Vector3 moveDir = new(0f, 0f, 1f);
    [NotCopied] public List<Collection> collections = [];
    [NotCopied] float _delayTimer;
    [NotCopied] bool _isPicking;
    /// <summary>The sample on offer: always the one whose marker shows the gold ring, and the one "Yes" takes.</summary>
    [NotCopied] public Collection? pickTarget;
    /// <summary>Samples answered "No": not offered again until they leave her reach or the pick area.</summary>
    [NotCopied] readonly List<Collection> _declined = [];
    [NotCopied] SelectBtnPanel? _selectBtnPanel;

    // Made once, so no frame allocates.
    [NotCopied] readonly List<Collider> _hits = [];
    [NotCopied] Action? _scanStep;
    [NotCopied] Action? _onNo;
    [NotCopied] Action? _onYes;

    public bool IsPicking => _isPicking;
    /// <summary>Whether a sample she said "No" to is still within reach (she must walk off before it comes again).</summary>
    public bool HasDeclinedInReach => _declined.Count > 0;
    public JoyStickPanel? JoyStick => _joyStickPanel;
    public float BobPhase => timer;

    protected override void Awake()
    {
        startPosY = Transform.Position.Y;
        _jumpHightPoint = startPosY + jumpHight;
        addTimer = 1f;
        _scanStep = ScanStep;
        if (_isPlayer)
        {
            var canvas = SceneObject.Find("UICamera")?.Transform.Find("Canvas");
            if (canvas is null) Log.Warning("[SpaceMan] no \"UICamera/Canvas\" for the joystick");
            else
            {
                _joyStickPanel = JoyStickPanel.GetJoyStickPanel(false, canvas);
                _joyStickPanel?.OnJoyStickInput(OnJoyStickInput);
            }
        }
        _isPicking = false;
        _selectBtnPanel = UIManager.Instance.selectBtnPanel;
        _onNo = OnNo;
        _onYes = OnYes;
        _selectBtnPanel?.RegisterEvent(_onNo, _onYes);
    }

    /// <summary>No: the sample's marker says "declined" until the offer lapses and it can be offered again.</summary>
    void OnNo()
    {
        VibratorManager.Trigger(1);
        if (pickTarget.IsAlive())
        {
            _declined.Add(pickTarget!);
            MarkOffer(pickTarget, TipObjectIcon.Offer.Declined);
        }
        pickTarget = null;
        _selectBtnPanel?.Hide();
    }

    /// <summary>Yes scans and picks the offered sample.</summary>
    void OnYes()
    {
        VibratorManager.Trigger(1);
        Scaning();
        MarkOffer(pickTarget, TipObjectIcon.Offer.None);
        if (pickTarget.IsAlive()) FindInArea(pickTarget!);
        _selectBtnPanel?.Hide();
    }

    void Scaning() => Log.Info(ScanLog);

    protected override void OnDestroy()
    {
        if (_joyStickPanel.IsAlive())
        {
            _joyStickPanel!.RemoveAction();
            SceneObject.Destroy(_joyStickPanel.SceneObject);
        }
        // The panel belongs to the scene: it must not keep offering this astronaut's sample. A retry's
        // fresh astronaut may have bound it already (she is made before this one goes), so only our
        // own listeners go, and the panel hides only if it was still ours.
        if (_selectBtnPanel.IsAlive() && _onNo is not null && _onYes is not null && _selectBtnPanel!.RemoveEvent(_onNo, _onYes))
            _selectBtnPanel.Hide();
    }

    void OnJoyStickInput(Vector2 dir)
    {
        if (_isPicking) return;
        Transform.Rotate(Vector3.UnitY, Time.DeltaTime * dir.X * TurnDegreesPerSecond, Space.Self);
        moveDir = Transform.Forward * dir.Y;
    }

    protected override void Update()
    {
        Move(moveDir);
        UpdateCallBack(ScanInterval, _scanStep);
    }

    void ScanStep()
    {
        ScanningAllCollection(scanRadis);
        PickCollection();
    }

    void UpdateCallBack(float time, Action? callBack)
    {
        _delayTimer += Time.DeltaTime;
        if (_delayTimer < time) return;
        _delayTimer = 0f;
        callBack?.Invoke();
    }

    void Move(Vector3 dir)
    {
        var position = Transform.Position;
        var goal = position + dir * moveSpeed;
        if (dir.Length() <= StandingLength)
        {
            if (_isJumping)
            {
                _isJumping = false;
                Transform.TweenMoveY(startPosY, SettleSeconds);
            }
            return;
        }
        float bob = MathEx.Lerp(startPosY, _jumpHightPoint, timer / upTime);
        if (timer >= upTime) addTimer = -1f;
        else if (timer <= 0f) addTimer = 1f;
        timer += Time.DeltaTime * addTimer;
        if (!_isJumping)
        {
            _isJumping = true;
            Transform.KillTweens();
        }
        Transform.Position = MathEx.Lerp(position, new Vector3(goal.X, bob, goal.Z), Time.DeltaTime);
        KeepOnWalkway();
    }

    /// <summary>The railings and the module's ends stop her; along a railing she slides on.</summary>
    void KeepOnWalkway()
    {
        if (walkway is not { } bounds) return;
        var local = Transform.LocalPosition;
        if (!bounds.Contains(local)) Transform.LocalPosition = bounds.Clamp(local);
    }

    void ScanningAllCollection(float radis)
    {
        Physics.OverlapSphere(Transform.Position, radis, _hits, 1 << GameLayers.Food);
        foreach (var hit in _hits)
        {
            var sample = hit.GetComponent<Collection>();
            if (sample is null || collections.Contains(sample)) continue;
            sample.Find();
            collections.Add(sample);
        }
        _hits.Clear();
    }

    /// <summary>
    /// Offers the nearest found sample within reach that lies in the pick area (the later one on a
    /// tie) and is not declined; the panel shows only when the offer changes, and the gold ring moves
    /// with the offer in the same step. Nothing is offered during a pick or once the level is no
    /// longer in play.
    /// </summary>
    void PickCollection()
    {
        var here = Transform.Position;
        LapseDeclined(here);
        if (collections.Count == 0) return;
        float best = pickRadis;
        Collection? chosen = null;
        foreach (var sample in collections)
        {
            if (!sample.IsAlive() || _declined.Contains(sample)) continue;
            float d = Vector3.Distance(sample.Transform.Position, here);
            if (d <= best && sample.isInArea)
            {
                chosen = sample;
                best = d;
            }
        }
        if (chosen is null || _isPicking || !GameState.IsStateStart)
        {
            if (_selectBtnPanel is not null && _selectBtnPanel.SceneObject.ActiveSelf) _selectBtnPanel.Hide();
            MarkOffer(pickTarget, TipObjectIcon.Offer.None);
            pickTarget = null;
            return;
        }
        if (chosen != pickTarget)
        {
            _selectBtnPanel?.Show();
            MarkOffer(pickTarget, TipObjectIcon.Offer.None); // the earlier offer lapsed unanswered
            MarkOffer(chosen, TipObjectIcon.Offer.Offered);
        }
        pickTarget = chosen;
    }

    /// <summary>A declined sample that has left her reach or the pick area may be offered again: its marker looks ordinary once more.</summary>
    void LapseDeclined(Vector3 here)
    {
        for (int i = _declined.Count - 1; i >= 0; i--)
        {
            var sample = _declined[i];
            if (sample.IsAlive() && sample.isInArea && Vector3.Distance(sample.Transform.Position, here) <= pickRadis) continue;
            MarkOffer(sample, TipObjectIcon.Offer.None);
            _declined.RemoveAt(i);
        }
    }

    static void MarkOffer(Collection? sample, TipObjectIcon.Offer offer)
    {
        if (sample.IsAlive() && sample!.tipObjectIcon.IsAlive()) sample.tipObjectIcon!.MarkOffer(offer);
    }

    /// <summary>Picks <paramref name="temp"/>: she freezes, the sample flies into its slot of the box, and the box takes it.</summary>
    public void FindInArea(Collection temp)
    {
        if (_isPicking || collectionBox is null || !temp.IsAlive()) return;
        _isPicking = true;
        _joyStickPanel?.Hide();
        moveDir = Vector3.Zero;

        var collider = temp.GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;
        collections.Remove(temp);

        var t = temp.Transform;
        t.SetParent(collectionBox.Transform, worldPositionStays: true);
        var slot = collectionBox.PickCollect(temp);
        t.TweenScale(slot.LocalScale, PickFlightSeconds);
        t.TweenRotate(slot.Rotation, PickFlightSeconds);
        Log.Info(PickLogPrefix + temp.Name);
        t.TweenLocalMove(slot.LocalPosition, PickFlightSeconds).OnComplete(() =>
        {
            temp.PickUp();
            collectionBox.ShowCollect(temp, Release);
        });
    }

    void Release()
    {
        _isPicking = false;
        _joyStickPanel?.Show();
    }
}
