using Weightless.Engine;

namespace Weightless.Game.Levels;

/// <summary>
/// A level's own camera. Every template brings the camera its scripts call the main one: tagged
/// "MainCamera" and clearing to the level's backdrop, drawn over the main scene's backdrop camera.
/// </summary>
public static class LevelCamera
{
    public static Camera Create(Transform parent, string name, float fieldOfView, Color backdrop, float farClip = 60f)
    {
        var o = new SceneObject(parent.World, name) { Tag = Tags.MainCamera };
        o.Transform.SetParent(parent, false);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = farClip;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = backdrop;
        o.AddComponent<DevTools.TestCamera>(); // a right click saves what this camera sees
        return camera;
    }
}
