using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// The level loader. Its object's direct children are the level templates (inactive); exactly one
/// live copy of one of them sits under <see cref="readLevel"/> at a time.
/// </summary>
public sealed class LevelManager : MonoSingleton<LevelManager>
{
    /// <summary>The celebration effect played when a level is won.</summary>
    public ParticleEffect? coniff;

    /// <summary>Parent of the live level copy.</summary>
    public Transform? readLevel;

    /// <summary>The level templates: the object's direct children, in child order.</summary>
    public SceneObject[] levels = [];

    /// <summary>The live level copy, or null.</summary>
    public SceneObject? curLevel;

    /// <summary>The template the live copy was made from (its place in <see cref="levels"/>), or -1.</summary>
    public int CurrentIndex { get; private set; } = -1;

    protected override void Awake()
    {
        var t = Transform;
        levels = new SceneObject[t.ChildCount];
        for (int i = 0; i < levels.Length; i++) levels[i] = t.GetChild(i).SceneObject;
    }

    public void LoadLevel()
    {
        UIManager.Instance.UpdateLevelText();
        Load(Data.GetCurLevel);
    }

    /// <summary>
    /// Replaces the live copy by a copy of the template for saved number <paramref name="level"/>:
    /// numbers below 1 count as 1, and number n plays template (n − 1) mod the template count.
    /// </summary>
    public void Load(int level)
    {
        if (levels.Length == 0)
        {
            // Nothing to copy: keep whatever is on screen rather than divide by zero.
            Log.Warning("[LevelManager] no level templates; nothing to load");
            return;
        }
        ClearLevel();
        CurrentIndex = TemplateIndex(level, levels.Length);
        curLevel = StartCopy(levels[CurrentIndex], readLevel);
    }

    /// <summary>Copies <paramref name="template"/> to the origin under <paramref name="parent"/>, switches the copy on and starts play.</summary>
    public static SceneObject StartCopy(SceneObject template, Transform? parent)
    {
        var copy = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        copy.SetActive(true);
        GameState.GameStart();
        return copy;
    }

    /// <summary>The template a saved level number plays, out of <paramref name="count"/> templates.</summary>
    public static int TemplateIndex(int level, int count) => (Math.Max(level, 1) - 1) % count;

    public void NextLevel()
    {
        Data.UpLevel();
        UIManager.Instance.UpdateLevelText();
        Load(Data.GetCurLevel);
    }

    public void RestLevel()
    {
        UIManager.Instance.UpdateLevelText();
        LoadLevel();
    }

    /// <summary>Shows the celebration effect and replays it with its child effects.</summary>
    public void Play()
    {
        if (coniff is null) return;
        coniff.SceneObject.SetActive(true);
        coniff.Play(withChildren: true);
    }

    public void ClearLevel()
    {
        if (curLevel is not null) SceneObject.Destroy(curLevel);
        curLevel = null;
        CurrentIndex = -1;
    }
}
