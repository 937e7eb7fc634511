/*
 * Checks the mesh that CanvasRegistry builds from a canvas, and the pixels of the ready-made UI
 * sprites, all headless. The draw list tests create a UiScene, change its elements and call the
 * Build helper, which runs a frame and then fills a new mesh. A quad takes four vertices, so the
 * tests divide the vertex count by four to count quads and use fixed offsets to reach a corner.
 * Label tests put a BoxFonts into the registry before building, so that glyph sizes are known
 * numbers. The sprite tests need no scene and read texture bytes directly.
 */
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests.UI;

public class UiDrawListTests
{
    /// <summary>A font with a real atlas and fixed-size glyphs, so labels emit quads headless.</summary>
    sealed class BoxFonts : IUiFontSource
    {
        /// <summary>
        /// Shared by the fonts of this source, so a test can tell by reference that a label's batch
        /// draws from it.
        /// </summary>
        public readonly Texture2D Atlas = new(64, 64);
        readonly Dictionary<int, UiFont> _fonts = [];

        /// <summary>
        /// Creates a font the first time a size is asked for and hands back the same object
        /// afterwards. The allocation test relies on this: a new font per lookup would show up in
        /// its byte count.
        /// </summary>
        public UiFont Get(int pixelSize)
        {
            if (_fonts.TryGetValue(pixelSize, out var cached)) return cached;
            var font = new UiFont(pixelSize, pixelSize, Atlas);
            // Covers the printable ASCII codes 32 to 126. Glyphs are squares of pixelSize, and a
            // space has zero width but still moves the pen, so "one two" at size 10 measures 7 ×
            // 10 = 70 units.
            for (int c = 32; c < 127; c++) font.SetGlyph(c, new UiGlyph(pixelSize, 0, 0, c == ' ' ? 0 : pixelSize, pixelSize, new Rect(0, 0, 8, 8)));
            return _fonts[pixelSize] = font;
        }
    }

    /// <summary>Drags the pointer up and down the screen with a press every 20 frames, allocation free.</summary>
    sealed class Sweep : IInputSource
    {
        int _frame;

        public void Poll(InputState input)
        {
            _frame++;
            // X runs from 225 to 225 + 39 × 3 = 342 and starts over every 40 polls; Y moves 11
            // pixels a poll and wraps at 800. The first poll gives (228, 11).
            input.SetPointer(new Vector2(225 + _frame % 40 * 3, _frame * 11 % 800));
            // The button goes down on polls 20, 40, 60 and comes up on 35, 55, 75, so it is held
            // for 15 polls at a time. The release on poll 15 comes before any press.
            if (_frame % 20 == 0) input.Press(PointerButton.Primary);
            else if (_frame % 20 == 15) input.Release(PointerButton.Primary);
        }
    }

    /// <summary>
    /// Runs one frame before building, so changes made since the last call are in the result. The
    /// mesh is new on each call, which keeps spans taken from an earlier one apart from it.
    /// </summary>
    static UiMesh Build(UiScene ui)
    {
        ui.Run.Step();
        var mesh = new UiMesh();
        ui.World.GetSystem<CanvasRegistry>().Build(ui.Canvas, mesh);
        return mesh;
    }

    /// <summary>
    /// Quad n starts at vertex 4n, so quad 2 reads vertex 8. One corner is enough because these
    /// boxes have a single colour.
    /// </summary>
    static Color ColorOfQuad(UiMesh mesh, int quad) => mesh.Vertices[quad * 4].Color;

