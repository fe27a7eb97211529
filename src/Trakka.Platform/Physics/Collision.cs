using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Physics;

/// <summary>One point of contact between two colliders, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a body is told when it starts touching another: the other collider, the contacts and the
/// speed of impact. The physics world reuses its reports: one is valid during the call that
/// receives it; keep its values, not the report.
/// </summary>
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

    /// <summary>A report to be filled with <see cref="Set"/> before its first call.</summary>
    internal Collision()
    {
        Collider = null!;
        Contacts = [];
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other object's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of this body relative to the other at the first contact, before the impact is resolved.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>The contact points.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; private set; }

    /// <summary>The impulse that resolved the contact.</summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>Fills a reused report for the next call.</summary>
    internal void Set(Collider collider, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts, Vector3 impulse)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
        Impulse = impulse;
    }
}

/// <summary>The contact points of a reused collision report: up to four, kept in place.</summary>
internal sealed class ContactBuffer : IReadOnlyList<ContactPoint>
{
    readonly ContactPoint[] points = new ContactPoint[4];

    public int Count { get; private set; }

    public ContactPoint this[int index] => (uint)index < (uint)Count ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear() => Count = 0;

    public void Add(ContactPoint point) => points[Count++] = point;

    public IEnumerator<ContactPoint> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return points[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
