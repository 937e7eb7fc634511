/*
 * Checks that a LevelLook puts its sky and fog into the world's one RenderSettings when its object
 * becomes active, and that its removal does not disturb a look that has since taken over. Level
 * builds a switched-off root; each test activates and destroys such roots in a chosen order. A
 * step then lets the destruction take effect before the settings are read.
 */
using Weightless.Engine;
using Weightless.Game.Effects;
using Weightless.Game.Levels;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Effects;

public class LevelLookTests : GameTest
{
    static readonly Color Cabin = Color.FromHex("#C7D1DF");
    readonly Material _stars = new(ShaderKind.Skybox) { Name = "stars" };

    RenderSettings Settings => World.GetSystem<RenderSettings>();

    SceneObject Level(string name, Material? sky, bool fog)
    {
        var root = new SceneObject(name);
        // Switched off before the component is added, so the look cannot start with its fields
        // still unset.
        root.SetActive(false);
        var look = root.AddComponent<LevelLook>();
        look.skyBox = sky;
        look.fog = fog;
        look.fogColor = Cabin;
        look.fogStart = 3f;
        look.fogEnd = 25f;
        return root;
    }

    [Fact]
    public void A_level_sets_its_sky_and_fog_when_it_starts_and_puts_the_scene_back_when_it_goes()
    {
        var cabin = Level("cabin", sky: null, fog: true);
        cabin.SetActive(true);
        Assert.Null(Settings.Skybox);
        Assert.True(Settings.Fog);
        Assert.Equal(Cabin, Settings.FogColor);
        Assert.Equal((FogMode.Linear, 3f, 25f), (Settings.FogMode, Settings.FogStartDistance, Settings.FogEndDistance));

        SceneObject.Destroy(cabin);
        Runner.Step();
        Assert.False(Settings.Fog);
        Assert.Equal(FogMode.ExponentialSquared, Settings.FogMode);
    }

    [Theory]
    [InlineData(true)]  // the old copy goes first, as the loader does it
    [InlineData(false)] // the new copy starts before the old one's end of frame
    public void The_next_level_keeps_its_own_look_whichever_copy_goes_first(bool destroyFirst)
    {
        var cabin = Level("cabin", sky: null, fog: true);
        cabin.SetActive(true);
        var space = Level("space", _stars, fog: false);
        if (destroyFirst)
        {
            SceneObject.Destroy(cabin);
            space.SetActive(true);
        }
        else
        {
            // Both looks are alive here, so the cabin's later removal must not undo what space has
            // just applied.
            space.SetActive(true);
            SceneObject.Destroy(cabin);
        }
        Runner.Step();
        Assert.Same(_stars, Settings.Skybox);
        Assert.False(Settings.Fog);
    }
}