    [Fact]
    public void Quads_follow_the_hierarchy_and_hidden_elements_add_none()
    {
        using var ui = new UiScene();
        var a = ui.Box("a", Vector2.Zero, new Vector2(100, 100));
        a.Color = Color.Red;
        var child = ui.Box("child", Vector2.Zero, new Vector2(50, 50), a.Transform);
        child.Color = Color.Green;
        var b = ui.Box("b", Vector2.Zero, new Vector2(100, 100));
        b.Color = Color.Blue;
        var mesh = Build(ui);
        // Drawing goes depth first: a, then its child, then the next sibling b, so b covers both.
        Assert.Equal([Color.Red, Color.Green, Color.Blue], Enumerable.Range(0, 3).Select(i => ColorOfQuad(mesh, i)));

        b.Transform.SetAsFirstSibling();
        child.Enabled = false;
        mesh = Build(ui);
        // Takes the range from the mesh itself, so a quad left over from the disabled child would
        // make the lists differ.
        Assert.Equal([Color.Blue, Color.Red], Enumerable.Range(0, mesh.Vertices.Length / 4).Select(i => ColorOfQuad(mesh, i)));

        a.SceneObject.SetActive(false);
        mesh = Build(ui);
        Assert.Equal(1, mesh.Vertices.Length / 4);

        // A group's alpha multiplies in; a fully transparent group draws nothing.
        var group = b.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        // Its own alpha of 0.8 times the group's 0.5 gives the 0.4 expected below.
        b.Color = new Color(0, 0, 1, 0.8f);
        mesh = Build(ui);
        Assert.Equal(0.4f, ColorOfQuad(mesh, 0).A, 4);
        group.Alpha = 0f;
        Assert.Equal(0, Build(ui).Vertices.Length);
    }

