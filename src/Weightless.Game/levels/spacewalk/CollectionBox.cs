using System.Collections;
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// The sample box beside the astronaut. A picked sample is scanned with a sweeping material, then
/// its display copy shows in the box's slot until the player taps; the tap closes the box (base up,
/// lid down), and after a pause it flies to its holder and comes back, hidden, to its own place.
/// Storing the second sample wins the level.
/// </summary>
public sealed class CollectionBox : Behaviour
{
    public const string ProgressProperty = "_Progress";
    public const float ScanSeconds = 3f;
    public const float ShowDelaySeconds = 1f;
    public const float CloseSeconds = 0.5f;
    public const float ClosedPauseSeconds = 1.5f;
    public const float FlightSeconds = 0.5f;
    const float PartTravel = 4f;

    public Transform? baseTran;
    public Transform? glassTran;

    /// <summary>The slots: one display copy per sample index, each hidden until its sample is stored.</summary>
    public SceneObject?[] collections = [];

    [NotCopied] public Vector3 localPostion;
    [NotCopied] public Material? pickMaterial;

    /// <summary>The sweep: its "_Progress" runs from −2 to +2 over the sample.</summary>
    public Material? scanMaterial;

    [NotCopied] bool _isShow;
    [NotCopied] public int count;
    [NotCopied] Action? closeCallBack;

    [NotCopied] bool _isScanning;

    /// <summary>A stored sample is on show and the box waits for a tap.</summary>
    public bool IsWaitingForTap => _isShow;

    /// <summary>From the start of a sample's scan until its display copy shows.</summary>
    public bool IsScanning => _isScanning;

    protected override void Awake() => localPostion = Transform.LocalPosition;

    protected override void Update()
    {
        if (!_isShow || !World.Input.GetMouseButtonDown(0)) return;
        _isShow = false;
        VibratorManager.Trigger(1);
        var holder = Transform.Parent;
        Collect(holder is null ? Transform.Position : holder.Position, OnStored);
    }

    void OnStored()
    {
        count++;
        if (count > 1) GameState.GamePass();
    }

    /// <summary>Scans the sample (already in the box), then shows its slot copy and waits for a tap; <paramref name="callBack"/> runs once the box has closed.</summary>
    public void ShowCollect(Collection collection, Action? callBack)
    {
        _isScanning = true;
        var renderer = collection.GetComponentInChildren<Renderer>();
        if (renderer is null)
        {
            Log.Warning($"[CollectionBox] sample {collection.Name} has no renderer to scan");
            AfterScan(collection, callBack);
            return;
        }
        pickMaterial = renderer.Material;
        UseScanMeterial(renderer, () =>
        {
            renderer.Material = pickMaterial;
            AfterScan(collection, callBack);
        });
    }

    void AfterScan(Collection collection, Action? callBack) => this.After(ShowDelaySeconds, () =>
    {
        if (collection.IsAlive()) collection.SceneObject.SetActive(false);
        if ((uint)collection.index < (uint)collections.Length) collections[collection.index]?.SetActive(true);
        else Log.Warning($"[CollectionBox] no slot {collection.index} for sample {collection.Name}");
        _isScanning = false;
        _isShow = true;
        closeCallBack = callBack;
    });

    /// <summary>The slot the astronaut flies <paramref name="collection"/> to; the box itself when it has no such slot.</summary>
    public Transform PickCollect(Collection collection)
    {
        if ((uint)collection.index < (uint)collections.Length && collections[collection.index] is { } slot) return slot.Transform;
        Log.Warning($"[CollectionBox] no slot {collection.index} for sample {collection.Name}");
        return Transform;
    }

    /// <summary>Closes the box, sends it to <paramref name="targetPos"/> and puts it back; then <paramref name="callBack"/> and the stored close callback.</summary>
    public void Collect(Vector3 targetPos, Action? callBack)
    {
        if (baseTran is null || glassTran is null)
        {
            Log.Warning("[CollectionBox] no base or lid to close");
            return;
        }
        float baseY = baseTran.LocalPosition.Y, glassY = glassTran.LocalPosition.Y;
        baseTran.LocalPosition -= new Vector3(0f, PartTravel, 0f);
        glassTran.LocalPosition += new Vector3(0f, PartTravel, 0f);
        baseTran.SceneObject.SetActive(true);
        glassTran.SceneObject.SetActive(true);
        baseTran.TweenLocalMoveY(baseY, CloseSeconds);
        glassTran.TweenLocalMoveY(glassY, CloseSeconds).OnComplete(() => this.After(ClosedPauseSeconds, () =>
            Transform.TweenMove(targetPos, FlightSeconds).OnComplete(() =>
            {
                baseTran.SceneObject.SetActive(false);
                glassTran.SceneObject.SetActive(false);
                SetCollectMode(false);
                Transform.LocalPosition = localPostion;
                callBack?.Invoke();
                closeCallBack?.Invoke();
            })));
    }

    /// <summary>Throws the sample away: only the stored close callback runs.</summary>
    public void Discard(Vector3 targetPos, Action? callBack) => closeCallBack?.Invoke();

    void UseScanMeterial(Renderer renderer, Action callBack)
    {
        if (scanMaterial is null)
        {
            Log.Warning("[CollectionBox] no scan material");
            callBack();
            return;
        }
        var own = renderer.Material;
        scanMaterial.MainTexture = own?.MainTexture;
        if (own is not null) scanMaterial.Color = own.Color; // untextured samples keep their colour under the sweep
        renderer.Material = scanMaterial;
        scanMaterial.SetFloat(ProgressProperty, 0f);
        var material = scanMaterial;
        StartRoutine(ScaningWaitForTime(ScanSeconds, v => material.SetFloat(ProgressProperty, v * 4f - 2f), callBack));
    }

    /// <summary>
    /// Reports the phase of a sweep that runs twice over <paramref name="timer"/> seconds, once per
    /// frame, then 1, then calls back.
    /// </summary>
    public static IEnumerator ScaningWaitForTime(float timer, Action<float> updateValue, Action? callBack)
    {
        float remaining = timer, period = timer * 0.5f, elapsed = 0f;
        while (remaining >= 0f)
        {
            float dt = Time.DeltaTime;
            remaining -= dt;
            elapsed += dt;
            yield return null;
            if (elapsed >= period) elapsed = 0f;
            updateValue(elapsed / period);
        }
        updateValue(1f);
        callBack?.Invoke();
    }

    void SetCollectMode(bool isEnable)
    {
        foreach (var slot in collections) slot?.SetActive(isEnable);
    }
}
