using Weightless.Engine;

namespace Weightless.Game.Levels.Console;

/// <summary>
/// The console level: a tap on the station view flies the camera to the console, the craft task
/// opens half a second later, and its result flies the camera back and ends the level.
/// </summary>
public sealed class level5 : Behaviour
{
    const float SwitchSeconds = 0.5f;
    const float OpenDelaySeconds = 0.5f;

    public Camera? cameraWorld;
    public Camera? controlCamera;
    public Camera? transitionCamera;
    public SpaceControl? spaceControl;
    public bool isGamePlay;

    int status;

    /// <summary>Raised when the task opens (the level shows its lever guide then).</summary>
    public event Action? Opened;

    protected override void Awake()
    {
        cameraWorld?.SceneObject.SetActive(true);
        controlCamera?.SceneObject.SetActive(false);
        transitionCamera?.SceneObject.SetActive(false);
        status = 0;
        if (spaceControl is not null) spaceControl.isOpen = false;
    }

    protected override void Update()
    {
        if (isGamePlay && status == 0)
        {
            status = 1;
            SwitchCamera(true, OnSwitchedIn);
        }
        if (Input.GetMouseButtonDown(0) && GameState.IsStateStart && !isGamePlay)
        {
            VibratorManager.Trigger(1);
            isGamePlay = true;
        }
    }

    void OnSwitchedIn() => this.After(OpenDelaySeconds, () =>
    {
        if (spaceControl is null) return;
        spaceControl.isOpen = true;
        spaceControl.finshCallBack += OnResult;
        Opened?.Invoke();
    });

    void OnResult(int result) => SwitchCamera(false, () =>
    {
        if (result == -1) GameState.GameOver();
        else if (result == 1) GameState.GamePass();
    });

    /// <summary>Flies the transition camera from the active view to the other one, then runs <paramref name="callBack"/>.</summary>
    public void SwitchCamera(bool toSpace, Action? callBack)
    {
        var from = toSpace ? cameraWorld : controlCamera;
        var to = toSpace ? controlCamera : cameraWorld;
        if (from is null || to is null || transitionCamera is null)
        {
            // Without the flight the level must still go on (and end): skip straight to its next step.
            Log.Warning($"[level5] SwitchCamera: a camera is missing on {Name}; switching without the flight");
            from?.SceneObject.SetActive(false);
            to?.SceneObject.SetActive(true);
            callBack?.Invoke();
            return;
        }

        from.SceneObject.SetActive(false);
        transitionCamera.SceneObject.SetActive(true);
        var t = transitionCamera.Transform;
        t.SetPositionAndRotation(from.Transform.Position, from.Transform.Rotation);

        transitionCamera.TweenFieldOfView(to.FieldOfView, SwitchSeconds);
        t.TweenMove(to.Transform.Position, SwitchSeconds);
        t.TweenRotate(to.Transform.Rotation, SwitchSeconds).OnComplete(() =>
        {
            to.SceneObject.SetActive(true);
            transitionCamera.SceneObject.SetActive(false);
            callBack?.Invoke();
        });
    }
}
