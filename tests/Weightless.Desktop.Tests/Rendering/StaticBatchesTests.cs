/*
 * Checks that StaticBatches bakes renderers that hold still into merged world-space meshes,
 * grouped by surface, shader values and region, and drops a member once it moves, vanishes or
 * changes its material. Each test opens a World, builds boxes with Part, and calls Update through
 * Frames with the frame's renderers and a rising frame number. Parts join after about 20 quiet
 * frames, so tests run 21 or 25 before expecting batches, and a single frame to see a member
 * leave. Results are read from Batches, IsBatched and the version counters.
 */
using System.Numerics;
using Weightless.Desktop.Rendering;
using Weightless.Engine;

namespace Weightless.Desktop.Tests.Rendering;

public class StaticBatchesTests
{
    /// <summary>
    /// Each part gets a Material of its own, so changing one leaves the others alone, and parts can
    /// share a batch only if materials are compared by their values rather than by identity. No
    /// scale means one unit on each axis.
    /// </summary>
    static MeshRenderer Part(string name, Vector3 position, Color color, Vector3? scale = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box(Vector3.One);
        r.Material = new Material(color);
        return r;
    }

    /// <summary>
    /// The counter is passed by reference so that numbering runs on, without gaps or repeats, over
    /// several calls in one test; the first Update gets frame 1.
    /// </summary>
    static void Frames(StaticBatches batches, List<Renderer> renderers, ref int frame, int count)
    {
        for (int i = 0; i < count; i++) batches.Update(renderers, ++frame);
    }

    [Fact]
    public void Parts_that_hold_still_merge_into_one_mesh_per_surface_and_shader_values_with_their_colours_baked_in()
    {
        using var world = new World();
        var red = Part("red", new Vector3(5, 0, 0), Color.Red);
        var blue = Part("blue", new Vector3(-5, 0, 0), Color.Blue);
        var glow = Part("glow", Vector3.Zero, Color.White);
        glow.Material = new Material(Color.White, ShaderKind.Unlit);
        var shiny = Part("shiny", Vector3.Zero, Color.White);
        shiny.Material!.SetFloat("_Metallic", 0.5f);
        var alsoShiny = Part("also shiny", Vector3.One, Color.Green);
        alsoShiny.Material!.SetFloat("_Metallic", 0.5f);
        var shinier = Part("shinier", Vector3.One, Color.Green);
        shinier.Material!.SetFloat("_Metallic", 0.9f);
        var renderers = new List<Renderer> { red, blue, glow, shiny, alsoShiny, shinier };
        var batches = new StaticBatches();
        int frame = 0;

        // 19 updates are too few and 21 are enough, which pins the settling time without fixing
        // the exact frame.
        Frames(batches, renderers, ref frame, 19);
        Assert.Empty(batches.Batches); // not settled yet
        Frames(batches, renderers, ref frame, 2);
        // Lit, unlit, and one per set of shader values: a batch draws with one "_Metallic".
        Assert.Equal(4, batches.Batches.Count);
        Assert.All(renderers, r => Assert.True(batches.IsBatched(r), r.SceneObject.Name));
        // White and green share this batch: colour doesn't split a group, because it is baked into
        // the vertices, while a different "_Metallic" does.
        Assert.Same(batches.Batches.Single(b => b.Members.Contains(shiny)), batches.Batches.Single(b => b.Members.Contains(alsoShiny)));
        Assert.Equal(0.9f, batches.Batches.Single(b => b.Members.Contains(shinier)).Material.GetFloat("_Metallic"));

        var lit = batches.Batches.Single(b => b.Material.Shader == ShaderKind.Lit && b.Material.Floats.Count == 0);
        // The members' colours are in the mesh, so the batch's material must stay white or it
        // would tint them a second time.
        Assert.Equal(Color.White, lit.Material.Color);
        // Members are laid down in the order of the renderer list, so red fills the first half.
        // Its unit box at x = 5 begins at 5 - 0.5 = 4.5, which shows that the positions are in
        // world space.
        var mesh = lit.Mesh;
        Assert.Equal(2 * red.Mesh!.VertexCount, mesh.VertexCount);
        // Baked in world space, coloured per member.
        Assert.Equal(4.5f, mesh.Vertices.Take(red.Mesh.VertexCount).Min(v => v.X), 3);
        Assert.All(mesh.Colors!.Take(red.Mesh.VertexCount), c => Assert.Equal(Color.Red, c));
        Assert.All(mesh.Colors!.Skip(red.Mesh.VertexCount), c => Assert.Equal(Color.Blue, c));
    }

