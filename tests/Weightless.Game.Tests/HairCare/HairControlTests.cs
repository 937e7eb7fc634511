/*
 * Checks HairControl on a built astronaut: the strand settings of its two looks, the material it
 * hands out, the shine recovery, and how a strand's curving bends it. The constructor prepares the
 * rig and steps one frame, and because xUnit makes a new instance for each case, every test starts
 * from dirty hair. Strand and shine values are then read back directly after calls or steps.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Levels.HairCare;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.HairCare;

/// <summary>The hair looks on the astronaut's real hair.</summary>
public class HairControlTests : GameTest
{
    readonly AstronautRig _rig;
    readonly HairControl _hair;
    readonly Material _material;

    public HairControlTests()
    {
        _rig = Astronaut.Build(World, new AstronautOptions { WithAnimator = false });
        // The rig is off while the component is added and filled in, so that its start-up finds
        // the mesh and the material already assigned. Switching it on and stepping then brings in
        // the dirty look.
        _rig.SceneObject.SetActive(false);
        _material = new Material(Color.White) { Name = "LevelHair" };
        _hair = _rig.Hair!.SceneObject.AddComponent<HairControl>();
        _hair.skinned = _rig.HairCap;
        _hair._material = _material;
        _rig.SceneObject.SetActive(true);
        Runner.Step();
    }

    float Shine => _material.GetFloat(HairControl.ShineProperty);

    public static TheoryData<bool, bool, float, float> Looks => new()
    {
        // great, waving, max stretching, reaction speed
        { false, false, 1f, 0f },
        { true, true, 0.375f, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_look_sets_every_strand(bool great, bool waving, float stretching, float reaction)
    {
        if (great) _hair.GreatHair();
        else _hair.DirtyHair();
        Assert.Equal(_rig.Strands.Length, _hair.Strands.Count);
        // The great look uses an all-zero quaternion, which is not a rotation; the last test here
        // shows that it leaves the strand straight.
        var curving = great ? new Quaternion(0f, 0f, 0f, 0f) : new Quaternion(-0.48f, 1.43f, 0.77f, 0.25f);
        Assert.All(_hair.Strands, s =>
        {
            Assert.Equal(waving, s.Waving);
            Assert.Equal(stretching, s.MaxStretching);
            Assert.Equal(curving, s.Curving);
            Assert.Equal(reaction, s.ReactionSpeed);
        });
        Assert.Equal(0.91f, Shine); // dirty from the first frame; the great look leaves the shine alone
    }

    [Fact]
    public void The_hair_material_goes_to_every_hair_mesh_when_created()
    {
        var meshes = new List<SkinnedMeshRenderer>();
        _rig.Hair!.SceneObject.GetComponentsInChildren(meshes);
        Assert.NotEmpty(meshes);
        // The same instance and not a copy, so a shine set on _material shows on each mesh.
        Assert.All(meshes, m => Assert.Same(_material, m.Material));
    }

    [Fact]
    public void The_shine_recovery_reports_each_frame_for_half_a_second_and_ends_at_zero_once_at_a_time()
    {
        var reports = new List<float>();
        // A second routine of the same length, started alongside, exposes the progress values that
        // the recovery itself does not report.
        _hair.StartRoutine(HairControl.UpdateDurtion(0.5f, reports.Add, null));
        _hair.RecoverColor();
        _hair.RecoverColor(); // the same frame: one recovery
        Runner.Step();
        Assert.True(_hair.IsRecovering);
        // The shine follows progress, elapsed time over 0.5 s: one frame gives (1/60) / 0.5 =
        // 1/30, and two give 2/30. It is set to 0 only at the end.
        Assert.InRange(Shine, 1f / 30f - 1e-4f, 1f / 30f + 1e-4f);
        Runner.Step();
        Assert.InRange(Shine, 2f / 30f - 1e-4f, 2f / 30f + 1e-4f);

        Runner.StepUntil(() => !_hair.IsRecovering, 60);
        Assert.Equal(0f, Shine);
        // Half a second is 30 frames, with one more allowed for rounding in the summed time.
        Assert.InRange(reports.Count, 30, 31);
        for (int i = 1; i < reports.Count; i++) Assert.True(reports[i] > reports[i - 1]);
        // The last report is not cut off at 1 and may pass it by up to one frame's share, 1/30.
        Assert.InRange(reports[^1], 1f, 1f + 1f / 30f + 1e-4f);

        _hair.DirtyHair();
        _hair.RecoverColor(); // a later recovery runs again
        Runner.Step(40);
        Assert.Equal(0f, Shine);
    }

    [Fact]
    public void A_non_unit_curving_bends_like_its_unit_form_and_a_zero_one_not_at_all()
    {
        var strand = _rig.Strands[^1];
        // Waving and reaction are switched off so that the tip depends on the curving alone, and
        // one step is enough to settle it.
        Vector3 TipWith(Quaternion curving)
        {
            strand.Waving = false;
            strand.ReactionSpeed = 0f; // rigid: the chain takes its shape at once
            strand.Curving = curving;
            Runner.Step();
            return strand.TipPosition;
        }
        var raw = new Quaternion(-0.48f, 1.43f, 0.77f, 0.25f);
        var straight = TipWith(Quaternion.Identity);
        var bent = TipWith(raw);
        // Makes sure the raw value bends the strand visibly; otherwise the two closeness checks
        // below would prove little.
        Assert.True(Vector3.Distance(straight, bent) > 0.05f);
        Assert.True(Vector3.Distance(bent, TipWith(Quaternion.Normalize(raw))) < 1e-4f);
        Assert.True(Vector3.Distance(straight, TipWith(new Quaternion(0f, 0f, 0f, 0f))) < 1e-4f);
    }
}
