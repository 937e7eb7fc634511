using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Effects;

namespace Weightless.Game.Levels;

/// <summary>
/// A level's sky and fog, on the level template's root: when the level copy starts it puts its
/// sky box and fog on the scene through <see cref="Tools"/>, and when the copy goes it puts back
/// what was there before — unless the next level has already set its own look.
/// </summary>
public sealed class LevelLook : Behaviour
{
    /// <summary>The sky box material; null for none (cameras show their background colour).</summary>
    public Material? skyBox;

    public bool fog;
    public Color fogColor = Color.Black;

    /// <summary>Fog clears up to <see cref="fogStart"/> and hides everything from <see cref="fogEnd"/> on, in world units.</summary>
    public float fogStart = 4f;
    public float fogEnd = 40f;

    /// <summary>The look of a level inside the station: no sky box, a soft fog in the cabin's colour.</summary>
    public static LevelLook Cabin(SceneObject root, Color cabinColor, float fogStart = 2f, float fogEnd = 26f)
    {
        var look = root.AddComponent<LevelLook>();
        look.fog = true;
        look.fogColor = cabinColor;
        look.fogStart = fogStart;
        look.fogEnd = fogEnd;
        return look;
    }

    /// <summary>The look of a level out in space: the star sky box behind <paramref name="cameras"/>, and no fog.</summary>
    public static LevelLook StarSky(SceneObject root, params Camera[] cameras)
    {
        var look = root.AddComponent<LevelLook>();
        look.skyBox = Art.StarSky.Material;
        foreach (var camera in cameras) camera.ClearFlags = CameraClearFlags.Skybox;
        return look;
    }

    [NotCopied] Look _before;
    [NotCopied] Look _applied;
    [NotCopied] bool _active;

    /// <summary>The atmosphere settings a look changes.</summary>
    readonly record struct Look(Material? Sky, bool Fog, Color FogColor, FogMode Mode, float Start, float End)
    {
        public static Look Of(RenderSettings s) => new(s.Skybox, s.Fog, s.FogColor, s.FogMode, s.FogStartDistance, s.FogEndDistance);

        public void ApplyTo(RenderSettings s)
        {
            Tools.ChangeScenceSkyBox(Sky);
            Tools.ChangeScenceFog(Fog, FogColor);
            s.FogMode = Mode;
            s.FogStartDistance = Start;
            s.FogEndDistance = End;
        }
    }

    protected override void OnEnable()
    {
        var settings = World.GetSystem<RenderSettings>();
        _before = Look.Of(settings);
        _applied = fog
            ? new Look(skyBox, true, fogColor, FogMode.Linear, fogStart, fogEnd)
            : new Look(skyBox, false, fogColor, _before.Mode, _before.Start, _before.End);
        _applied.ApplyTo(settings);
        _active = true;
    }

    protected override void OnDisable()
    {
        if (!_active) return;
        _active = false;
        var settings = World.GetSystem<RenderSettings>();
        if (Look.Of(settings) == _applied) _before.ApplyTo(settings);
    }
}
