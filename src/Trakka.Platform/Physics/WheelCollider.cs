using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;

namespace Trakka.Platform.Physics;

/// <summary>
/// Tyre friction as a function of slip: rises in a straight line from (0, 0) to the extremum,
/// eases down to the asymptote, and stays there. Values are friction coefficients (force per unit
/// of wheel load) before <see cref="Stiffness"/> and the ground's grip scale them.
/// </summary>
public struct WheelFrictionCurve
{
    /// <summary>Slip at the peak of the curve.</summary>
    public float ExtremumSlip;

    /// <summary>Friction coefficient at the peak.</summary>
    public float ExtremumValue;

    /// <summary>Slip from which the friction stays at <see cref="AsymptoteValue"/>.</summary>
    public float AsymptoteSlip;

    /// <summary>Friction coefficient of a sliding tyre.</summary>
    public float AsymptoteValue;

    /// <summary>Multiplier of the whole curve (grip).</summary>
    public float Stiffness;

    /// <summary>Creates a curve.</summary>
    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>The default curve along the rolling direction (slip ratio).</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f);

    /// <summary>The default curve across the rolling direction (slip angle in radians).</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f);

    /// <summary>The friction coefficient at <paramref name="slip"/> (sign ignored), without <see cref="Stiffness"/>.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        var extremum = MathF.Max(ExtremumSlip, 1e-4f);
        if (slip <= extremum)
            return ExtremumValue * slip / extremum;
        if (slip >= AsymptoteSlip || AsymptoteSlip <= extremum)
            return AsymptoteValue;
        var t = (slip - extremum) / (AsymptoteSlip - extremum);
        t = t * t * (3f - 2f * t);
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
    }
}

/// <summary>A spring with a damper and a rest position (for a wheel: 0 = fully extended, 1 = fully compressed).</summary>
public struct JointSpring
{
    /// <summary>Spring rate in N/m.</summary>
    public float Spring;

    /// <summary>Damping in N·s/m.</summary>
    public float Damper;

    /// <summary>Where along the travel the spring is at rest (0..1).</summary>
    public float TargetPosition;

    /// <summary>Creates a spring.</summary>
    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}

/// <summary>Where and how a wheel touches the ground.</summary>
public struct WheelHit
{
    /// <summary>Contact point on the ground.</summary>
    public Vector3 Point;

    /// <summary>Ground normal at the contact.</summary>
    public Vector3 Normal;

    /// <summary>Rolling direction of the tyre on the ground.</summary>
    public Vector3 ForwardDir;

    /// <summary>Sideways direction of the tyre on the ground (to its right).</summary>
    public Vector3 SidewaysDir;

    /// <summary>Suspension force (wheel load) in newtons.</summary>
    public float Force;

    /// <summary>Slip ratio along the rolling direction: positive when the tyre turns faster than the ground passes (driving), negative when slower (braking). Above 0.4 in size the tyre skids.</summary>
    public float ForwardSlip;

    /// <summary>Slip angle in radians: positive when the tyre slides to its right. Above 0.35 in size the tyre skids.</summary>
    public float SidewaysSlip;

    /// <summary>The collider touched.</summary>
    public Collider? Collider;
}

/// <summary>
/// A ray-cast wheel on a <see cref="Rigidbody"/> (found on this object or above it).
/// <para>
/// The model: a ray from the mount point (<see cref="Collider.Center"/> in this object's space)
/// down this object's up axis, <see cref="SuspensionDistance"/> + <see cref="Radius"/> long, finds
/// the ground. The wheel centre sits <see cref="Radius"/> above the hit, at most
/// <see cref="SuspensionDistance"/> below the mount. The suspension force is
/// spring × (compression − rest compression) + damper × compression speed, never pulling,
/// where the rest compression is <see cref="JointSpring.TargetPosition"/> × travel; under a load
/// W a wheel therefore sits W / spring deeper than its rest position. The wheel spins with
/// inertia ½·mass·radius², driven by <see cref="MotorTorque"/> and held by
/// <see cref="BrakeTorque"/> and rolling resistance (and, in the air, <see cref="WheelDampingRate"/>). Along the
/// rolling direction the tyre grips (the force that makes tyre and ground speed match, up to the
/// peak of <see cref="ForwardFriction"/>) or slides (the curve's value at the slip ratio
/// (ωr − v)/max(|v|, 1 m/s)); across it the force is <see cref="SidewaysFriction"/> at the slip
/// angle atan(v_side / max(|v_forward|, 1 m/s)), never more than stops the sideways motion in
/// one step. A tyre sliding along its rolling direction (spinning or locked) keeps less side
/// grip. Forces scale with the wheel load and the ground material's dynamic friction, and are
/// applied as impulses just before the physics step. With the default curves a forward slip
/// above 0.4 or a sideways slip above 0.35 means the tyre has passed its peak: it skids.
/// </para>
/// </summary>
public sealed class WheelCollider : Collider
{
    // Rolling resistance of a car tyre on asphalt (force per unit load).
    const float RollingResistance = 0.015f;

