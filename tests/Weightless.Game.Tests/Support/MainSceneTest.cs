using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Scenes;

namespace Weightless.Game.Tests.Support;

/// <summary>A test on the game's main scene, started and one frame in.</summary>
public abstract class MainSceneTest : GameTest
{
    protected MainSceneTest() => Start();

    /// <summary>Builds the main scene in the current world (after prefs were arranged) and runs its first frame.</summary>
    protected void Start(Action<Preferences>? arrangePrefs = null)
    {
        arrangePrefs?.Invoke(World.Prefs);
        World.LoadScene(MainScene.Build);
        Runner.Step();
    }

    /// <summary>Restarts the program on the same preferences file.</summary>
    protected void Restart(Action<Preferences>? arrangePrefs = null)
    {
        string path = World.Prefs.FilePath;
        NewRunner(path);
        Start(arrangePrefs);
    }

    protected UIManager UI => UIManager.Instance;
    protected LevelManager Levels => LevelManager.Instance;

    protected Image VibOn => UI.VIB_Btn!.Transform.Find("VIB_on")!.SceneObject.GetComponent<Image>()!;
    protected Image VibOff => UI.VIB_Btn!.Transform.Find("VIB_off")!.SceneObject.GetComponent<Image>()!;
    protected Button NextButton => UI.passUI!.Transform.Find("Button")!.SceneObject.GetComponent<Button>()!;
    protected Button RetryButton => UI.failUI!.Transform.Find("Button")!.SceneObject.GetComponent<Button>()!;

    /// <summary>The screen point at the centre of a UI element.</summary>
    protected static Vector2 ScreenOf(Component element)
    {
        var rt = RectTransform.Of(element.SceneObject);
        var canvas = element.SceneObject.GetComponent<Graphic>()?.Canvas;
        return RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, rt.WorldCenter);
    }

    /// <summary>A real press and release at <paramref name="screen"/> through the input layer, then one more frame.</summary>
    protected void Tap(Vector2 screen)
    {
        int f = Runner.Frame + 1;
        Runner.Input.PressAt(f, screen);
        Runner.Input.ReleaseAt(f + 1, screen);
        Runner.Step(3);
    }

    protected void Tap(Component element) => Tap(ScreenOf(element));

    protected void PressKey(Key key)
    {
        Runner.Input.KeyAt(Runner.Frame + 1, key);
        Runner.Step(2);
    }
}
