/*
 * Checks how the saved level number picks a template and how LevelManager loads, retries and moves
 * on from there. MakeChain builds a manager over small stand-alone templates, and the tests then
 * call LoadLevel, RestLevel or NextLevel and look at curLevel, the ReadLevel parent and the number
 * stored under Data.CUR_LEVEL. The templates have to be in place before the holder is activated,
 * because activation is when the manager collects or builds them. One test asks the real
 * LevelChain instead, so that both sides keep to the same numbering.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

/// <summary>Counts its creation steps, so a test can tell a fresh copy from a reused one.</summary>
sealed class LevelProbe : Behaviour
{
    /// <summary>
    /// Stays 0 on a template, which is built inactive, and is 1 on a copy that has come alive once.
    /// </summary>
    public int Awakes;
    protected override void Awake() => Awakes++;
}

public class LevelChainTests : GameTest
{
    /// <summary>
    /// Must be a constant: the int.MaxValue row below computes its expected template from it inside
    /// an attribute.
    /// </summary>
    const int TemplateCount = 3;

    /// <summary>
    /// The holder is inactive while it is filled, so the manager wakes only once its children and
    /// readLevel are in place. With zero templates the same steps give a manager that has nothing
    /// to load.
    /// </summary>
    LevelManager MakeChain(int templates = TemplateCount)
    {
        var holder = new SceneObject("LevelManager");
        holder.SetActive(false);
        for (int i = 0; i < templates; i++)
        {
            var template = new SceneObject("Level" + i);
            template.Transform.SetParent(holder.Transform, false);
            template.Transform.LocalPosition = new Vector3(9, 9, 9); // the copy is placed at the origin regardless
            template.SetActive(false);
            template.AddComponent<LevelProbe>();
        }
        var manager = holder.AddComponent<LevelManager>();
        manager.readLevel = new SceneObject("ReadLevel").Transform;
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// A saved number of 1 or more plays template (saved - 1) % 3, so 5 gives 4 % 3 = 1, and zero
    /// or less plays template 0. The two int extremes guard the subtraction and the remainder
    /// against overflow; int.MaxValue gives 2147483646 % 3 = 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 0)] // wraps after the last template: L + 1
    [InlineData(5, 1)]
    [InlineData(-1, 0)]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MaxValue, (int.MaxValue - 1) % TemplateCount)]
    public void The_saved_number_picks_the_template(int saved, int template)
    {
        var manager = MakeChain();
        // Saved after the manager has woken, so the load itself must read the number.
        World.Prefs.SetInt(Data.CUR_LEVEL, saved);

        LevelManager.Instance.LoadLevel();

        var copy = manager.curLevel!;
        Assert.Equal("Level" + template, copy.Name);
        Assert.NotSame(manager.Template(template), copy);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(manager.Template(template).ActiveSelf);
        Assert.Same(manager.readLevel, copy.Transform.Parent);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        Assert.Equal(StatrList.Start, GameState.CurrentState);
    }

    [Fact]
    public void The_saved_number_the_chain_gives_a_level_plays_that_level()
    {
        // SavedLevelOf and TemplateOf must be inverses for each level, or a level opened by its
        // slug would play another one.
        for (int i = 0; i < LevelChain.Levels.Count; i++)
            Assert.Equal(i, LevelChain.TemplateOf(LevelChain.SavedLevelOf(LevelChain.Levels[i].Slug)));
        Assert.Equal(0, LevelChain.TemplateOf(0)); // a fresh start plays the first level too
        Assert.Equal(0, LevelChain.TemplateOf(LevelChain.Levels.Count + 1)); // past the last: round again
        Assert.Throws<ArgumentException>(() => LevelChain.SavedLevelOf("no-such-level"));
        // Asking by index is strict at both ends, while TemplateOf accepts numbers past the end
        // and wraps them.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelChain.SavedLevelOf(LevelChain.Levels.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelChain.SavedLevelOf(-1));
    }

    [Fact]
    public void The_templates_are_the_children_in_order_whatever_was_set_before()
    {
        var holder = new SceneObject("LevelManager");
        holder.SetActive(false);
        var stray = new SceneObject("Stray");
        for (int i = 0; i < 2; i++) new SceneObject("T" + i).Transform.SetParent(holder.Transform, false);
        var manager = holder.AddComponent<LevelManager>();
        // Set before the holder wakes; activation must replace it by the two children, in sibling
        // order.
        manager.levels = [stray];

        holder.SetActive(true);

        Assert.Equal(["T0", "T1"], manager.levels.Select(l => l!.Name));
    }

    [Fact]
    public void Built_on_demand_a_template_is_made_when_first_played_and_kept_for_retries_and_laps()
    {
        // One counter per template, raised each time that template's builder runs.
        var builds = new int[TemplateCount];
        // Has to be saved before the holder is activated, since activation already builds the
        // template this number picks: (2 - 1) % 3 = 1.
        World.Prefs.SetInt(Data.CUR_LEVEL, 2);
        var holder = new SceneObject("LevelManager");
        holder.SetActive(false);
        var manager = holder.AddComponent<LevelManager>();
        manager.readLevel = new SceneObject("ReadLevel").Transform;
        manager.templateBuilders = [.. Enumerable.Range(0, TemplateCount).Select(i => (Func<Transform?, SceneObject>)(parent =>
        {
            builds[i]++;
            var template = LevelTemplate.CreateRoot("Level" + i, parent);
            template.AddComponent<LevelProbe>();
            return template;
        }))];

        holder.SetActive(true);
        Assert.Equal([0, 1, 0], builds); // the saved level's template only, before the first frame
        Assert.Equal(TemplateCount, manager.levels.Length);

        // Loading and retrying both copy the template that is already there, so the counters stand
        // still.
        manager.LoadLevel();
        manager.RestLevel();
        Assert.Equal([0, 1, 0], builds);
        Assert.Equal("Level1", manager.curLevel!.Name);

        // The saved number becomes 3, which picks template 2 and builds it for the first time.
        manager.NextLevel();
        Assert.Equal([0, 1, 1], builds);
        var built = manager.levels[2]!;
        Assert.Same(holder.Transform, built.Transform.Parent);
        Assert.False(built.ActiveSelf);
        Assert.Equal(0, built.GetComponent<LevelProbe>()!.Awakes); // built inactive: only its copy comes alive

        manager.NextLevel(); // saved 4 wraps round to the first
        // Saved 5 picks template 1 again. Its counter stays at 1, which shows that a second lap
        // reuses the template.
        manager.NextLevel();
        Assert.Equal("Level1", manager.curLevel!.Name);
        Assert.Equal([1, 1, 1], builds);
    }

    /// <summary>
    /// Saved 0 and saved 1 both pick template 0, so a player who starts with nothing saved sees it
    /// twice before saved 2 picks template 1.
    /// </summary>
    [Fact]
    public void Moving_on_plays_the_first_template_twice_then_the_next()
    {
        var manager = MakeChain();
        manager.LoadLevel();

        manager.NextLevel();
        Assert.Equal(1, Data.GetCurLevel);
        Assert.Equal("Level0", manager.curLevel!.Name);

        manager.NextLevel();
        Assert.Equal(2, Data.GetCurLevel);
        Assert.Equal("Level1", manager.curLevel!.Name);
    }

    [Fact]
    public void Retry_replaces_the_copy_by_a_fresh_one_of_the_same_template()
    {
        var manager = MakeChain();
        World.Prefs.SetInt(Data.CUR_LEVEL, 2);
        manager.LoadLevel();
        Runner.Step();
        var first = manager.curLevel!;
        // The loss comes first so that the closing check on the Start state depends on the retry.
        GameState.GameOver();

        manager.RestLevel();
        // Checked a frame later: the old copy is destroyed, the new one has woken exactly once,
        // and it is the only child left under readLevel.
        Runner.Step();

        var second = manager.curLevel!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(first.Name, second.Name);
        Assert.Equal(1, second.GetComponent<LevelProbe>()!.Awakes);
        Assert.Equal(2, Data.GetCurLevel);
        Assert.Equal(StatrList.Start, GameState.CurrentState);
        Assert.Equal(1, manager.readLevel!.ChildCount);
    }

    /// <summary>
    /// An empty chain must end in a logged warning, with no level and no state change, and not in
    /// an exception from a remainder by zero.
    /// </summary>
    [Fact]
    public void Without_templates_a_load_warns_and_keeps_the_state()
    {
        var manager = MakeChain(templates: 0);

        manager.LoadLevel();

        Assert.Null(manager.curLevel);
        Assert.Equal(StatrList.None, GameState.CurrentState);
        Assert.Equal(1, World.Log.CountOf("no level templates"));
    }

    [Fact]
    public void Play_shows_the_celebration_and_replays_it_with_its_children()
    {
        var manager = MakeChain();
        var confetti = new SceneObject("coniff");
        confetti.SetActive(false);
        var effect = confetti.AddComponent<ParticleEffect>();
        // With PlayOnAwake off, showing the object emits nothing by itself, so the particles
        // counted below come from Play.
        effect.PlayOnAwake = false;
        effect.Looping = false;
        effect.Bursts.Add(new ParticleBurst(0f, 20));
        var child = new SceneObject("blue");
        child.Transform.SetParent(confetti.Transform, false);
        var childEffect = child.AddComponent<ParticleEffect>();
        childEffect.PlayOnAwake = false;
        childEffect.Looping = false;
        childEffect.Bursts.Add(new ParticleBurst(0f, 10));
        manager.coniff = effect;

        manager.Play();
        Assert.True(confetti.ActiveSelf);
        // The parent's burst of 20 and the child's of 10 make 30, so a Play that left out the
        // child would show 20.
        Assert.Equal(30, effect.ParticleCount + childEffect.ParticleCount);
        Runner.StepSeconds(3f); // the burst has faded
        Assert.Equal(0, effect.ParticleCount);

        // The object is still active here, so a replay cannot lean on the activation; both bursts
        // must fire again.
        manager.Play();
        Assert.Equal(30, effect.ParticleCount + childEffect.ParticleCount);
    }
}
