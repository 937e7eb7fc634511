using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// Keeps the celebration in front of whichever camera shows the level, from the moment a win plays
/// it until its last confetti has fallen. The effect is made for a 60-degree camera five units away;
/// it plays a tenth that size, a tenth as near, filling the same share of the screen, so no part of
/// a level stands between it and the player, and it rides with a camera that keeps moving.
/// </summary>
public sealed class CelebrationView : Behaviour
{
    /// <summary>Where the effect was made to be seen from: its place in the camera's frame, and that camera's field of view.</summary>
    public Vector3 designOffset = new(0f, 0.5f, 5.1f);
    public float designFieldOfView = 60f;

    /// <summary>The size it plays at, against its design.</summary>
    public float scale = 0.1f;

    [NotCopied] ParticleEffect? _effect;

    /// <summary>Whether it is following a camera now.</summary>
    public bool IsShowing => _effect is not null && _effect.IsAlive;

    protected override void Awake() => _effect = GetComponent<ParticleEffect>();

    /// <summary>Places it in front of <paramref name="camera"/> (the level's main camera when none is given).</summary>
    public void FaceCamera(Camera? camera = null)
    {
        camera ??= Camera.Main;
        if (camera is null) return;
        var view = camera.Transform;
        // A narrower lens sees less at the same distance: the effect stands that much further off.
        float lens = MathF.Tan(designFieldOfView * 0.5f * MathEx.Deg2Rad) / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathEx.Deg2Rad);
        var place = new Vector3(designOffset.X * scale, designOffset.Y * scale, designOffset.Z * scale * lens);
        Transform.SetPositionAndRotation(view.Position + Vector3.Transform(place, view.Rotation), view.Rotation);
        Transform.LocalScale = new Vector3(scale);
    }

    protected override void LateUpdate()
    {
        if (IsShowing) FaceCamera();
    }
}
