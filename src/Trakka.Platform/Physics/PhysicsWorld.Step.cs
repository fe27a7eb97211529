/*
 * Advances the physics world by one step and keeps Jitter bodies and transforms in agreement. Step
 * flushes membership changes, lets PreStep push poses, moves, forces and wheel impulses to the
 * bodies, runs Jitter, and then has PostStep copy the results to the transforms before triggers
 * and collisions are dispatched. PoseVersion ties the two directions together: it is recorded
 * whenever this class reads or writes a pose, so a differing version in the next PreStep means the
 * transform was changed elsewhere. While the stepping flag is set, ray queries do not flush, so
 * membership stays put during the step.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trakka.Platform.Core;

namespace Trakka.Platform.Physics;

// The step: what is pushed to the bodies before it (poses game code moved, forces, the wheels),
// the single-threaded Jitter step, and the transforms following their bodies after it.
internal sealed partial class PhysicsWorld
{
    public void Step(float dt)
    {
        // Written as a negated test so that a NaN dt is turned away along with zero and negative
        // ones.
        if (disposed || !(dt > 0f))
            return;
        Flush();
        world.Gravity = Physics.Gravity;
        stepLength = dt;
        stepping = true;
        try
        {
            PreStep(dt);
            world.Step(dt, multiThread: false);
            // Runs after the Jitter step because new static bodies fall asleep in it. The count
            // restarts after each step, so 1500 shapes in one step and 1500 in the next do not
            // trigger a rebuild, while 2000 before a single step do.
            if (staticShapesAdded >= OptimizeTreeAfterShapes)
                OptimizeTree();
            staticShapesAdded = 0;
        }
        finally
        {
            // Reset even when the step throws, or later queries would go on skipping Flush.
            stepping = false;
        }
        PostStep();
        DispatchTriggers();
        DispatchCollisions();
    }

    // The watched-pose and layer change counts when the static colliders were last looked at.
    int seenPoseChanges = -1;
    int seenLayerChanges = -1;

    void PreStep(float dt)
    {
        // PERF: a race's hundreds of static colliders (barriers, volumes, the track's meshes) are
        // looked at only in a step after one of them moved or an object changed layers.
        var staticsChanged = Transform.WatchedPoseChanges != seenPoseChanges || GameObject.LayerChanges != seenLayerChanges;
        seenPoseChanges = Transform.WatchedPoseChanges;
        seenLayerChanges = GameObject.LayerChanges;
        for (var i = 0; staticsChanged && i < staticColliders.Count; i++)
        {
            var proxy = staticColliders[i];
            var t = proxy.Owner.Transform;
            var version = t.WorldPoseVersion;
            if (version != proxy.PoseVersion && proxy.StaticBody != null)
            {
                proxy.PoseVersion = version;
                proxy.StaticBody.Position = t.Position;
                proxy.StaticBody.Orientation = t.Rotation;
                // The grid is told after the body has its new pose.
                rayGrid.Move(proxy);
            }
            var layer = proxy.Owner.GameObject.Layer;
            if (layer != proxy.Layer)
            {
                proxy.Layer = layer;
                // Drops contacts kept from the time the collider was on its old layer.
                proxy.StaticBody?.ClearContactCache();
            }
        }

        // All bodies get their poses and impulses before the first wheel probes, so no wheel sees
        // another body half prepared.
        for (var i = 0; i < bodies.Count; i++)
            PreStepBody(bodies[i], dt);

        // PERF: wheels are simulated from fields and stack values; the rays use one cached filter delegate.
        for (var i = 0; i < bodies.Count; i++)
        {
            var proxy = bodies[i];
            if (proxy.Wheels.Count == 0 || proxy.Body.MotionType != MotionType.Dynamic)
                continue;
            var grounded = 0;
            // Wheels take separate passes: Simulate needs the number of grounded wheels, so all
            // must probe first, and impulses wait until all are simulated so that one wheel's push
            // does not alter the body the next one reads.
            for (var w = 0; w < proxy.Wheels.Count; w++)
            {
                var wheel = proxy.Wheels[w];
                if (wheel.IsActiveAndEnabled && wheel.Probe(this))
                    grounded++;
            }
            for (var w = 0; w < proxy.Wheels.Count; w++)
            {
                var wheel = proxy.Wheels[w];
                if (wheel.IsActiveAndEnabled)
                    wheel.Simulate(proxy.Body, proxy.Owner.Mass, grounded, dt);
            }
            for (var w = 0; w < proxy.Wheels.Count; w++)
                proxy.Wheels[w].ApplyImpulses(proxy.Body);
        }

        // Wheel impulses can add spin, so the limits are applied after them and just before Jitter
        // runs.
        for (var i = 0; i < bodies.Count; i++)
            LimitRotation(bodies[i]);
    }

    void PreStepBody(BodyProxy proxy, float dt)
    {
        var owner = proxy.Owner;
        var body = proxy.Body;
        var t = owner.Transform;

        var layerChanged = false;
        foreach (var colliderProxy in proxy.Colliders)
        {
            var layer = colliderProxy.Owner.GameObject.Layer;
            if (layer != colliderProxy.Layer)
            {
                colliderProxy.Layer = layer;
                layerChanged = true;
            }
        }
        if (layerChanged)
            body.ClearContactCache();

        // Comes before the pending moves, so that a requested move has the last word over a
        // changed transform.
        if (t.WorldPoseVersion != proxy.PoseVersion)
            FollowTransform(proxy, t);

        var kinematic = body.MotionType == MotionType.Kinematic;
        if (owner.PendingMovePosition is { } targetPosition)
        {
            // The target is given for the transform's origin but Jitter wants the centre of mass.
            // The offset is turned by the rotation the body will have, not the one it has now.
            var target = targetPosition + Vector3.Transform(owner.CenterOfMass, owner.PendingMoveRotation ?? t.Rotation);
            // A kinematic body travels there during the step, so it pushes what it meets: 0.1
            // units at dt 0.02 gives a velocity of 5. Other bodies are put there at once.
            if (kinematic)
                body.Velocity = (target - (Vector3)body.Position) / dt;
            else
                body.Position = target;
        }
        if (owner.PendingMoveRotation is { } targetRotation)
        {
            if (kinematic)
            {
                var delta = targetRotation * Quaternion.Inverse(body.Orientation);
                // A quaternion and its negative are the same rotation; a positive W picks the
                // shorter way. With W = -0.5 the angle would be 240 degrees, negated it is 120.
                if (delta.W < 0f)
                    delta = -delta;
                // Rounding can push W slightly past 1, where Acos gives NaN.
                var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                body.AngularVelocity = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
            }
            else
            {
                body.Orientation = targetRotation;
            }
        }
        // A move request holds for one step only.
        owner.PendingMovePosition = null;
        owner.PendingMoveRotation = null;

        // PERF: Jitter's setters do work (waking, list changes): write only what changed.
        var damping = (owner.Drag * dt / (1f + owner.Drag * dt), owner.AngularDrag * dt / (1f + owner.AngularDrag * dt));
        // Dividing by 1 + drag · dt keeps the fraction below 1 however large the drag: 2 at dt
        // 0.02 gives 0.04 / 1.04, about 0.038.
        if (damping != proxy.AppliedDamping)
        {
            body.Damping = damping;
            proxy.AppliedDamping = damping;
        }
        if (body.AffectedByGravity != owner.UseGravity)
            body.AffectedByGravity = owner.UseGravity;
        if (body.EnableCcd != owner.ContinuousCollision)
            body.EnableCcd = owner.ContinuousCollision;

        if (!kinematic)
        {
            var impulse = owner.PendingImpulse + owner.PendingVelocityChange * owner.Mass;
            var k = owner.AerodynamicDrag;
            if (k > 0f)
            {
                // Drag is taken from the speed the body will have with this step's pushes
                // included.
                var velocity = (Vector3)body.Velocity + impulse / owner.Mass;
                var speed = velocity.Length();
                if (speed > 1e-6f)
                    impulse -= velocity / speed * (MathF.Min(k * speed * speed * dt / owner.Mass, speed) * owner.Mass);
            }
            if (impulse != Vector3.Zero)
            {
                JVector j = impulse;
                body.ApplyImpulse(in j);
            }

            if (owner.PendingAngularVelocityChange != Vector3.Zero || owner.PendingAngularImpulse != Vector3.Zero)
            {
                var angular = (Vector3)body.AngularVelocity + owner.PendingAngularVelocityChange;
                ref var data = ref body.Data;
                // World-space inverse inertia turns the angular impulse into a change of spin. The
                // matrix is symmetric, so M12, M13 and M23 also serve as the entries below the
                // diagonal.
                var inv = data.InverseInertiaWorld;
                var l = owner.PendingAngularImpulse;
                angular += new Vector3(
                    inv.M11 * l.X + inv.M12 * l.Y + inv.M13 * l.Z,
                    inv.M12 * l.X + inv.M22 * l.Y + inv.M23 * l.Z,
                    inv.M13 * l.X + inv.M23 * l.Y + inv.M33 * l.Z);
                body.AngularVelocity = angular;
            }
        }
        // Cleared for kinematic bodies too, so pushes they ignored are not saved up until they
        // turn dynamic.
        owner.PendingImpulse = Vector3.Zero;
        owner.PendingAngularImpulse = Vector3.Zero;
        owner.PendingVelocityChange = Vector3.Zero;
        owner.PendingAngularVelocityChange = Vector3.Zero;
    }

    /// <summary>
    /// Game code moved the body's transform. A small correction (a bike losing its roll) moves the
    /// body and keeps its wheels and the drawing blend; anything larger is a teleport.
    /// </summary>
    static void FollowTransform(BodyProxy proxy, Transform t)
    {
        var position = t.Position;
        var rotation = t.Rotation;
        // Small means less than 0.5 units (0.25 is squared) and less than about 16 degrees from
        // the pose after the last step, as the dot product is the cosine of half the angle. Abs
        // accepts either sign of the same rotation.
        var small = Vector3.DistanceSquared(position, proxy.CurrentPosition) < 0.25f
            && MathF.Abs(Quaternion.Dot(rotation, proxy.CurrentRotation)) > 0.99f;
        if (!small)
        {
            PlaceBody(proxy);
            foreach (var wheel in proxy.Wheels)
                wheel.ResetState();
            return;
        }
        // Each part is written only if it changed. A pure rotation leaves the Jitter position
        // alone, so the body turns about its centre of mass.
        if (rotation != proxy.CurrentRotation)
            proxy.Body.Orientation = rotation;
        if (position != proxy.CurrentPosition)
            proxy.Body.Position = position + Vector3.Transform(proxy.Owner.CenterOfMass, rotation);
        // PreviousPosition and PreviousRotation are left alone, which keeps the drawing blend
        // running.
        proxy.CurrentPosition = position;
        proxy.CurrentRotation = rotation;
        proxy.PoseVersion = t.WorldPoseVersion;
    }

    static void LimitRotation(BodyProxy proxy)
    {
        var body = proxy.Body;
        if (body.MotionType != MotionType.Dynamic)
            return;
        var owner = proxy.Owner;
        var angular = (Vector3)body.AngularVelocity;
        var original = angular;
        var locks = owner.LockedRotation;
        if (locks != RotationLock.None)
        {
            var rotation = (Quaternion)body.Orientation;
            // Locks refer to the body's own axes, so the spin is turned into them, cleared there
            // and turned back.
            var local = Vector3.Transform(angular, Quaternion.Inverse(rotation));
            if ((locks & RotationLock.X) != 0)
                local.X = 0f;
            if ((locks & RotationLock.Y) != 0)
                local.Y = 0f;
            if ((locks & RotationLock.Z) != 0)
                local.Z = 0f;
            angular = Vector3.Transform(local, rotation);
        }
        var max = owner.MaxAngularVelocity;
        var length = angular.Length();
        // A negative maximum means no limit. Otherwise the axis is kept and only the rate shrinks:
        // a spin of 10 with a maximum of 7 is multiplied by 0.7.
        if (max >= 0f && length > max)
            angular *= max / length;
        if (angular != original)
            body.AngularVelocity = angular;
    }

    void PostStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var proxy = bodies[i];
            var body = proxy.Body;
            // Contacts solved in the step can bring back spin about a locked axis or above the
            // maximum.
            LimitRotation(proxy);
            var rotation = Quaternion.Normalize(body.Orientation);
            var origin = (Vector3)body.Position - Vector3.Transform(proxy.Owner.CenterOfMass, rotation);
            var t = proxy.Owner.Transform;
            // The old current pose must be saved before it is overwritten, as the two together are
            // the ends of the drawing blend.
            proxy.PreviousPosition = proxy.CurrentPosition;
            proxy.PreviousRotation = proxy.CurrentRotation;
            proxy.CurrentPosition = origin;
            proxy.CurrentRotation = rotation;
            t.SetPositionAndRotation(origin, rotation);
            // Read after the transform is written, so that PreStepBody does not take this write
            // for a move by game code.
            proxy.PoseVersion = t.WorldPoseVersion;
        }
    }
}
