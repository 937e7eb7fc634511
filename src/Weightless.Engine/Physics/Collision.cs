using System.Numerics;

namespace Weightless.Engine;

/// <summary>One point of a contact: where it is and the surface normal, pointing from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A contact that started in the last physics step, seen from one of its two colliders. The physics
/// world fills one instance and reuses it for every callback, so handlers read it and let it go.
/// </summary>
public sealed class Collision
{
    readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];
    int _contactCount;

    internal const int MaxContacts = 4;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The tag of the other collider's object.</summary>
    public string Tag => Collider.Tag;

    public bool CompareTag(string tag) => Collider.CompareTag(tag);

    /// <summary>Velocity of the other body minus this one's, at the start of the step in which they met.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _contactCount;
    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, _contactCount);
    public ContactPoint GetContact(int index) => (uint)index < (uint)_contactCount ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider other, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> contacts, bool flipNormals)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _contactCount = Math.Min(contacts.Length, MaxContacts);
        for (int i = 0; i < _contactCount; i++)
            _contacts[i] = flipNormals ? contacts[i] with { Normal = -contacts[i].Normal } : contacts[i];
    }
}
