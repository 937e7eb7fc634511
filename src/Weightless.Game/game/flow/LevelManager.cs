using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// The level loader. Exactly one live copy of one level template sits under <see cref="readLevel"/>
/// at a time. The templates are either the object's direct children (inactive, built up front) or,
/// when <see cref="templateBuilders"/> is set, built one by one the first time they are needed as
/// new children, so a start builds only the level it opens on.
/// </summary>
public sealed class LevelManager : MonoSingleton<LevelManager>
{
    /// <summary>The celebration effect played when a level is won.</summary>
    public ParticleEffect? coniff;

    /// <summary>Parent of the live level copy.</summary>
    public Transform? readLevel;

    /// <summary>
    /// Builders of the templates in chain order, each making its inactive template under the
    /// transform it is given; null when the templates are the object's children already.
    /// </summary>
    public IReadOnlyList<Func<Transform?, SceneObject>>? templateBuilders;

    /// <summary>The level templates in chain order; a slot stays null until its template is built (see <see cref="Template"/>).</summary>
    public SceneObject?[] levels = [];

    /// <summary>The live level copy, or null.</summary>
    public SceneObject? curLevel;

    /// <summary>The template the live copy was made from (its place in <see cref="levels"/>), or -1.</summary>
    public int CurrentIndex { get; private set; } = -1;

    protected override void Awake()
    {
        if (templateBuilders is not null)
        {
            levels = new SceneObject?[templateBuilders.Count];
            // The saved level's template is ready before the first frame, as built-up-front ones are.
            if (levels.Length > 0) Template(TemplateIndex(Data.GetCurLevel, levels.Length));
            return;
        }
        var t = Transform;
        levels = new SceneObject?[t.ChildCount];
        for (int i = 0; i < levels.Length; i++) levels[i] = t.GetChild(i).SceneObject;
    }

    /// <summary>The template at chain position <paramref name="index"/>, built now if it was not yet.</summary>
    public SceneObject Template(int index)
    {
        if (levels[index] is { } built) return built;
        var template = templateBuilders![index](Transform);
        levels[index] = template;
        return template;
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
        curLevel = StartCopy(Template(CurrentIndex), readLevel);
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

    /// <summary>Shows the celebration effect in front of the level's camera and replays it with its child effects.</summary>
    public void Play()
    {
        if (coniff is null) return;
        coniff.SceneObject.SetActive(true);
        coniff.GetComponent<CelebrationView>()?.FaceCamera();
        coniff.Play(withChildren: true);
    }

    public void ClearLevel()
    {
        if (curLevel is not null) SceneObject.Destroy(curLevel);
        curLevel = null;
        CurrentIndex = -1;
    }
}
