using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Art.HairCare;
using Weightless.Game.Effects;

namespace Weightless.Game.Levels.HairCare;

/// <summary>
/// The hair-care level's template: the astronaut's head and shoulders large in the frame, seen a
/// little from above in the station's hygiene corner (a mirror, a towel rail, a water-less wash
/// unit). Her hair starts greasy and flat; a crewmate's hand reaches in from the right with a
/// shampoo bottle and later a towel. Foam bubbles wait, idle, over her hair.
/// </summary>
public static class HairCareLevel
{
    public const string TemplateName = "HairCareLevel";

    /// <summary>The foam's sphere round her head: the "Player" collider the props' rays meet, and where the bubbles sit.</summary>
    public const float FoamRadius = 0.25f;

    const float BubbleColliderRadius = 0.055f;
    const float StrandColliderRadius = 0.045f;

    /// <summary>How far the camera looks down on her head, in degrees.</summary>
    const float CameraPitch = 22f;
    const float CameraDistance = 1.75f;
    const float FieldOfView = 40f;

    /// <summary>Where the hand sets the props down and where it comes from, as viewport points (x, y) at the props' depth.</summary>
    static readonly Vector2 RestViewport = new(0.8f, 0.3f), OutViewport = new(1.45f, 0.12f);
    const float PropDepth = 1.15f;

    static readonly Color Backdrop = HygieneCornerArt.Cabin;

    public static SceneObject Build(Transform? parent)
    {
        var root = LevelTemplate.CreateRoot(TemplateName, parent);
        var world = root.World;
        var t = root.Transform;

        HygieneCornerArt.Build(t);
        // The haze only touches the far wall.
        LevelLook.Cabin(root, Backdrop, fogEnd: 10f);
        var rig = BuildCharacter(world, t);
        var head = rig.HeadBone!;
        var headCentre = head.TransformPoint(Astronaut.HeadCentre);
        var camera = MakeCamera(t, headCentre);

        var hair = rig.Hair!.SceneObject.AddComponent<HairControl>();
        hair.skinned = rig.HairCap;
        hair._material = rig.HairMaterial;
        var tint = rig.Hair.SceneObject.AddComponent<GreasyHairTint>();
        tint.hair = rig.HairMaterial;
        tint.clean = rig.HairMaterial!.Color;
        AddStrandColliders(rig);
        var foam = BuildFoam(head, camera.Transform.Position);

        var level = root.AddComponent<level4>();
        level.hairControl = hair;
        level.paoPao = foam;
        level.camera = camera;
        level.shampoo = BuildShampoo(t);
        level.towel = BuildTowel(t);
        level.effect = FoamArt.CleanSparkle(head, Astronaut.HeadCentre + new Vector3(0f, 0.05f, 0f), 0.3f);

        var restAt = camera.ViewportToWorldPoint(new Vector3(RestViewport, PropDepth));
        var outAt = camera.ViewportToWorldPoint(new Vector3(OutViewport, PropDepth));
        level.handInPoint = ArtShapes.Node("HandInPoint", t, t.InverseTransformPoint(restAt)).Transform;
        level.handOutPoint = ArtShapes.Node("HandOutPoint", t, t.InverseTransformPoint(outAt)).Transform;
        var hand = HairCarePropArt.Hand(t, CharacterPalette.Default);
        hand.Transform.LocalPosition = level.handOutPoint.LocalPosition;
        level.hand = hand.Transform;

        BuildHints(root, level);
        root.AddComponent<HairCareAutoplay>().level = level;
        return root;
    }

    static Camera MakeCamera(Transform parent, Vector3 headCentre)
    {
        var cam = LevelCamera.Create(parent, "LevelCamera", FieldOfView, Backdrop, farClip: 30f);
        var o = cam.SceneObject;
        float pitch = CameraPitch * MathEx.Deg2Rad;
        // She faces −Z; the camera is in front of her face and a little above, looking down on her hair.
        o.Transform.Position = headCentre + new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * CameraDistance;
        o.Transform.LookAt(headCentre + new Vector3(0f, -0.17f, 0f));
        return cam;
    }

    /// <summary>The astronaut facing the camera, with a "Player" collider round her head and hair that the props' rays meet.</summary>
    static AstronautRig BuildCharacter(World world, Transform parent)
    {
        var rig = Astronaut.Build(world, new AstronautOptions { Name = "Astronaut" });
        var character = rig.SceneObject;
        character.Transform.SetParent(parent, false);
        character.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);

