namespace Weightless.Engine;

/// <summary>Something the renderer draws for its object; hidden when disabled or inactive.</summary>
public abstract class Renderer : Behaviour
{
    public Material? Material;
    public bool CastShadows = true;

    /// <summary>Draw order among transparent things: higher draws later.</summary>
    public int SortingOrder;
}

/// <summary>Draws a mesh with a material at its transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;
}

/// <summary>
/// A mesh whose vertices are moved by blend-shape weights (0 to 100 each), blended on the CPU by
/// the renderer when a weight changes.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh;
    float[] _weights = [];

    /// <summary>Bumped whenever a weight changes.</summary>
    [NotCopied] internal int WeightsVersion;

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        int count = SharedMesh?.BlendShapeCount ?? 0;
        if ((uint)index >= (uint)count) return;
        if (_weights.Length < count) Array.Resize(ref _weights, count);
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        WeightsVersion++;
    }

    public int BlendShapeWeightsVersion => WeightsVersion;
}

/// <summary>A textured, coloured quad facing its object's forward axis.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
}
