using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Console;

/// <summary>
/// Tells a new player what to do: a tap hint on the station view until play starts, then
/// pulsing arrows on the levers the first time the console opens, gone at the first grab.
/// </summary>
public sealed class ConsoleHints : Behaviour
{
    public level5? level;
    public SceneObject? tapHint;
    public SceneObject? leverHint;
    public SceneObject[] leverGuides = [];
    public SpaceJoyControl[] levers = [];

    bool _guiding;
    float _pulse;

    protected override void Awake()
    {
        tapHint?.SetActive(true);
        leverHint?.SetActive(false);
        foreach (var g in leverGuides) g.SetActive(false);
    }

    protected override void Start()
    {
        if (level is not null) level.Opened += ShowGuides;
        foreach (var l in levers) l.Grabbed += HideGuides;
    }

    protected override void OnDestroy()
    {
        if (level.IsAlive()) level!.Opened -= ShowGuides;
        foreach (var l in levers)
            if (l.IsAlive()) l.Grabbed -= HideGuides;
    }

    void ShowGuides()
    {
        _guiding = true;
        leverHint?.SetActive(true);
        foreach (var g in leverGuides) g.SetActive(true);
    }

    void HideGuides()
    {
        _guiding = false;
        leverHint?.SetActive(false);
        foreach (var g in leverGuides) g.SetActive(false);
        foreach (var l in levers) l.Grabbed -= HideGuides; // only the first time
    }

    /// <summary>Whether the lever guide is showing.</summary>
    public bool IsGuiding => _guiding;

    protected override void Update()
    {
        if (tapHint is not null && tapHint.ActiveSelf && level is not null && level.isGamePlay) tapHint.SetActive(false);
        if (!_guiding) return;
        if (level?.spaceControl is { IsJudged: true })
        {
            HideGuides(); // the run is over: no lever to learn any more
            return;
        }
        _pulse += Time.DeltaTime;
        float s = 1f + 0.12f * MathF.Sin(_pulse * 6f);
        foreach (var g in leverGuides) g.Transform.LocalScale = new Vector3(s);
    }
}
