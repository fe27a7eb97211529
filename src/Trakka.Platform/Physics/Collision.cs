using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Physics;

/// <summary>One point of contact between two colliders, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What a body is told when it starts touching another: the other collider, the contacts and the speed of impact.</summary>
public sealed class Collision
{
    /// <summary>Creates a collision report.</summary>
    public Collision(Collider collider, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts, Vector3 impulse)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
        Impulse = impulse;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other object's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of this body relative to the other at the first contact, before the impact is resolved.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>The contact points.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>The impulse that resolved the contact.</summary>
    public Vector3 Impulse { get; }
}
