using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Physics;

/// <summary>How a force given to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> is applied over the step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the step (mass matters).</summary>
    Force = 0,

    /// <summary>An acceleration in m/s², applied over the step (mass does not matter).</summary>
    Acceleration = 5,

    /// <summary>An impulse in N·s, applied at once.</summary>
    Impulse = 1,

    /// <summary>A velocity change in m/s, applied at once.</summary>
    VelocityChange = 2,
}

/// <summary>Rotation axes of a body that may not turn, in the body's own axes.</summary>
[Flags]
public enum RotationLock
{
    /// <summary>Free rotation.</summary>
    None = 0,

    /// <summary>No pitch (turn about the body's right axis).</summary>
    X = 1,

    /// <summary>No yaw (turn about the body's up axis).</summary>
    Y = 2,

    /// <summary>No roll (turn about the body's forward axis).</summary>
    Z = 4,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Triggers are skipped (the default: wheels and sensors see solid things only).</summary>
    Ignore = 0,

    /// <summary>Triggers are reported like solid colliders.</summary>
    Collide = 1,
}

/// <summary>The first thing a ray met.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the collider.</summary>
    public Vector3 Point;

    /// <summary>Surface normal there (unit length; zero when the ray started inside the shape).</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance;

    /// <summary>The collider met.</summary>
    public Collider? Collider;

    /// <summary>The body the collider moves with, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the body met, or of the collider when it has no body.</summary>
    public readonly Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;
}
