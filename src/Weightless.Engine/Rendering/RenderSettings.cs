using System.Numerics;

namespace Weightless.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// The scene's lighting and atmosphere: one directional light, ambient and rim light, the sky box
/// drawn by cameras that clear to <see cref="CameraClearFlags.Skybox"/>, and fog. They belong to
/// the scene, so loading another scene puts them back to their defaults.
/// </summary>
public sealed class RenderSettings : IWorldSystem
{
    public RenderSettings(World world) => Reset();

    /// <summary>The settings of the current world.</summary>
    public static RenderSettings Current => World.Current.GetSystem<RenderSettings>();

    /// <summary>A <see cref="ShaderKind.Skybox"/> material, or null for the camera's background colour.</summary>
    public Material? Skybox { get; set; }

    public bool Fog { get; set; }
    public Color FogColor { get; set; }
    public FogMode FogMode { get; set; }
    public float FogDensity { get; set; }
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; }

    public Color AmbientLight { get; set; }

    /// <summary>The direction the sun's light travels in (world space, normalised when read by the renderer).</summary>
    public Vector3 SunDirection { get; set; }
    public Color SunColor { get; set; }

    /// <summary>A soft light on silhouettes that keeps low-poly shapes readable against dark backgrounds.</summary>
    public Color RimColor { get; set; }

    public void Reset()
    {
        Skybox = null;
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.55f);
        FogMode = FogMode.ExponentialSquared;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        AmbientLight = new Color(0.36f, 0.38f, 0.46f);
        SunDirection = new Vector3(-0.35f, -0.8f, 0.5f);
        SunColor = new Color(1f, 0.96f, 0.9f);
        RimColor = new Color(0.35f, 0.4f, 0.5f);
    }

    /// <summary>Fog amount from 0 (clear) to 1 (only fog) at <paramref name="distance"/>; the shaders use the same formula.</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        float clear = FogMode switch
        {
            FogMode.Linear => MathEx.InverseLerp(FogEndDistance, FogStartDistance, distance),
            FogMode.Exponential => MathF.Exp(-FogDensity * distance),
            _ => MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
        return 1f - Math.Clamp(clear, 0f, 1f);
    }

    void IWorldSystem.OnSceneUnloaded() => Reset();
}
