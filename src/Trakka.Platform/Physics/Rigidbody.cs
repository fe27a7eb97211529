using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Physics;

/// <summary>
/// A moving body: the colliders on its object and descendants move with it, and the physics step
/// writes its pose back to the transform after every step. Forces, torques and impulses added
/// during a step are applied as impulses just before the next physics step (so they act in that
/// step, with no lag). Moving the transform from game code teleports the body; use
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/> for interpolated moves.
/// <para>
/// <see cref="CenterOfMass"/> is in the object's local space (its origin unless set).
/// <see cref="Drag"/> and <see cref="AngularDrag"/> are per-second damping factors (velocity is
/// multiplied by 1/(1 + drag·dt) each step); <see cref="AerodynamicDrag"/> adds a force
/// −k·|v|·v that sets a vehicle's top speed.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    Vector3 centerOfMass;
    bool isKinematic;
    RotationLock lockedRotation;

    [NonSerialized]
    internal BodyProxy? Proxy;

    // State kept while the body does not exist yet (templates, objects created in this frame).
    Vector3 velocity;
    Vector3 angularVelocity;

    [NonSerialized]
    internal Vector3 PendingImpulse;

    [NonSerialized]
    internal Vector3 PendingAngularImpulse;

    [NonSerialized]
    internal Vector3 PendingVelocityChange;

    [NonSerialized]
    internal Vector3 PendingAngularVelocityChange;

    [NonSerialized]
    internal Vector3? PendingMovePosition;

    [NonSerialized]
    internal Quaternion? PendingMoveRotation;

    /// <summary>Mass in kilograms (above 0).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            var clamped = MathF.Max(value, 1e-4f);
            if (clamped == mass)
                return;
            mass = clamped;
            Proxy?.MarkMassDirty();
        }
    }

    /// <summary>Centre of mass in the object's local space.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (value == centerOfMass)
                return;
            centerOfMass = value;
            Proxy?.MarkShapesDirty();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(centerOfMass);

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Quadratic air drag coefficient k in N/(m/s)²: a force −k·|v|·v at the centre of mass.</summary>
    public float AerodynamicDrag { get; set; }

    /// <summary>True while gravity acts on the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by code only (velocity or <see cref="MovePosition"/>) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (value == isKinematic)
                return;
            isKinematic = value;
            Proxy?.MarkMassDirty();
        }
    }

    /// <summary>Keep the previous and current pose so that drawing can blend between steps (see <see cref="GetInterpolatedPose"/>).</summary>
    public bool Interpolate { get; set; }

    /// <summary>Sweep fast bodies so that they cannot pass through thin walls between steps.</summary>
    public bool ContinuousCollision { get; set; }

    /// <summary>Largest angular speed in radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Rotation axes (in the body's own axes) about which the body may not turn.</summary>
    public RotationLock LockedRotation
    {
        get => lockedRotation;
        set
        {
            if (value == lockedRotation)
                return;
            lockedRotation = value;
            Proxy?.MarkMassDirty();
        }
    }

    /// <summary>Velocity of the centre of mass in m/s.</summary>
    public Vector3 Velocity
    {
        get => Proxy != null ? Proxy.Velocity : velocity;
        set
        {
            velocity = value;
            Proxy?.SetVelocity(value);
        }
    }

    /// <summary>Angular velocity in rad/s (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Proxy != null ? Proxy.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            Proxy?.SetAngularVelocity(value);
        }
    }

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>The world velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Adds a force (or acceleration, impulse, velocity change) at the centre of mass, in world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingImpulse += force * Time.FixedDeltaTime;
                break;
            case ForceMode.Acceleration:
                PendingVelocityChange += force * Time.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
                PendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                break;
        }
    }

    /// <summary>Adds a force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var arm = position - WorldCenterOfMass;
        var torque = Vector3.Cross(arm, force);
        if (mode is ForceMode.Force or ForceMode.Impulse)
            AddTorque(torque, mode);
        else
            // A mass-free push at a point: scale the turning part by the body's mass too.
            AddTorque(torque * mass, mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
    }

    /// <summary>Adds a torque (or angular acceleration, angular impulse, angular velocity change) in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularImpulse += torque * Time.FixedDeltaTime;
                break;
            case ForceMode.Acceleration:
                PendingAngularVelocityChange += torque * Time.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                PendingAngularVelocityChange += torque;
                break;
        }
    }

    /// <summary>Adds a torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>Moves the body to a world position in the next step (a kinematic body sweeps there and pushes what it meets; a dynamic one is placed there, and drawing blends the move).</summary>
    public void MovePosition(Vector3 position) => PendingMovePosition = position;

    /// <summary>Turns the body to a world rotation in the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => PendingMoveRotation = Quaternion.Normalize(rotation);

    /// <summary>The pose to draw at <paramref name="alpha"/> (0 = previous step, 1 = latest step; use <c>Time.FixedStepAlpha</c>). Without <see cref="Interpolate"/>, the latest pose.</summary>
    public void GetInterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (Proxy == null || !Interpolate)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return;
        }
        Proxy.GetInterpolatedPose(alpha, out position, out rotation);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => PhysicsWorld.ForCurrentEngine().Register(this);

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (Proxy != null)
        {
            velocity = Proxy.Velocity;
            angularVelocity = Proxy.AngularVelocity;
        }
        PhysicsWorld.IfExists()?.Unregister(this);
    }
}