    [Fact]
    public void A_part_leaves_its_batch_the_frame_it_moves_or_goes_and_steady_frames_allocate_nothing()
    {
        using var world = new World();
        var a = Part("a", new Vector3(1, 0, 0), Color.Red);
        var b = Part("b", new Vector3(2, 0, 0), Color.Red);
        var renderers = new List<Renderer> { a, b };
        var batches = new StaticBatches();
        int frame = 0;
        Frames(batches, renderers, ref frame, 25);
        int version = batches.Batches[0].Mesh.Version;

        // Measured after the batch has formed, since building it allocates; from then on, checking
        // for changes must cost no memory.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(batches, renderers, ref frame, 100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(version, batches.Batches[0].Mesh.Version); // no rebuilds while still

        a.Transform.Position += new Vector3(0, 1, 0);
        // One update takes the moved part out and rebuilds the batch from what remains. The other
        // part stays batched and doesn't have to settle again.
        Frames(batches, renderers, ref frame, 1);
        Assert.False(batches.IsBatched(a));
        Assert.True(batches.IsBatched(b));
        Assert.Equal(b.Mesh!.VertexCount, batches.Batches[0].Mesh.VertexCount);

        renderers.Remove(b); // switched off: no longer among the frame's renderers
        Frames(batches, renderers, ref frame, 1);
        Assert.False(batches.IsBatched(b));
        Assert.DoesNotContain(batches.Batches, x => x.Members.Contains(b));
        Frames(batches, renderers, ref frame, 25);
        Assert.True(batches.IsBatched(a)); // settled again at its new place
    }

    [Fact]
    public void A_material_changed_in_place_takes_its_parts_out_until_they_settle_with_the_new_colour()
    {
        using var world = new World();
        var a = Part("a", new Vector3(1, 0, 0), Color.Red);
        var renderers = new List<Renderer> { a };
        var batches = new StaticBatches();
        int frame = 0;
        Frames(batches, renderers, ref frame, 25);
        // This version belongs to the whole set of batches, unlike Mesh.Version, which follows one
        // mesh. Anything cached from the batches can compare it to learn whether to redraw.
        int version = batches.Version;

        a.Material!.Color = Color.Red; // the same value: nothing to redo
        Frames(batches, renderers, ref frame, 1);
        Assert.True(batches.IsBatched(a));
        Assert.Equal(version, batches.Version);

        a.Material.Color = Color.Green;
        Frames(batches, renderers, ref frame, 1);
        Assert.False(batches.IsBatched(a));
        Assert.NotEqual(version, batches.Version); // a kept picture of the batches is stale now
        Frames(batches, renderers, ref frame, 25);
        Assert.True(batches.IsBatched(a));
        Assert.All(batches.Batches[0].Mesh.Colors!, c => Assert.Equal(Color.Green, c));
    }