    [Fact]
    public void Overlay_quads_land_on_the_pixels_their_rectangle_covers()
    {
        using var ui = new UiScene();
        var box = ui.Box("box", new Vector2(100, -200), new Vector2(150, 50));
        var mesh = Build(ui);
        Span<Vector3> corners = stackalloc Vector3[4];
        box.RectTransform.GetWorldCorners(corners);
        var v = mesh.Vertices;
        // Corner i must match vertex i, so this checks the order as well as the place. Vertex 0 is
        // the lower-left corner, here (240, 265).
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(corners[i], v[i].Position) < 1e-3f);
        // 0.6 pixels per unit on a 450 × 800 screen: centre (225 + 60, 400 - 120), 90 × 30 pixels.
        Assert.Equal(285 - 45, v[0].Position.X, 2);
        Assert.Equal(280 - 15, v[0].Position.Y, 2);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_fills_cut_the_sprite()
    {
        using var ui = new UiScene();
        var panel = UiFactory.CreateImage("panel", ui.Canvas.Transform, UiSprites.Panel, Color.White, Vector2.Zero, new Vector2(400, 200), ImageType.Sliced);
        var mesh = Build(ui);
        // Four corners, four edges and the middle make nine pieces.
        Assert.Equal(9, mesh.Vertices.Length / 4);
        // The bottom-left corner piece is 28 units (the sprite's 28-pixel border) on each side.
        var corner = mesh.Vertices[..4];
        // Vertices 0 and 2 are opposite corners, so their X difference is the piece's width: 28 ×
        // 0.6 = 16.8 pixels.
        Assert.Equal(28 * ui.Canvas.ScaleFactor, corner[2].Position.X - corner[0].Position.X, 3);

        panel.Type = ImageType.Filled;
        panel.FillMethod = FillMethod.Horizontal;
        panel.FillAmount = 0.25f;
        mesh = Build(ui);
        var q = mesh.Vertices;
        // A quarter of 400 units is 100, or 60 pixels. The texture span must shrink to a quarter
        // as well, which shows that the sprite is cut and not squeezed.
        Assert.Equal(100 * ui.Canvas.ScaleFactor, q[2].Position.X - q[0].Position.X, 3);
        Assert.Equal(0.25f, q[2].Uv.X - q[0].Uv.X, 3);

        // A radial fill of a half covers half the rectangle's area.
        panel.FillMethod = FillMethod.Radial360;
        panel.FillAmount = 0.5f;
        mesh = Build(ui);
        float area = 0f;
        var tv = mesh.Vertices;
        for (int i = 0; i < tv.Length; i += 4)
        {
            // Half the cross product of two sides is the area of the triangle made by the first
            // three vertices. The fourth is left out, so the sum is right as long as a piece has
            // no area beyond that triangle.
            var a = tv[i].Position; var b = tv[i + 1].Position; var c = tv[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        float s = ui.Canvas.ScaleFactor;
        // 400 × 200 units at 0.6 pixels per unit is 28800 square pixels, and half of that is
        // 14400.
        Assert.Equal(400 * 200 * s * s * 0.5f, area, 0);
        Assert.True(tv.ToArray().All(v => v.Position.X >= 225 - 1e-3f)); // clockwise from the top: the right half
    }

    /// <summary>
    /// The text block is 60 × 20 in a 200 × 100 rectangle. Upper left starts at -100 and 50; the
    /// middle at -60 / 2 = -30 with its top at 20 / 2 = 10; lower right at 100 - 60 = 40 with its
    /// top at -50 + 20 = -30.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -30f, 10f)]
    [InlineData(TextAnchor.LowerRight, 40f, -30f)]
    public void Labels_align_their_lines_in_the_rectangle(TextAnchor alignment, float left, float top)
    {
        using var ui = new UiScene(750, 1334); // one pixel per unit
        var fonts = new BoxFonts();
        ui.World.GetSystem<CanvasRegistry>().Fonts = fonts;
        var label = UiFactory.CreateLabel("label", ui.Canvas.Transform, "abc", 20, Color.White, Vector2.Zero, new Vector2(200, 100), alignment);
        var mesh = Build(ui);
        Assert.Equal(3, mesh.Vertices.Length / 4);
        Assert.Same(fonts.Atlas, mesh.Batches[0].Texture);
        var first = mesh.Vertices[..4];
        // Relative to the canvas centre (375, 667): three 20-unit glyphs, one 20-unit line.
        Assert.Equal(375 + left, first[0].Position.X, 1);
        // Vertex 1 is the upper-left corner, so it gives the top of the line, while vertex 0 gives
        // the left side.
        Assert.Equal(667 + top, first[1].Position.Y, 1);
        Assert.Equal(60f, label.PreferredWidth, 3);
    }

    [Fact]
    public void Labels_wrap_at_spaces_within_their_width()
    {
        using var ui = new UiScene(750, 1334);
        ui.World.GetSystem<CanvasRegistry>().Fonts = new BoxFonts();
        var label = UiFactory.CreateLabel("label", ui.Canvas.Transform, "one two three", 10, Color.White, Vector2.Zero, new Vector2(75, 100), TextAnchor.UpperLeft);
        var mesh = Build(ui);
        // Reads the top of each glyph from its second vertex and counts the different heights.
        // This works because BoxFonts glyphs are equally tall, so a row yields one value.
        var rows = mesh.Vertices.ToArray().Where((_, i) => i % 4 == 1).Select(v => MathF.Round(v.Position.Y)).Distinct().Count();
        Assert.Equal(2, rows); // "one two" fits in 75 units, "three" goes below
        Assert.Equal(20f, label.PreferredHeight, 3);
    }

    [Fact]
    public void A_static_canvas_builds_its_draw_list_and_routes_the_pointer_without_allocating()
    {
        using var ui = new UiScene();
        ui.World.GetSystem<CanvasRegistry>().Fonts = new BoxFonts();
        for (int i = 0; i < 50; i++)
        {
            var panel = UiFactory.CreateImage($"p{i}", ui.Canvas.Transform, UiSprites.Panel, Color.White, new Vector2(0, i * 10 - 250), new Vector2(300, 60), ImageType.Sliced);
            UiFactory.CreateLabel($"l{i}", panel.Transform, "Level 12", 20, Color.Black, Vector2.Zero, new Vector2(200, 40));
            UiFactory.CreateButton($"b{i}", panel.Transform, UiSprites.ButtonFace, Color.White, new Vector2(100, 0), new Vector2(80, 40));
        }
        var registry = ui.World.GetSystem<CanvasRegistry>();
        // One mesh is reused for all frames here, since the Build helper would allocate a new one
        // each time.
        var mesh = new UiMesh();
        ui.World.Input.AddSource(new Sweep());
        // Lets caches and lists grow to their working size before measuring. The pointer source
        // presses and releases during these frames too, so the event path is warmed up as well.
        for (int i = 0; i < 40; i++)
        {
            ui.Run.Step();
            registry.Build(ui.Canvas, mesh);
        }
        // Counts the bytes allocated by this thread, so work done on another thread would not be
        // seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            ui.Run.Step();
            registry.Build(ui.Canvas, mesh);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class UiSpriteTests
{
    /// <summary>
    /// Takes a position as fractions of the texture and truncates it to a pixel. Both must stay
    /// below 1, as 1 would give an index one past the last pixel.
    /// </summary>
    static float AlphaAt(Sprite s, float u, float v) => s.Texture.GetPixel((int)(u * s.Texture.Width), (int)(v * s.Texture.Height)).A;

    [Fact]
    public void Shapes_are_filled_hollow_or_dotted_where_they_should_be_with_soft_edges()
    {
        Assert.Equal(1f, AlphaAt(UiSprites.Circle, 0.5f, 0.5f));
        Assert.Equal(0f, AlphaAt(UiSprites.Circle, 0.02f, 0.02f));
        Assert.Equal(0f, AlphaAt(UiSprites.Ring, 0.5f, 0.5f));   // hollow
        Assert.Equal(1f, AlphaAt(UiSprites.Ring, 0.92f, 0.5f));  // on the ring
        Assert.Equal(1f, AlphaAt(UiSprites.DottedRing, 0.92f, 0.5f)); // a dot at angle 0
        int gaps = 0;
        // Samples 56 angles at radius 0.42, the same circle as the 0.92 used above. The range
        // below asks for at least 10 gaps and at least 10 samples that are not gaps.
        for (int k = 0; k < 56; k++)
        {
            float a = k / 56f * MathF.Tau;
            if (AlphaAt(UiSprites.DottedRing, 0.5f + 0.42f * MathF.Cos(a), 0.5f + 0.42f * MathF.Sin(a)) < 0.05f) gaps++;
        }
        Assert.InRange(gaps, 10, 46); // dots with gaps between them, not a solid ring
        // Anti-aliased: the circle's edge has partly covered pixels.
        var t = UiSprites.Circle.Texture;
        bool soft = false;
        for (int x = 0; x < t.Width; x++)
        {
            float a = t.GetPixel(x, t.Height / 2).A;
            soft |= a is > 0.05f and < 0.95f;
        }
        Assert.True(soft);
    }

    [Fact]
    public void Sprites_are_cached_by_name_and_every_name_draws_something()
    {
        Assert.Same(UiSprites.Get("check"), UiSprites.Get("check"));
        Assert.NotEqual(System.Numerics.Vector4.Zero, UiSprites.Panel.Border);
        foreach (var name in UiSprites.Names)
        {
            var px = UiSprites.Get(name).Texture.Pixels;
            int opaque = 0;
            // Pixels are four bytes each with alpha last, so the loop starts at 3. Dividing the
            // length by 4 and then 50 means more than 2 percent of the pixels must be nearly
            // opaque.
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 200) opaque++;
            Assert.True(opaque > px.Length / 4 / 50, $"{name} is nearly empty");
        }
        Assert.Throws<ArgumentException>(() => UiSprites.Get("no-such-sprite"));
    }

    [Fact]
    public void The_off_icons_differ_from_the_on_icons()
    {
        // Compares bytes, not pixels, so one pixel can count up to four times. The threshold of 64
        // ignores small differences in shading.
        static int Diff(string a, string b) => UiSprites.Get(a).Texture.Pixels.Zip(UiSprites.Get(b).Texture.Pixels).Count(p => Math.Abs(p.First - p.Second) > 64);
        Assert.True(Diff("vibration-on", "vibration-off") > 500);
        Assert.True(Diff("sound-on", "sound-off") > 500);
    }
}
