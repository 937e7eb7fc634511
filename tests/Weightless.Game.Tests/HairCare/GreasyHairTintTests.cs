/*
 * Checks the hair material's colour against the greasy shine that HairControl drives and
 * GreasyHairTint follows. The constructor builds a figure without an animator and puts both
 * components on its hair, sharing one material, so two of the tests can read the colour straight
 * from it after stepping frames. The last test loads the main scene instead and lets the level's
 * bot do the washing.
 */
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Art.HairCare;
using Weightless.Game.Levels.HairCare;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.HairCare;

/// <summary>The greasy colour of the hair follows its greasy shine, and a wash never darkens it again.</summary>
public class GreasyHairTintTests : GameTest
{
    readonly HairControl _hair;
    readonly GreasyHairTint _tint;
    readonly Material _material;
    readonly Color _clean;

    public GreasyHairTintTests()
    {
        var rig = Astronaut.Build(World, new AstronautOptions { WithAnimator = false });
        // Off until the fields below are set, so that the components start with their material and
        // clean colour in place.
        rig.SceneObject.SetActive(false);
        _material = rig.HairMaterial!;
        _clean = _material.Color;
        _hair = rig.Hair!.SceneObject.AddComponent<HairControl>();
        _hair.skinned = rig.HairCap;
        _hair._material = _material;
        _tint = rig.Hair.SceneObject.AddComponent<GreasyHairTint>();
        _tint.hair = _material;
        _tint.clean = _clean;
        rig.SceneObject.SetActive(true);
        Runner.Step();
    }

    [Fact]
    public void Dirty_hair_is_greasy_from_the_first_frame_and_the_great_look_alone_leaves_it_so()
    {
        Assert.Equal(GreasyHairTint.Greasy, _material.Color);
        _hair.GreatHair();
        Runner.Step(10);
        Assert.Equal(GreasyHairTint.Greasy, _material.Color);
    }

    [Fact]
    public void The_shine_recovery_washes_the_colour_out_without_darkening_it_on_the_way_and_dirt_brings_it_back()
    {
        _hair.RecoverColor();
        Runner.Step();
        var grease = new List<float> { _tint.Grease };
        // One frame must already bring the grease below a tenth; later samples are compared with
        // this one, not with the dirty value.
        Assert.True(grease[0] < 0.1f, $"the wash starts at once, grease {grease[0]}");
        Assert.True(Runner.StepUntil(() =>
        {
            grease.Add(_tint.Grease);
            return !_hair.IsRecovering;
        }, 60));
        Runner.Step();
        // Equal neighbours pass, so the grease may rest at a value; a single rise, say 0.05 to
        // 0.06, fails.
        for (int i = 1; i < grease.Count; i++) Assert.True(grease[i] <= grease[i - 1], $"frame {i}: {grease[i - 1]} -> {grease[i]}");
        Assert.Equal(_clean, _material.Color);

        _hair.DirtyHair();
        Runner.Step();
        Assert.Equal(GreasyHairTint.Greasy, _material.Color);
    }

    [Fact]
    public void In_the_level_the_hair_starts_greasy_and_the_bot_washes_it_clean()
    {
        World.LoadScene(w =>
        {
            MainScene.Build(w);
            int index = LevelChain.IndexOf("haircare");
            w.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf(index));
            // Set on the template after the build has made the level manager and before the first
            // step loads a copy.
            LevelManager.Instance.Template(index).GetComponent<HairCareAutoplay>()!.forceEnable = true;
        });
        Runner.Step();
        var level = LevelManager.Instance.curLevel!.GetComponent<level4>()!;
        var material = level.hairControl!.skinned!.Material!;
        Assert.Equal(GreasyHairTint.Greasy, material.Color);

        Assert.True(Runner.StepUntil(() => GameState.IsStatePass, 60 * 40));
        Assert.Equal(CharacterPalette.Default.Hair, material.Color);
    }
}
