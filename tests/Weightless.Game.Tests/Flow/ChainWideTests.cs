using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

/// <summary>
/// What every level of the chain must do, one row per level: a level joins these tests by being in
/// <see cref="LevelChain"/>.
/// </summary>
public class ChainWideTests : GameTest
{
    /// <summary>The longest any level's bot may take to win, in frames of 1/60 s.</summary>
    const int BotFrames = 60 * 60;

    static int IndexOf(string slug) => LevelChain.IndexOf(slug);

    UIManager UI => UIManager.Instance;
    LevelManager Levels => LevelManager.Instance;

    /// <summary>The main scene with the level at <paramref name="slug"/> loaded; its bot playing when asked.</summary>
    void StartAt(string slug, bool botPlays = false)
    {
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf(slug));
        World.LoadScene(MainScene.Build);
        if (botPlays) Levels.Template(IndexOf(slug)).GetComponent<LevelBot>()!.forceEnable = true;
        Runner.Step();
        Assert.Equal(Levels.Template(IndexOf(slug)).Name, Levels.curLevel!.Name);
    }

    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void The_template_builds_inactive_with_its_own_camera_and_one_bot(string slug)
    {
        var template = LevelChain.Levels[IndexOf(slug)].Build(null);

        Assert.False(template.ActiveSelf);
        Assert.Null(Camera.Main); // nothing of it is live yet
        Runner.Step();
        var bots = new List<LevelBot>();
        template.GetComponentsInChildren(bots, includeInactive: true);
        Assert.Single(bots);
        Assert.Same(template, bots[0].SceneObject);

        var copy = LevelTemplate.StartCopy(template);
        Assert.NotNull(Camera.Main);
        Assert.True(Camera.Main!.Transform.IsChildOf(copy.Transform), "the level brings its own main camera");
        Assert.False(template.ActiveSelf);
        Runner.Step(10);
    }

    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void The_levels_bot_wins_it_through_pointer_input(string slug)
    {
        StartAt(slug, botPlays: true);

        Assert.True(Runner.StepUntil(() => UI.passUI!.ActiveSelf, BotFrames), $"the {slug} bot did not win within {BotFrames} frames");
        Assert.False(UI.failUI!.ActiveSelf);
        Assert.Equal(1, World.Log.CountOf("[VibratorManager]:Trigger4")); // the won level's haptic, once
    }

    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void The_win_is_celebrated_in_front_of_the_camera_that_shows_the_level(string slug)
    {
        StartAt(slug, botPlays: true);
        var confetti = Levels.coniff!;
        Assert.True(Runner.StepUntil(() => World.Log.Contains("[VibratorManager]:Trigger4"), BotFrames), $"the {slug} bot did not win");

        for (int check = 0; check < 3; check++)
        {
            var camera = Camera.Main!;
            var centre = camera.WorldToViewportPoint(confetti.Transform.Position);
            Assert.True(InView(centre, camera), $"{slug}: the celebration is at viewport {centre}, out of the level camera's view");
            // Nothing of the level can stand between: it plays nearer the camera than any of it.
            Assert.True(Vector3.Distance(camera.Transform.Position, confetti.Transform.Position) < 1f);
            Runner.StepSeconds(0.6f);
            if (check > 0) continue;
            var (seen, all) = ConfettiInView(confetti, Camera.Main!);
            Assert.True(all > 100 && seen > all * 3 / 4, $"{slug}: {seen} of {all} confetti in view");
            // Following the camera costs no garbage.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Runner.Step(10);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    /// <summary>How many of the celebration's live particles the camera sees, of how many.</summary>
    static (int Seen, int All) ConfettiInView(ParticleEffect confetti, Camera camera)
    {
        var effects = new List<ParticleEffect>();
        confetti.SceneObject.GetComponentsInChildren(effects);
        int seen = 0, all = 0;
        foreach (var e in effects)
        {
            var toWorld = e.Transform.LocalToWorldMatrix;
            foreach (var p in e.Particles)
            {
                all++;
                if (InView(camera.WorldToViewportPoint(Vector3.Transform(p.Position, toWorld)), camera)) seen++;
            }
        }
        return (seen, all);
    }

    static bool InView(Vector3 viewport, Camera camera)
        => viewport.X is > 0f and < 1f && viewport.Y is > 0f and < 1f && viewport.Z > camera.NearClipPlane;

    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void A_steady_frame_of_the_level_allocates_nothing(string slug)
    {
        StartAt(slug);
        Runner.Step(240); // first-use caches, pools and lazy art are filled

        long before = GC.GetAllocatedBytesForCurrentThread();
        Runner.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void A_steady_frame_while_the_phone_vibrates_allocates_nothing(string slug)
    {
        StartAt(slug);
        Runner.Step(240);
        AndroidTaptic.AndroidVibrate(3000L, 120); // a three-second buzz
        Runner.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Runner.Step(120); // the edge pulse follows the buzz every frame
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(World.GetSystem<HapticsBridge>().Current);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void A_level_first_built_when_the_chain_reaches_it_allocates_nothing_once_steady(string slug)
    {
        int previous = (IndexOf(slug) + LevelChain.Levels.Count - 1) % LevelChain.Levels.Count;
        StartAt(LevelChain.Levels[previous].Slug);
        Assert.Null(Levels.levels[IndexOf(slug)]); // not built yet: the chain has not reached it
        GameState.GamePass();
        Runner.StepSeconds(2.1f);
        TapButtonOf(UI.passUI!); // builds its template, then copies it
        Assert.Equal(Levels.Template(IndexOf(slug)).Name, Levels.curLevel!.Name);
        Runner.Step(240);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Runner.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void Retry_in_the_middle_of_play_gives_a_fresh_copy_and_nothing_of_the_old_one_runs_on(string slug)
    {
        StartAt(slug, botPlays: true);
        Runner.Step(400); // the bot is busy: drags, tweens and timers are under way
        var first = Levels.curLevel!;

        Levels.RestLevel();
        var second = Levels.curLevel!;
        Runner.Step(600); // strict: a callback into the destroyed copy would fail the step

        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(first.Name, second.Name);
        Assert.Equal(1, Levels.readLevel!.ChildCount);
        Assert.Equal(LevelChain.SavedLevelOf(slug), Data.GetCurLevel);
        // The fresh copy plays again from its start: its bot wins it as it won the first.
        Assert.True(Runner.StepUntil(() => UI.passUI!.ActiveSelf, BotFrames));
    }

    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void Next_plays_the_following_level_and_the_last_wraps_to_the_first(string slug)
    {
        StartAt(slug);
        int next = (IndexOf(slug) + 1) % LevelChain.Levels.Count;

        GameState.GamePass();
        Runner.StepSeconds(2.1f);
        Assert.True(UI.passUI!.ActiveSelf);
        TapButtonOf(UI.passUI);

        Assert.Equal(Levels.Template(next).Name, Levels.curLevel!.Name);
        Assert.Equal(LevelChain.SavedLevelOf(slug) + 1, Data.GetCurLevel);
        Assert.Equal(StatrList.Start, GameState.CurrentState);
    }

    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void The_levels_own_scene_opens_it_with_the_games_screen_parts_and_autoplay_wins_it(string slug)
    {
        World.LoadScene(MainScene.Build);
        Runner.Step();
        var gameParts = World.Roots.Select(o => o.Name).ToList();

        NewRunner();
        RunSettings.Of(World).Autoplay = true;
        World.LoadScene(GameScenes.Named(slug)!.Build);
        Runner.Step();

        Assert.Equal(slug, LevelChain.SlugAt(Levels.CurrentIndex));
        Assert.Equal(gameParts, World.Roots.Select(o => o.Name)); // the overlay, the markers' camera, the joystick ...
        // Won, its result page read and answered with "Next", as the attract mode does in the chain.
        int frames = BotFrames + (int)((GameManager.ResultPageDelay + 2f) * 60);
        Assert.True(Runner.StepUntil(() => World.Log.Contains(EndlessAutoplay.NextTrace + slug), frames),
            $"autoplay did not win the {slug} scene within {frames} frames");
        Assert.Equal(0, World.Log.CountOf(EndlessAutoplay.RetryTrace + slug));
    }

    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void The_levels_captions_hands_and_buttons_draw_beneath_the_result_and_guide_pages(string slug)
    {
        StartAt(slug);
        Runner.Step(200); // under way: its captions, hands and borrowed buttons have been set up
        var level = Levels.curLevel!;
        var pagesCanvas = UI.pages!;
        var levelCanvases = new List<Canvas>();
        level.GetComponentsInChildren(levelCanvases, includeInactive: true);
        (Key Key, SceneObject Page)[] pages = [(Key.D1, UI.failUI!), (Key.D2, UI.passUI!), (Key.D3, UI.guideUI!)];
        foreach (var (key, page) in pages)
        {
            UI.CloseAll();
            UI.CloseGuidePage();
            Runner.Input.KeyAt(Runner.Frame + 1, key); // the developer's keys show the pages in the middle of play
            Runner.Step();
            Assert.True(page.ActiveSelf, $"{key} shows {page.Name}");
            // All the level and the overlay's borrowed widgets could ever show, at once.
            foreach (var canvas in levelCanvases) DrawOrder.ShowEverythingBelow(canvas.Transform);
            DrawOrder.ShowEverythingBelow(UI.clickButton!.Transform.Parent!);
            DrawOrder.ShowEverythingBelow(UI.selectBtnPanel!.Transform);

            var drawn = DrawOrder.Of(World);
            int firstOfPage = drawn.FindIndex(g => g.Transform.IsChildOf(page.Transform));
            Assert.True(firstOfPage >= 0, $"{page.Name} draws");
            var above = drawn.Skip(firstOfPage).Where(g => !g.Transform.IsChildOf(pagesCanvas.Transform)).Select(g => g.Name).ToArray();
            Assert.True(above.Length == 0, $"in {slug}, {page.Name} is covered by {string.Join(", ", above)}");
            Assert.Contains(drawn.Take(firstOfPage), g => g.Transform.IsChildOf(level.Transform) || g.Transform.IsChildOf(UI.clickButton.Transform));
        }
    }

    [Fact]
    public void The_chain_is_the_loaders_templates_in_order_and_its_slugs_are_unique()
    {
        World.LoadScene(MainScene.Build);
        Runner.Step();

        Assert.Equal(LevelChain.Levels.Count, Levels.levels.Length);
        Assert.Single(Levels.levels, l => l is not null); // only the level the game opens on is built at start
        for (int i = 0; i < LevelChain.Levels.Count; i++)
        {
            var template = Levels.Template(i);
            Assert.Same(Levels.Transform, template.Transform.Parent);
            Assert.False(template.ActiveSelf);
            Assert.Same(template, Levels.Template(i));
        }
        Assert.Equal(LevelChain.Levels.Count, LevelChain.Levels.Select(l => l.Slug).Distinct(StringComparer.Ordinal).Count());
        for (int i = 0; i < LevelChain.Levels.Count; i++)
        {
            Assert.Equal(i, LevelChain.IndexOf(LevelChain.Levels[i].Slug));
            Assert.Equal(LevelChain.Levels[i].Slug, LevelChain.SlugAt(i));
        }
        Assert.Equal(-1, LevelChain.IndexOf("nowhere"));
        Assert.Null(LevelChain.SlugAt(LevelChain.Levels.Count));
    }
}
