using Weightless.Engine;

namespace Weightless.Game.Effects;

/// <summary>Switches for the scene's atmosphere: its sky box and its fog.</summary>
public static class Tools
{
    /// <summary>Makes <paramref name="material"/> the scene's sky box (null: cameras that clear to the sky show their background colour).</summary>
    public static void ChangeScenceSkyBox(Material? material) => RenderSettings.Current.Skybox = material;

    /// <summary>Switches the scene's fog on or off and sets its colour.</summary>
    public static void ChangeScenceFog(bool isOpen, Color color)
    {
        var settings = RenderSettings.Current;
        settings.Fog = isOpen;
        settings.FogColor = color;
    }
}
