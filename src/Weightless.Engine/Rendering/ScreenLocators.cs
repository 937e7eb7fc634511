using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// Knows where an object shows on screen when the main camera's projection would not say it
/// right (a UI element on a canvas). The UI layer registers one with <see cref="ScreenLocators"/>.
/// </summary>
public interface IScreenLocator
{
    /// <summary>The object's centre in screen pixels (bottom-left origin); false when this locator does not place it.</summary>
    bool TryGetScreenPoint(SceneObject target, out Vector2 screenPoint);
}

/// <summary>
/// Finds the screen point of a scene object: the registered locators in turn, then the main
/// camera's projection of the object's position (when it is in front of the camera).
/// Input scripts and bots aim their taps with it.
/// </summary>
public sealed class ScreenLocators(World world) : IWorldSystem
{
    readonly List<IScreenLocator> _locators = [];

    public void Add(IScreenLocator locator)
    {
        if (!_locators.Contains(locator)) _locators.Add(locator);
    }

    public void Remove(IScreenLocator locator) => _locators.Remove(locator);

    public bool TryLocate(SceneObject target, out Vector2 screenPoint)
    {
        foreach (var l in _locators)
            if (l.TryGetScreenPoint(target, out screenPoint)) return true;

        var camera = world.MainCamera;
        if (camera is not null)
        {
            var p = camera.WorldToScreenPoint(target.Transform.Position);
            if (p.Z > 0f && float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                screenPoint = new Vector2(p.X, p.Y);
                return true;
            }
        }
        screenPoint = default;
        return false;
    }
}
