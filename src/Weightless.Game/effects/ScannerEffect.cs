using Weightless.Engine;

namespace Weightless.Game.Effects;

/// <summary>
/// A scan wave on a camera: key C sends a ring of light out from the camera through the scene,
/// <see cref="velocity"/> world units a second, and every further press starts it again from 0.
/// Until the first press the wave sits at distance 0, where it draws nothing.
/// </summary>
public sealed class ScannerEffect : Behaviour, IImageEffect
{
    /// <summary>Name of the material's float that holds the wave's distance from the camera.</summary>
    public const string ScanDistanceProperty = "_ScanDistance";

    /// <summary>The image-effect material (a scan wave reading the camera's depth).</summary>
    public Material? mat;

    /// <summary>Growth of the scan distance, world units per second.</summary>
    public float velocity = 5f;

    [NotCopied] bool isScanning;
    [NotCopied] float dis;

    /// <summary>The wave's current distance from the camera.</summary>
    public float ScanDistance => dis;

    public bool IsScanning => isScanning;

    protected override void Start()
    {
        // The wave is placed by depth: the camera whose image this effect draws must render it.
        var camera = GetComponent<Camera>() ?? Camera.Main;
        if (camera is not null) camera.DepthTextureMode |= DepthTextureMode.Depth;
    }

    protected override void Update()
    {
        if (isScanning) dis += World.Clock.DeltaTime * velocity;
        if (World.Input.GetKeyDown(Key.C))
        {
            dis = 0f;
            isScanning = true;
        }
    }

    /// <summary>
    /// The material with this frame's distance. At distance 0 the wave draws nothing, so the
    /// camera then skips the effect and draws straight to its target: the picture is exactly the
    /// one without the effect, and an idle scanner costs no extra pass.
    /// </summary>
    public Material? OnRenderImage(Camera camera)
    {
        mat?.SetFloat(ScanDistanceProperty, dis);
        return dis > 0f ? mat : null;
    }
}
