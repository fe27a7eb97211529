/*
 * Queues bodies and colliders that join or change, and turns them into Jitter bodies and shapes
 * when Flush runs. Flush works in a fixed order: pending bodies, then pending colliders, then
 * shape rebuilds, then masses, because each stage relies on the one before. Attach makes a
 * collider a wheel or shapes of the nearest active Rigidbody above it, or else gives it a static
 * body of its own that is also entered in the ray grid. A non-null Proxy marks an object as taken
 * in, and Unregister undoes whichever form it took. When a body comes or goes, Requeue sends the
 * affected colliders back through the pending list so that the next Flush places them again.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Physics;

// Membership: bodies, colliders and wheels joining and leaving the world, their shapes,
// masses and layers, and static colliders placed on the ray grid.
internal sealed partial class PhysicsWorld
{
    public void Register(Rigidbody body)
    {
        // An object with a Proxy is already in the world, and the Contains test keeps a second
        // call from queuing it twice.
        if (body.Proxy == null && !pendingBodies.Contains(body))
            pendingBodies.Add(body);
    }

    public void Register(Collider collider)
    {
        if (collider.Proxy == null && !pendingColliders.Contains(collider))
            pendingColliders.Add(collider);
    }

    public void Rebuild(Collider collider)
    {
        // Unregister also takes out any pending entry, so the Add below cannot leave a duplicate.
        // The new shapes exist only after the next Flush.
        Unregister(collider);
        if (collider.IsActiveAndEnabled)
            pendingColliders.Add(collider);
    }

    public void Unregister(Collider collider)
    {
        // Done before the Proxy test, so a collider that was queued but never attached is
        // forgotten too.
        pendingColliders.Remove(collider);
        var proxy = collider.Proxy;
        if (proxy == null)
            return;
        collider.Proxy = null;
        // Wheels add no shapes to the body, so they leave here. Body is null for a wheel that was
        // attached with no Rigidbody above it.
        if (collider is WheelCollider wheel)
        {
            proxy.Body?.Wheels.Remove(wheel);
            wheel.Body = null;
            wheel.ResetState();
            return;
        }
        foreach (var shape in proxy.Shapes)
            shapeOwners.Remove(shape.ShapeId);
        if (proxy.StaticBody != null)
        {
            world.Remove(proxy.StaticBody);
            staticColliders.Remove(proxy);
            rayGrid.Remove(proxy);
        }
        else if (proxy.Body != null)
        {
            // Preserve leaves the body's mass alone for each removed shape; MassDirty has Flush
            // work it out once for all changes.
            foreach (var shape in proxy.Shapes)
                proxy.Body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            proxy.Body.Colliders.Remove(proxy);
            proxy.Body.MassDirty = true;
        }
        // Cleared only now, since the loops above and the removal from the body still need the
        // shapes.
        proxy.Shapes.Clear();
        DropOverlaps(overlaps, collider);
        DropOverlaps(previousOverlaps, collider);
    }

    public void Unregister(Rigidbody body)
    {
        pendingBodies.Remove(body);
        var proxy = body.Proxy;
        if (proxy == null)
            return;
        // Cleared before the colliders are requeued, so that until this body is registered and
        // created again, Attach finds no proxy on it and does not tie them to the removed Jitter
        // body.
        body.Proxy = null;
        // Requeue takes entries out of this list through Unregister, so the loop runs over a copy.
        // It must also come before world.Remove, because the shapes are taken off the Jitter body
        // while it is still in the world.
        foreach (var colliderProxy in proxy.Colliders.ToArray())
            Requeue(colliderProxy.Owner);
        foreach (var wheel in proxy.Wheels.ToArray())
            Requeue(wheel);
        proxy.Body.BeginCollide -= onBeginCollide;
        world.Remove(proxy.Body);
        bodies.Remove(proxy);
    }

    void Requeue(Collider collider)
    {
        Unregister(collider);
        // A disabled or destroyed collider only leaves the world; the rest wait for the next
        // Flush.
        if (collider.IsActiveAndEnabled && !collider.IsDestroyed)
            pendingColliders.Add(collider);
    }

    /// <summary>Brings bodies and colliders created or changed since the last call into the world.</summary>
    public void Flush()
    {
        // Bodies go first: CreateBody sets the Proxy that Attach looks for, and it may requeue
        // colliders that the second loop then picks up in this same call.
        if (pendingBodies.Count > 0)
        {
            for (var i = 0; i < pendingBodies.Count; i++)
            {
                var body = pendingBodies[i];
                // Checked again here because the object may have been disabled or destroyed since
                // it was queued.
                if (body.Proxy == null && body.IsActiveAndEnabled && !body.IsDestroyed)
                    CreateBody(body);
            }
            pendingBodies.Clear();
        }
        if (pendingColliders.Count > 0)
        {
            for (var i = 0; i < pendingColliders.Count; i++)
            {
                var collider = pendingColliders[i];
                if (collider.Proxy == null && collider.IsActiveAndEnabled && !collider.IsDestroyed)
                    Attach(collider);
            }
            pendingColliders.Clear();
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var proxy = bodies[i];
            // Shapes come before mass: RebuildShapes sets MassDirty, which the next test handles
            // in the same pass.
            if (proxy.ShapesDirty)
                RebuildShapes(proxy);
            if (proxy.MassDirty)
                UpdateMass(proxy);
        }
    }

    void CreateBody(Rigidbody owner)
    {
        var body = world.CreateRigidBody();
        var proxy = new BodyProxy(owner, body, nextId++);
        body.Tag = proxy;
        owner.Proxy = proxy;
        bodies.Add(proxy);
        body.MotionType = owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        PlaceBody(proxy);
        body.Velocity = owner.StoredVelocity;
        body.AngularVelocity = owner.StoredAngularVelocity;
        body.BeginCollide += onBeginCollide;
        body.DeactivationTime = NeverSleeps;
        MakeRoomForContacts(body, MovingBodyContacts);

        // Colliders below that were static (or on a body further up) now move with this body.
        scratchColliders.Clear();
        owner.GameObject.GetComponentsInChildren(scratchColliders);
        foreach (var collider in scratchColliders)
        {
            // Colliders without a Proxy are left to the pending list. The FindBody test skips
            // those that belong to another active body nearer to them in the hierarchy.
            if (collider.Proxy != null && FindBody(collider) == owner)
                Requeue(collider);
        }
        scratchColliders.Clear();
    }

    static Rigidbody? FindBody(Collider collider)
    {
        // The search starts at the collider's own object and the nearest active body wins. A
        // disabled Rigidbody is passed over and the search goes on upwards; null means nothing
        // above can carry the collider.
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var body = t.GameObject.GetComponent<Rigidbody>();
            if (body != null && body.IsActiveAndEnabled)
                return body;
        }
        return null;
    }

    void Attach(Collider collider)
    {
        var proxy = new ColliderProxy(collider, nextId++) { Layer = collider.GameObject.Layer };
        collider.Proxy = proxy;
        var owner = FindBody(collider);
        // Null as well when the body found has not been created yet. The collider is then placed
        // without it, and CreateBody requeues it later.
        var bodyProxy = owner?.Proxy;
        if (collider is WheelCollider wheel)
        {
            // The wheel keeps its Proxy though it has no Body. That lets CreateBody find and
            // requeue it once a Rigidbody appears above it.
            if (bodyProxy == null)
            {
                Log.Warning($"{collider}: a wheel needs a Rigidbody on its object or above it; it does nothing.");
                return;
            }
            proxy.Body = bodyProxy;
            bodyProxy.Wheels.Add(wheel);
            wheel.Body = bodyProxy;
            wheel.ResetState();
            return;
        }
        if (bodyProxy != null && collider.StaticOnly)
        {
            Log.Warning($"{collider}: mesh and terrain colliders cannot move with a body; it stays where it is.");
            bodyProxy = null;
        }
        if (bodyProxy != null)
        {
            proxy.Body = bodyProxy;
            bodyProxy.Colliders.Add(proxy);
            BuildShapesOnBody(proxy, bodyProxy);
            bodyProxy.MassDirty = true;
        }
        else
        {
            CreateStatic(proxy);
        }
    }

    void BuildShapesOnBody(ColliderProxy proxy, BodyProxy bodyProxy)
    {
        var bodyTransform = bodyProxy.Owner.Transform;
        var colliderTransform = proxy.Owner.Transform;
        var inverse = Quaternion.Inverse(bodyTransform.Rotation);
        // Jitter's body position is the centre of mass, so the offset is taken in the body's axes
        // and CenterOfMass subtracted. For an unrotated body at (10,0,0) with CenterOfMass
        // (0,-0.5,0), a collider at (10,1,0) gets the offset (0,1.5,0).
        var translation = Vector3.Transform(colliderTransform.Position - bodyTransform.Position, inverse) - bodyProxy.Owner.CenterOfMass;
        var rotation = Quaternion.Normalize(inverse * colliderTransform.Rotation);
        proxy.Owner.CreateShapes(proxy.Shapes, new ShapeFrame(translation, rotation, colliderTransform.LossyScale));
        var material = proxy.Owner.SharedMaterial;
        foreach (var shape in proxy.Shapes)
        {
            bodyProxy.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners[shape.ShapeId] = proxy.Owner;
        }
        // Friction and bounce belong to the whole Jitter body: with several colliders, the last
        // one built that has a material sets them, and one without leaves them as they are.
        if (material != null)
        {
            bodyProxy.Body.Friction = material.DynamicFriction;
            bodyProxy.Body.Restitution = material.Bounciness;
        }
    }

    void CreateStatic(ColliderProxy proxy)
    {
        var collider = proxy.Owner;
        var t = collider.Transform;
        // Only the scale goes into the shapes; position and rotation go on the Jitter body.
        // PreStep can therefore move a static collider by setting the body's pose, without new
        // shapes.
        collider.CreateShapes(proxy.Shapes, new ShapeFrame(Vector3.Zero, Quaternion.Identity, t.LossyScale));
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        MakeRoomForContacts(body, StaticBodyContacts);
        // PERF: a static body sleeps from its first step: until it does, every one of its shapes
        // (a track's tens of thousands of triangles) is updated and paired each step.
        body.DeactivationTime = TimeSpan.Zero;
        body.Tag = proxy;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        var material = collider.SharedMaterial;
        body.Friction = material?.DynamicFriction ?? 0.6f;
        body.Restitution = material?.Bounciness ?? 0f;
        if (proxy.Shapes.Count > 0)
            body.AddShapes(proxy.Shapes, MassInertiaUpdateMode.Preserve);
        // Counted for Step, which rebuilds the tree when enough shapes came in since the step
        // before.
        staticShapesAdded += proxy.Shapes.Count;
        proxy.StaticBody = body;
        // PreStep compares this version with the transform's to see that the collider was moved.
        proxy.PoseVersion = t.WorldPoseVersion;
        t.PoseWatched = true;
        staticColliders.Add(proxy);
        rayGrid.Add(proxy);
    }

    /// <summary>Static shapes (a track's terrain and road) after which the tree is rebuilt.</summary>
    const int OptimizeTreeAfterShapes = 2000;

    const int TreeSeed = 20261223;

    /// <summary>
    /// Rebuilds the broad-phase tree once a track's static shapes are in and asleep (after the
    /// step that put them to sleep). PERF: added one by one, tens of thousands of neighbouring
    /// triangles make a tree about twice as costly to walk as a rebuilt one, and every ray and
    /// every moving body walks it every step. The rebuild draws from a fixed seed, so the same
    /// track always gets the same tree.
    /// </summary>
    void OptimizeTree()
    {
        // Created anew for each rebuild, so an earlier rebuild cannot shift the random sequence.
        var random = new Random(TreeSeed);
        world.DynamicTree.Optimize(random.NextDouble, 1, 1f, false);
    }

    /// <summary>
    /// Builds the shapes of all colliders on the body again, as their offsets are fixed when built
    /// and depend on CenterOfMass. The collider proxies stay attached throughout.
    /// </summary>
    void RebuildShapes(BodyProxy proxy)
    {
        proxy.ShapesDirty = false;
        foreach (var colliderProxy in proxy.Colliders)
        {
            foreach (var shape in colliderProxy.Shapes)
            {
                proxy.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                shapeOwners.Remove(shape.ShapeId);
            }
            // BuildShapesOnBody adds whatever the list holds, so the removed shapes must be gone
            // from it first.
            colliderProxy.Shapes.Clear();
            BuildShapesOnBody(colliderProxy, proxy);
        }
        PlaceBody(proxy);
        proxy.MassDirty = true;
    }

    static void UpdateMass(BodyProxy proxy)
    {
        proxy.MassDirty = false;
        var owner = proxy.Owner;
        var body = proxy.Body;
        body.MotionType = owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // A kinematic body is given no mass here, so MassDirty must be set again when it turns
        // dynamic.
        if (owner.IsKinematic)
            return;

        // Inertia of the solid shapes about the centre of mass (the shapes sit relative to it), scaled to the body's mass.
        var sum = JSymmetricMatrix.Zero;
        var total = 0f;
        foreach (var colliderProxy in proxy.Colliders)
        {
            // Triggers are left out, so a large trigger volume does not change how the body turns.
            if (colliderProxy.Owner.IsTrigger)
                continue;
            foreach (var shape in colliderProxy.Shapes)
            {
                shape.CalculateMassInertia(out var inertia, out _, out var shapeMass);
                sum = sum + inertia;
                total += shapeMass;
            }
        }
        if (total <= 0f)
        {
            // A solid sphere has 2/5 · m · r², here 0.4 · 1 · 0.25 = 0.1. This serves bodies with
            // no solid shapes, whose inertia would otherwise be zero.
            sum = JSymmetricMatrix.Identity * 0.1f; // a unit sphere of radius 0.5
            total = 1f;
        }
        // Shape masses only set the proportions. If they sum to 2 and owner.Mass is 1000, the
        // inertia is multiplied by 500.
        var scaled = sum * (owner.Mass / total);
        if (owner.LockedRotation == RotationLock.None)
        {
            body.SetMassInertia(in scaled, owner.Mass, false);
            return;
        }
        // A locked axis needs infinite inertia, which can only be written as zero in the inverse.
        // Each lock clears the row and column of its axis, so torque about it gives no spin and
        // torque about the others does not leak into it.
        JSymmetricMatrix.Inverse(in scaled, out var inverse);
        var locks = owner.LockedRotation;
        if ((locks & RotationLock.X) != 0)
        {
            inverse.M11 = 0f;
            inverse.M12 = 0f;
            inverse.M13 = 0f;
        }
        if ((locks & RotationLock.Y) != 0)
        {
            inverse.M12 = 0f;
            inverse.M22 = 0f;
            inverse.M23 = 0f;
        }
        if ((locks & RotationLock.Z) != 0)
        {
            inverse.M13 = 0f;
            inverse.M23 = 0f;
            inverse.M33 = 0f;
        }
        // The last argument says that the inertia and the mass are both passed as inverses.
        body.SetMassInertia(in inverse, 1f / owner.Mass, true);
    }

    static void PlaceBody(BodyProxy proxy)
    {
        var t = proxy.Owner.Transform;
        var rotation = t.Rotation;
        proxy.Body.Orientation = rotation;
        // The reverse of the conversion in PostStep: from the transform's origin to the centre of
        // mass.
        proxy.Body.Position = t.Position + Vector3.Transform(proxy.Owner.CenterOfMass, rotation);
        proxy.PoseVersion = t.WorldPoseVersion;
        // Previous and current are set alike, so no blend is drawn across the jump.
        proxy.PreviousPosition = proxy.CurrentPosition = t.Position;
        proxy.PreviousRotation = proxy.CurrentRotation = rotation;
    }
}