    // Speed below which slips are measured against this floor instead of the ground speed.
    const float SlipSpeedFloor = 1f;

    // Share of side grip a fully sliding (spinning or locked) tyre loses.
    const float LockedSideGripLoss = 0.7f;

    float radius = 0.35f;
    float mass = 20f;

    /// <summary>Wheel radius in metres.</summary>
    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(value, 0.01f);
    }

    /// <summary>Mass of the wheel (its spin inertia is ½·mass·radius²).</summary>
    public float Mass
    {
        get => mass;
        set => mass = MathF.Max(value, 0.01f);
    }

    /// <summary>Damping of a wheel spinning in the air: a torque of this many N·m per rad/s against its spin (on the ground the tyre's grip sets the spin).</summary>
    public float WheelDampingRate { get; set; } = 0.25f;

    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Height above the contact point at which tyre forces act (higher: less body roll).</summary>
    public float ForceAppPointDistance { get; set; }

    /// <summary>The suspension spring.</summary>
    public JointSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);

    /// <summary>Friction along the rolling direction (slip ratio).</summary>
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;

    /// <summary>Scale on the ground material's grip: what the surface under the wheel gives beyond its material (a terrain layer, say); 1 by default.</summary>
    public float GripScale { get; set; } = 1f;

    /// <summary>Friction across the rolling direction (slip angle, radians).</summary>
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque in N·m (negative drives backward).</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in N·m (0 or more).</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set => brakeTorque = MathF.Max(value, 0f);
    }

    float brakeTorque;

    /// <summary>Steer angle in degrees about the up axis (positive turns right).</summary>
    public float SteerAngle { get; set; }

    [NonSerialized]
    float angularVelocity;

    [NonSerialized]
    float spinAngle;

    [NonSerialized]
    float extension = -1f;

    [NonSerialized]
    bool grounded;

    [NonSerialized]
    WheelHit hit;

    [NonSerialized]
    float hitDistance;

    [NonSerialized]
    RigidBody? groundBody;

    [NonSerialized]
    internal BodyProxy? Body;

    [NonSerialized]
    Vector3 suspensionImpulse;

    [NonSerialized]
    Vector3 tyreImpulse;

    [NonSerialized]
    Vector3 tyrePoint;

    [NonSerialized]
    bool hasImpulse;

    internal override bool HasShapes => false;

    internal override void CreateShapes(List<RigidBodyShape> shapes, in ShapeFrame frame)
    {
    }

    /// <summary>Spin speed in revolutions per minute (positive rolls forward).</summary>
    public float Rpm => angularVelocity * 60f / (2f * MathF.PI);

    /// <summary>True when the wheel touched ground in the last step.</summary>
    public bool IsGrounded => grounded;

    /// <summary>Compression of the suspension in metres (0 fully extended, <see cref="SuspensionDistance"/> fully compressed).</summary>
    public float Compression => SuspensionDistance - CurrentExtension;

    float CurrentExtension => extension < 0f ? SuspensionDistance : extension;

    /// <summary>The ground contact of the last step; false (and an empty hit) when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>The wheel's centre and rotation in the world (steer and spin included), for placing its visual node.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.TransformPoint(Center) - up * CurrentExtension;
        rotation = t.Rotation * Rotations.AngleAxis(SteerAngle, Vector3.UnitY) * Rotations.AngleAxis(spinAngle * Rotations.Rad2Deg, Vector3.UnitX);
    }

    // ---- the step ----------------------------------------------------------------------------

    /// <summary>First pass of the step: finds the ground. Answers whether the wheel touches it.</summary>
    internal bool Probe(PhysicsWorld world)
    {
        var t = Transform;
        var up = t.Up;
        var mount = t.TransformPoint(Center);
        var length = SuspensionDistance + radius;
        var mask = Physics.CollisionMaskOf(GameObject.Layer);
        grounded = world.RaycastInternal(mount, -up, length, mask, QueryTriggerInteraction.Ignore, Body, out var rayHit, out groundBody);
        if (grounded && rayHit.Normal.LengthSquared() < 0.5f)
            grounded = false; // started inside a shape: no usable contact
        if (!grounded)
        {
            hit = default;
            groundBody = null;
            return false;
        }
        hitDistance = rayHit.Distance;
        hit.Point = rayHit.Point;
        hit.Normal = rayHit.Normal;
        hit.Collider = rayHit.Collider;
        return true;
    }

    /// <summary>Second pass: the suspension and tyre impulses for this step (applied by <see cref="ApplyImpulses"/>); spins the wheel.</summary>
    internal void Simulate(RigidBody body, float bodyMass, int groundedWheels, float dt)
    {
        var inertia = 0.5f * mass * radius * radius;
        var t = Transform;
        if (!grounded)
        {
            extension = SuspensionDistance;
            SpinFree(inertia, 0f, dt);
            return;
        }

        var up = t.Up;
        var normal = hit.Normal;
        extension = Math.Clamp(hitDistance - radius, 0f, SuspensionDistance);
        var compression = SuspensionDistance - extension;
        var spring = SuspensionSpring;
        var mount = t.TransformPoint(Center);

        var groundVelocityAtMount = GroundPointVelocity(mount);
        var relativeAtMount = PointVelocity(body, mount) - groundVelocityAtMount;
        var compressionSpeed = -Vector3.Dot(relativeAtMount, up);
        // The damper never does more in a step than stop the compression (an explicit damper this stiff would overshoot).
        var share0 = MathF.Max(groundedWheels, 1);
        var massAlongNormal = EffectiveMass(body, bodyMass, hit.Point, normal) / share0;
        var damping = Math.Clamp(spring.Damper * compressionSpeed, -MathF.Abs(compressionSpeed) * massAlongNormal / dt, MathF.Abs(compressionSpeed) * massAlongNormal / dt);
        var load = spring.Spring * (compression - spring.TargetPosition * SuspensionDistance) + damping;
        if (hitDistance < radius)
            load += spring.Spring * 10f * (radius - hitDistance); // bump stop: the tyre itself is squashed
        load = MathF.Max(load, 0f);
        hit.Force = load;

        // Tyre axes on the ground plane.
        var steer = Rotations.AngleAxis(SteerAngle, up);
        var heading = Vector3.Transform(t.Forward, steer);
        var forward = GameMath.NormalizedOrZero(heading - normal * Vector3.Dot(heading, normal));
        if (forward == Vector3.Zero)
            forward = t.Forward;
        var side = Vector3.Normalize(Vector3.Cross(normal, forward));
        hit.ForwardDir = forward;
        hit.SidewaysDir = side;

        var contact = hit.Point;
        var forcePoint = contact + up * ForceAppPointDistance;
        var relative = PointVelocity(body, contact) - GroundPointVelocity(contact);
        var vForward = Vector3.Dot(relative, forward);
        var vSide = Vector3.Dot(relative, side);
        var share = share0;
        var massForward = EffectiveMass(body, bodyMass, forcePoint, forward) / share;
        var massSide = EffectiveMass(body, bodyMass, forcePoint, side) / share;
        var grip = GroundGrip();

        // Along the rolling direction: torques first, then the tyre couples wheel and ground.
        var forwardCurve = ForwardFriction;
        // Whether the tyre already slides is judged from the spin it starts the step with.
        var slipBefore = (angularVelocity * radius - vForward) / MathF.Max(MathF.Abs(vForward), SlipSpeedFloor);
        var omega = angularVelocity + MotorTorque / inertia * dt;
        var resisting = brakeTorque + RollingResistance * load * radius;
        omega = GameMath.MoveTowards(omega, 0f, resisting / inertia * dt);
        var rimSpeed = omega * radius;
        var rimMass = inertia / (radius * radius);
        var peakForward = forwardCurve.ExtremumValue * forwardCurve.Stiffness * grip * load;
        var limitForward = MathF.Abs(slipBefore) <= forwardCurve.ExtremumSlip
            ? peakForward
            : forwardCurve.Evaluate(slipBefore) * forwardCurve.Stiffness * grip * load;
        var stick = (rimSpeed - vForward) / (dt * (1f / rimMass + 1f / massForward));
        var forceForward = Math.Clamp(stick, -limitForward, limitForward);
        var sliding = MathF.Abs(stick) > limitForward;

        // Across it: the slip angle sets the force, never more than stops the sideways motion.
        var sideCurve = SidewaysFriction;
        var slipAngle = MathF.Atan2(vSide, MathF.Max(MathF.Abs(vForward), SlipSpeedFloor));
        var slideShare = sliding ? Math.Clamp((MathF.Abs(slipBefore) - forwardCurve.ExtremumSlip) / MathF.Max(1f - forwardCurve.ExtremumSlip, 0.05f), 0f, 1f) : 0f;
        var limitSide = sideCurve.Evaluate(slipAngle) * sideCurve.Stiffness * grip * load * (1f - LockedSideGripLoss * slideShare);
        var forceSide = Math.Clamp(-vSide * massSide / dt, -limitSide, limitSide);

        // Friction ellipse: a tyre cannot give full grip both ways at once.
        var peakSide = sideCurve.ExtremumValue * sideCurve.Stiffness * grip * load;
        if (peakForward > 0f && peakSide > 0f)
        {
            var a = forceForward / peakForward;
            var b = forceSide / peakSide;
            var combined = a * a + b * b;
            if (combined > 1f)
            {
                var scale = 1f / MathF.Sqrt(combined);
                forceForward *= scale;
                forceSide *= scale;
            }
        }

        angularVelocity = omega - forceForward * dt * radius / inertia;
        AdvanceSpin(dt);

        var vForwardAfter = vForward + forceForward * dt / massForward;
        hit.ForwardSlip = sliding
            ? (angularVelocity * radius - vForwardAfter) / MathF.Max(MathF.Abs(vForwardAfter), SlipSpeedFloor)
            : (peakForward > 0f ? forceForward / peakForward * forwardCurve.ExtremumSlip : 0f);
        hit.SidewaysSlip = slipAngle;

        suspensionImpulse = normal * (load * dt);
        tyreImpulse = (forward * forceForward + side * forceSide) * dt;
        tyrePoint = forcePoint;
        hasImpulse = true;
    }

    /// <summary>Third pass: applies what <see cref="Simulate"/> found. Every wheel of a body computes from the same state first, so wheels do not fight each other.</summary>
    internal void ApplyImpulses(RigidBody body)
    {
        if (!hasImpulse)
            return;
        hasImpulse = false;
        JVector suspension = suspensionImpulse;
        JVector tyre = tyreImpulse;
        JVector atContact = hit.Point;
        JVector atForcePoint = tyrePoint;
        body.ApplyImpulse(in suspension, in atContact);
        body.ApplyImpulse(in tyre, in atForcePoint);
        if (groundBody != null && groundBody.MotionType == MotionType.Dynamic)
        {
            var back = -(suspension + tyre);
            groundBody.ApplyImpulse(in back, in atContact);
        }
    }

    void SpinFree(float inertia, float load, float dt)
    {
        var omega = angularVelocity + MotorTorque / inertia * dt;
        var resisting = brakeTorque + RollingResistance * load * radius + WheelDampingRate * MathF.Abs(omega);
        angularVelocity = GameMath.MoveTowards(omega, 0f, resisting / inertia * dt);
        AdvanceSpin(dt);
    }

    void AdvanceSpin(float dt)
    {
        spinAngle += angularVelocity * dt;
        if (spinAngle > MathF.Tau || spinAngle < -MathF.Tau)
            spinAngle %= MathF.Tau;
    }

    float GroundGrip()
    {
        var material = hit.Collider?.SharedMaterial;
        return (material == null ? 1f : MathF.Max(material.DynamicFriction, 0f)) * MathF.Max(GripScale, 0f);
    }

    Vector3 GroundPointVelocity(Vector3 point) =>
        groundBody == null || groundBody.MotionType == MotionType.Static ? Vector3.Zero : PointVelocity(groundBody, point);

    static Vector3 PointVelocity(RigidBody body, Vector3 point)
    {
        Vector3 position = body.Position;
        Vector3 velocity = body.Velocity;
        Vector3 angular = body.AngularVelocity;
        return velocity + Vector3.Cross(angular, point - position);
    }

    /// <summary>The mass the body shows to a push at <paramref name="point"/> along <paramref name="direction"/>.</summary>
    static float EffectiveMass(RigidBody body, float mass, Vector3 point, Vector3 direction)
    {
        Vector3 position = body.Position;
        var arm = Vector3.Cross(point - position, direction);
        ref var data = ref body.Data;
        var i = data.InverseInertiaWorld;
        var turned = new Vector3(
            i.M11 * arm.X + i.M12 * arm.Y + i.M13 * arm.Z,
            i.M12 * arm.X + i.M22 * arm.Y + i.M23 * arm.Z,
            i.M13 * arm.X + i.M23 * arm.Y + i.M33 * arm.Z);
        var k = 1f / mass + Vector3.Dot(arm, turned);
        return k > 0f ? 1f / k : mass;
    }

    /// <summary>Forgets the spin and contact (after a teleport or when the wheel leaves its body).</summary>
    internal void ResetState()
    {
        grounded = false;
        hit = default;
        groundBody = null;
        extension = -1f;
    }
}