        PlayerHead.AddCollider(rig, FoamRadius, trigger: true);
        return rig;
    }

    /// <summary>Each strand gets a small trigger at its middle, tagged "hair" on the foam's layer, so the towel finds the strands it wipes.</summary>
    static void AddStrandColliders(AstronautRig rig)
    {
        foreach (var strand in rig.Strands)
        {
            var root = strand.SceneObject;
            root.Layer = PaoPao.BubbleLayer;
            var bones = strand.Bones;
            var middle = bones[bones.Length / 2].Position;
            var c = root.AddComponent<SphereCollider>();
            c.Center = root.Transform.InverseTransformPoint(middle);
            c.Radius = StrandColliderRadius;
            c.IsTrigger = true;
        }
    }

    /// <summary>
    /// Bubbles on the foam sphere over her hair, in rings from the crown down, where the camera sees
    /// them (so a prop's ray through a bubble meets the head right there) and clear of her face.
    /// </summary>
    static PaoPao BuildFoam(Transform head, Vector3 cameraPosition)
    {
        var group = ArtShapes.Node("Foam", head, Astronaut.HeadCentre);
        var material = FoamArt.FoamMaterial();
        var centre = group.Transform.Position;
        var toCamera = Vector3.Normalize(cameraPosition - centre);
        int index = 0;
        foreach (float polar in (ReadOnlySpan<float>)[0f, 20f, 38f, 55f, 70f, 85f])
        {
            int around = Math.Max(1, (int)MathF.Round(360f * MathF.Sin(polar * MathEx.Deg2Rad) / 24f));
            for (int k = 0; k < around; k++)
            {
                float azimuth = (k + (around % 2 == 0 ? 0.5f : 0f)) * 360f / around;
                if (azimuth > 180f) azimuth -= 360f;
                // Her face lies below the hairline in front.
                if (polar > 55f && MathF.Abs(azimuth) < 48f) continue;
                var local = Spherical(azimuth, polar) * FoamRadius;
                var world = group.Transform.TransformPoint(local);
                if (Vector3.Dot(Vector3.Normalize(world - centre), toCamera) < 0.2f) continue;

                var bubble = ArtShapes.Node("Bubble" + index, group.Transform, local);
                var c = bubble.AddComponent<SphereCollider>();
                c.Radius = BubbleColliderRadius;
                c.IsTrigger = true;
                FoamArt.FoamBubble(bubble, index, material);
                index++;
            }
        }
        return group.AddComponent<PaoPao>();
    }

    /// <summary>A direction in the head's space: azimuth from her face (+Z) towards her left (+X), polar from the crown.</summary>
    static Vector3 Spherical(float azimuth, float polar)
    {
        float a = azimuth * MathEx.Deg2Rad, p = polar * MathEx.Deg2Rad;
        return new Vector3(MathF.Sin(a) * MathF.Sin(p), MathF.Cos(p), MathF.Cos(a) * MathF.Sin(p));
    }

    static SceneObject Prop(Transform parent, string name, Vector3 colliderSize, Vector3 colliderCentre)
    {
        var o = ArtShapes.Node(name, parent, Vector3.Zero);
        o.Layer = GameLayers.Tools;
        var box = o.AddComponent<BoxCollider>();
        box.Size = colliderSize;
        box.Center = colliderCentre;
        box.IsTrigger = true;
        box.Enabled = false; // grabbable only once the hand has set it down
        return o;
    }

    static Shampoo BuildShampoo(Transform parent)
    {
        var o = Prop(parent, "Shampoo", new Vector3(0.12f, 0.24f, 0.1f), Vector3.Zero);
        var nozzle = HairCarePropArt.ShampooBottle(o.Transform);
        var froth = ArtShapes.Node("Froth", nozzle, Vector3.Zero);
        froth.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f); // the cone points up, out of the nozzle
        var shampoo = o.AddComponent<Shampoo>();
        shampoo.cheakPoint = nozzle;
        shampoo.paopaoEffect = FoamArt.NozzleFroth(froth, FoamArt.FoamMaterial());
        return shampoo;
    }

    static Towel BuildTowel(Transform parent)
    {
        var o = Prop(parent, "Towel", new Vector3(0.19f, 0.13f, 0.07f), Vector3.Zero);
        HairCarePropArt.FoldedTowel(o.Transform);
        return o.AddComponent<Towel>();
    }

    static void BuildHints(SceneObject root, level4 level)
    {
        var hints = root.AddComponent<HairCareHints>();
        hints.level = level;
        var captions = LevelCanvas.Overlay(root.Transform, "HairCareCaptions");
        // Near the bottom, where the click button shows between the steps.
        var c = captions.Transform;
        hints.shampooComingHint = HintCaption.Create(c, "ShampooComingHint", HairCareHints.ShampooComingText, 120f);
        hints.rubHint = HintCaption.Create(c, "RubHint", HairCareHints.RubText, 120f);
        hints.towelComingHint = HintCaption.Create(c, "TowelComingHint", HairCareHints.TowelComingText, 120f);
        hints.dryHint = HintCaption.Create(c, "DryHint", HairCareHints.DryText, 120f);
        BuildMeter(c, hints);
    }

    /// <summary>
    /// The foam meter over the captions, clear of the click button and, a little left of the middle,
    /// of the bottle and the towel where the hand sets them down: a word and a bar that fills to enough.
    /// </summary>
    static void BuildMeter(Transform canvas, HairCareHints hints)
    {
        var bottom = new Vector2(0.5f, 0f);
        var rect = UiFactory.CreateElement("FoamMeter", canvas, new Vector2(-110f, 330f), new Vector2(340f, 64f), bottom, bottom);
        var panel = rect.SceneObject.AddComponent<Image>();
        panel.Sprite = UiSprites.Panel;
        panel.Type = ImageType.Sliced;
        panel.Color = MeterPanel;
        panel.RaycastTarget = false;
        var word = UiFactory.CreateLabel("Word", rect.Transform, HairCareHints.FoamMeterText, 32, Color.White, new Vector2(-105f, 0f), new Vector2(100f, 50f));
        word.RaycastTarget = false;
        var track = UiFactory.CreateImage("Track", rect.Transform, null, Color.White.WithAlpha(0.22f), new Vector2(50f, 0f), new Vector2(190f, 22f));
        track.RaycastTarget = false;
        var fill = UiFactory.CreateImage("Fill", rect.Transform, null, Color.White, new Vector2(50f, 0f), new Vector2(190f, 22f), ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        hints.meter = rect.SceneObject;
        hints.meterFill = fill;
        hints.meterLabel = word;
        hints.fillingColor = Color.White;
        hints.fullColor = Palette.Go;
    }

    /// <summary>The meter's panel: the captions' own.</summary>
    static Color MeterPanel => CaptionStyle.Default.PanelColor;
}
