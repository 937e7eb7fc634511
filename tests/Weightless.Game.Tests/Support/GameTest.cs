using Weightless.Engine;

namespace Weightless.Game.Tests.Support;

/// <summary>
/// A fresh headless world per test, with the game's process-wide state reset as if the program had
/// just started, and a preferences file of its own (deleted afterwards unless a test shares it).
/// </summary>
public abstract class GameTest : IDisposable
{
    readonly List<string> _prefFiles = [];

    protected GameTest()
    {
        GameStatics.Reset();
        Runner = NewRunner();
    }

    protected HeadlessRunner Runner { get; private set; }
    protected World World => Runner.World;

    /// <summary>A new world; the previous one is disposed. Pass a preferences path to keep progress across "restarts".</summary>
    protected HeadlessRunner NewRunner(string? prefsPath = null, int width = 750, int height = 1334)
    {
        if (Runner is not null) Runner.Dispose();
        GameStatics.Reset();
        prefsPath ??= TempPrefsPath();
        var prefs = new Preferences(prefsPath);
        Runner = new HeadlessRunner(1f / 60f, width, height, prefs);
        return Runner;
    }

    protected string TempPrefsPath()
    {
        string path = Path.Combine(Path.GetTempPath(), $"weightless-gameflow-{Guid.NewGuid():N}.json");
        _prefFiles.Add(path);
        return path;
    }

    protected HapticsBridge Haptics => World.GetSystem<HapticsBridge>();

    /// <summary>The recorded framework calls as text, "createOneShot(40, 120)".</summary>
    protected string[] HapticCalls()
    {
        var calls = Haptics.Calls;
        var text = new string[calls.Count];
        for (int i = 0; i < text.Length; i++) text[i] = calls[i].ToString();
        return text;
    }

    protected int LogCount(string text) => World.Log.CountOf(text);

    /// <summary>A player's tap on a result page's "Button": press, hold two frames, release, through the input layer.</summary>
    protected void TapButtonOf(SceneObject page)
    {
        var rt = RectTransform.Of(page.Transform.Find("Button")!.SceneObject);
        var canvas = rt.GetComponent<Graphic>()!.Canvas;
        var p = RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, rt.WorldCenter);
        int f = Runner.Frame + 1;
        Runner.Input.PressAt(f, p);
        Runner.Input.ReleaseAt(f + 2, p);
        Runner.Step(4);
    }

    public void Dispose()
    {
        Runner.Dispose();
        GameStatics.Reset();
        foreach (var f in _prefFiles)
        {
            try { File.Delete(f); } catch (IOException) { }
        }
        GC.SuppressFinalize(this);
    }
}
