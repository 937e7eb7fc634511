namespace Weightless.Engine;

/// <summary>
/// Implemented by behaviours that want to hear when a solid contact starts. Called after the physics
/// step on every enabled behaviour of the collider's object and of its rigid body's object.
/// </summary>
public interface ICollisionEnterHandler
{
    /// <summary><paramref name="collision"/> is reused for the next contact: read it, don't keep it.</summary>
    void OnCollisionEnter(Collision collision);
}

/// <summary>Called once each time another collider starts to overlap a trigger (on both sides of the pair).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>The primary pointer went down over this collider (nearest hit through the main camera).</summary>
public interface IColliderPointerDownHandler
{
    void OnColliderPointerDown();
}

/// <summary>Every frame after the press on this collider while the pointer stays held, wherever it is.</summary>
public interface IColliderPointerDragHandler
{
    void OnColliderPointerDrag();
}

/// <summary>The pointer that went down on this collider was released, wherever it is now.</summary>
public interface IColliderPointerUpHandler
{
    void OnColliderPointerUp();
}