    /// <summary>
    /// A scale of -1 on one axis turns clockwise triangles anticlockwise, so the merge has to swap
    /// their corners back. A mirrored box covers the same space as a plain one, so winding is the
    /// one thing that can give a mistake away.
    /// </summary>
    [Fact]
    public void A_mirrored_part_keeps_its_faces_facing_out()
    {
        using var world = new World();
        var plain = Part("plain", Vector3.Zero, Color.White);
        var mirrored = Part("mirrored", new Vector3(10, 0, 0), Color.White, new Vector3(-1, 1, 1));
        var batches = new StaticBatches();
        int frame = 0;
        Frames(batches, [plain, mirrored], ref frame, 25);
        var mesh = batches.Batches[0].Mesh;
        // Both parts use the same box, so the first half of the indices belongs to the plain part
        // around the origin and the second to the mirrored one around x = 10.
        int half = mesh.Triangles.Length / 2;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var (p0, p1, p2) = (mesh.Vertices[mesh.Triangles[i]], mesh.Vertices[mesh.Triangles[i + 1]], mesh.Vertices[mesh.Triangles[i + 2]]);
            var centre = i < half ? Vector3.Zero : new Vector3(10, 0, 0);
            var face = Vector3.Cross(p1 - p0, p2 - p0);
            // Clockwise front faces in a left-handed world: the face normal points away from the box centre.
            Assert.True(Vector3.Dot(face, (p0 + p1 + p2) / 3f - centre) > 0f, $"triangle {i / 3} faces in");
        }
    }

    /// <summary>
    /// The eye sits at the origin. Looking nearly straight up or down needs another up vector,
    /// because one parallel to the view direction leaves the camera's sideways axis undefined. The
    /// picture is taller than wide: 21 degrees to the top edge but about 12 to the side. The far
    /// plane at 1200 keeps parts 400 away within depth.
    /// </summary>
    static Matrix4x4 Looking(Vector3 forward)
        => Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, forward, MathF.Abs(forward.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY)
           * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(42f * MathF.PI / 180f, 450f / 800f, 0.3f, 1200f);

    [Fact]
    public void Far_parts_batch_by_region_and_a_camera_skips_the_regions_wholly_out_of_its_view()
    {
        using var world = new World();
        var near = Part("near", Vector3.Zero, Color.White);
        var alsoNear = Part("also near", new Vector3(5, 0, 0), Color.Red);
        var ahead = Part("ahead", new Vector3(10, 10, 400), Color.White);
        var aheadToo = Part("ahead too", new Vector3(60, 30, 390), Color.White);
        var behind = Part("behind", new Vector3(0, 0, -400), Color.White);
        var right = Part("right", new Vector3(400, 0, 0), Color.White);
        var above = Part("above", new Vector3(0, 400, 0), Color.White);
        // Centred off to the side, but wide enough to reach in front of the eye.
        var slab = Part("slab", new Vector3(400, 0, 0), Color.White, new Vector3(800, 10, 900));
        // The slab shares its position with "right", so another shader is needed to keep the two
        // in separate batches. It spans x from 0 to 800 and z from -450 to 450, so it reaches into
        // the forward view although its centre is far outside.
        slab.Material = new Material(Color.White, ShaderKind.Unlit);
        var renderers = new List<Renderer> { near, alsoNear, ahead, aheadToo, behind, right, above, slab };
        var batches = new StaticBatches();
        int frame = 0;
        Frames(batches, renderers, ref frame, 21);

        // Single throws if a part is in no batch or in several, so each lookup also checks that
        // the part is batched exactly once.
        StaticBatches.Batch Of(MeshRenderer r) => batches.Batches.Single(b => b.Members.Contains(r));
        Assert.Same(Of(near), Of(alsoNear));
        Assert.Same(Of(ahead), Of(aheadToo));
        Assert.Equal(6, batches.Batches.Count); // the centre, ahead, behind, right, above, and the slab's own surface

        // The batch holding "near" surrounds the eye, so it is seen whichever way the camera
        // looks.
        var forward = Looking(Vector3.UnitZ);
        (MeshRenderer Part, bool Seen)[] cases = [(near, true), (ahead, true), (behind, false), (right, false), (above, false), (slab, true)];
        foreach (var (part, seen) in cases) Assert.True(Of(part).InView(forward) == seen, $"{part.SceneObject.Name} looking ahead");

        var sideways = Looking(Vector3.UnitX);
        cases = [(near, true), (ahead, false), (behind, false), (right, true), (above, false), (slab, true)];
        foreach (var (part, seen) in cases) Assert.True(Of(part).InView(sideways) == seen, $"{part.SceneObject.Name} looking right");

        // Tests the top and bottom edges of the view, and takes the branch of Looking that swaps
        // the up vector.
        var up = Looking(Vector3.UnitY);
        Assert.True(Of(above).InView(up));
        Assert.False(Of(ahead).InView(up));
    }
}
