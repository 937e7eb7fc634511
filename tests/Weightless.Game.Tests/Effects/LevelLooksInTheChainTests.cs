/*
 * Runs once per level of the chain: it loads the main scene at that level, compares the render
 * settings with the LevelLook on the level's root, then moves on and compares again. The settings
 * are shared by all levels, so a look left over from the previous one shows up as a mismatch.
 */
using Weightless.Engine;
using Weightless.Game.Effects;
using Weightless.Game.Levels;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Effects;

/// <summary>Every level of the chain brings its own sky and fog, and hands the scene on to the next one with that one's look.</summary>
public class LevelLooksInTheChainTests : GameTest
{
    RenderSettings Settings => World.GetSystem<RenderSettings>();

    void AssertShowing(LevelLook look)
    {
        Assert.Same(look.skyBox, Settings.Skybox);
        Assert.Equal(look.fog, Settings.Fog);
        if (look.fog) Assert.Equal(look.fogColor, Settings.FogColor);
        if (look.skyBox is not null) Assert.Equal(CameraClearFlags.Skybox, Camera.Main!.ClearFlags);
    }

    static LevelLook LookOf(SceneObject level)
        => level.GetComponent<LevelLook>() ?? throw new Xunit.Sdk.XunitException(
            $"{level.Name} declares no sky and fog: give its root LevelLook.Cabin(...) or LevelLook.StarSky(...)");

    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void A_level_shows_its_own_sky_and_fog_and_the_next_level_shows_its_own(string slug)
    {
        int index = LevelChain.IndexOf(slug);
        // Saved before the scene loads, since the load takes its starting level from this
        // preference.
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf(index));
        World.LoadScene(MainScene.Build);
        Runner.Step();
        var levels = LevelManager.Instance;
        AssertShowing(LookOf(levels.curLevel!));

        levels.NextLevel();
        Runner.Step(2);
        AssertShowing(LookOf(levels.curLevel!));
        // The remainder wraps the chain: after the last level, index + 1 equals the length and
        // gives template 0.
        Assert.Equal(levels.Template((index + 1) % levels.levels.Length).Name, levels.curLevel!.Name);
    }
}
