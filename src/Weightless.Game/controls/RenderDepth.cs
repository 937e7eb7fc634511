using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>Asks the camera on this object for a depth-and-normals texture, for the image effects that read it.</summary>
public sealed class RenderDepth : Behaviour
{
    protected override void OnEnable()
    {
        var camera = GetComponent<Camera>();
        if (camera is not null) camera.DepthTextureMode |= DepthTextureMode.DepthNormals;
    }
}
