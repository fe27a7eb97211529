using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trakka.Platform.Core;
using Trakka.Platform.Services;

namespace Trakka.Platform.Physics;

/// <summary>A collider's place in the world: its own static body, or the moving body it belongs to.</summary>
internal sealed class ColliderProxy(Collider owner, int id)
{
    public readonly Collider Owner = owner;
    public readonly int Id = id;
    public readonly List<RigidBodyShape> Shapes = [];
    public BodyProxy? Body;
    public RigidBody? StaticBody;
    public int Layer;
    public int PoseVersion;
    public int GridFirst;
    public int GridCount;
}

/// <summary>A <see cref="Rigidbody"/>'s Jitter body, its colliders and wheels, and the poses for drawing.</summary>
internal sealed class BodyProxy(Rigidbody owner, RigidBody body, int id)
{
    public readonly Rigidbody Owner = owner;
    public readonly RigidBody Body = body;
    public readonly int Id = id;
    public readonly List<ColliderProxy> Colliders = [];
    public readonly List<WheelCollider> Wheels = [];
    public bool MassDirty = true;
    public bool ShapesDirty;
    public int PoseVersion;
    public (float, float) AppliedDamping = (-1f, -1f);
    public Vector3 PreviousPosition;
    public Vector3 CurrentPosition;
    public Quaternion PreviousRotation = Quaternion.Identity;
    public Quaternion CurrentRotation = Quaternion.Identity;

    public Vector3 Velocity => Body.Velocity;

    public Vector3 AngularVelocity => Body.AngularVelocity;

    public void SetVelocity(Vector3 value) => Body.Velocity = value;

    public void SetAngularVelocity(Vector3 value) => Body.AngularVelocity = value;

    public void MarkMassDirty() => MassDirty = true;

    public void MarkShapesDirty() => ShapesDirty = true;

    public void GetInterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(PreviousPosition, CurrentPosition, alpha);
        rotation = Quaternion.Slerp(PreviousRotation, CurrentRotation, alpha);
    }
}

/// <summary>
/// The physics world of one engine, over Jitter2, stepped once per fixed step after every
/// <c>FixedUpdate</c>. Before the step: bodies, colliders and wheels created or removed since the
/// last step join or leave the world, transforms that game code moved are pushed to their bodies,
/// layer changes drop stale contacts, the forces gathered by the bodies and the wheels' suspension
/// and tyre forces are applied as impulses. The step runs single-threaded (deterministic). After
/// it: transforms follow their bodies, then trigger enter/exit and collision-begin reports go to
/// every enabled component of the objects involved.
/// </summary>
internal sealed class PhysicsWorld : IFixedStepSystem, IBroadPhaseFilter, INarrowPhaseFilter, IDisposable
{
    // Wheel and sensor rays are moved off exact grid lines: a ray through a mesh vertex can miss every triangle.
    static readonly Vector3 RayNudge = new(1.37e-4f, 0f, 0.71e-4f);

    // Bodies never fall asleep: wheels, forces and replays move them every step, and a sleeping body would ignore them.
    static readonly TimeSpan NeverSleeps = TimeSpan.FromDays(3650);

    static Engine? cachedEngine;
    static PhysicsWorld? cachedWorld;

    readonly World world;
    readonly INarrowPhaseFilter? edgeFilter;
    readonly List<BodyProxy> bodies = [];
    readonly List<ColliderProxy> staticColliders = [];
    readonly RayGrid rayGrid = new();
    readonly List<Rigidbody> pendingBodies = [];
    readonly List<Collider> pendingColliders = [];
    readonly List<Collider> scratchColliders = [];
    readonly Dictionary<ulong, Collider> shapeOwners = [];
    // PERF: sized for a race field in its trigger volumes, so that they do not grow mid-race.
    Dictionary<ulong, TriggerPair> overlaps = new(128);
    Dictionary<ulong, TriggerPair> previousOverlaps = new(128);
    readonly List<TriggerEvent> triggerEvents = new(32);
    readonly List<CollisionRecord> collisions = new(32);
    // PERF: the two reports of a collision begin (one per side) are filled anew for every pair.
    readonly ContactBuffer forFirst = new(), forSecond = new();
    readonly Collision firstReport = new(), secondReport = new();
    readonly Action<Arbiter> onBeginCollide;
    readonly DynamicTree.RayCastFilterPre rayFilter;
    int rayMask;
    QueryTriggerInteraction rayTriggers;
    RigidBody? rayExclude;
    JVector rayOrigin;
    JVector rayDirection;
    int nextId = 1;
    int staticShapesAdded;
    bool disposed;
    bool stepping;
    float stepLength = Time.DefaultFixedDeltaTime;

    PhysicsWorld()
    {
        // Deactivation stays on: without it Jitter refreshes the proxies of static bodies (a terrain's
        // thousands of triangles) in every broad phase. Moving bodies are kept awake instead.
        // Jitter keeps its candidate pairs in a table hashed with the process's random hash seed, so
        // contacts would be created, and solved, in an order that differs from run to run; the
        // deterministic solve order makes a step repeat exactly.
        world = new World { AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        FillContactPools(world);
        edgeFilter = world.NarrowPhaseFilter;
        world.NarrowPhaseFilter = this;
        // PERF: two static bodies never meet; without this the pairs of a track's overlapping
        // static shapes (road over terrain, volumes over road) are all recorded in the first step.
        var pairFilter = world.DynamicTree.Filter;
        world.DynamicTree.Filter = (a, b) => !(IsStatic(a) && IsStatic(b)) && pairFilter(a, b);
        world.BroadPhaseFilter = this;
        onBeginCollide = OnBeginCollide;
        rayFilter = RayFilter;
    }

    // PERF: bodies that start touching take a contact record and a merged island from Jitter's
    // pools, which are empty in a new world: the first bumps of a race would allocate them in the
    // physics step. Eight chains of touching bodies, stepped once far below everything, pulled apart
    // and removed, leave 128 contact records and as many islands (each with room for a chain) in the
    // pools, more than a race field bumping into itself and the barriers holds at once.
    const int PooledContacts = 128;

    static void FillContactPools(World world)
    {
        var warm = new List<RigidBody>(PooledContacts + 8);
        for (var chain = 0; chain < 8; chain++)
        {
            for (var i = 0; i <= PooledContacts / 8; i++)
            {
                var body = world.CreateRigidBody();
                body.AddShape(new BoxShape(1f));
                body.Position = new JVector(chain * 10f, -10_000f, i * 0.9f);
                body.AffectedByGravity = false;
                warm.Add(body);
            }
        }
        world.Step(1f / 50f, multiThread: false);
        // Pulled apart, the contacts end the way they end in a race and go back to the pool.
        for (var i = 0; i < warm.Count; i++)
            warm[i].Position = new JVector(i * 10f, -10_000f, -1000f);
        world.Step(1f / 50f, multiThread: false);
        world.Step(1f / 50f, multiThread: false);
        foreach (var body in warm)
            world.Remove(body);
    }

    /// <summary>The world of the running engine, created and registered on first use.</summary>
    public static PhysicsWorld ForCurrentEngine()
    {
        var engine = Engine.Current;
        if (cachedEngine == engine && cachedWorld is { disposed: false })
            return cachedWorld;
        var existing = engine.GetFixedStepSystem<PhysicsWorld>();
        if (existing == null || existing.disposed)
        {
            existing = new PhysicsWorld();
            engine.AddFixedStepSystem(existing);
        }
        cachedEngine = engine;
        cachedWorld = existing;
        return existing;
    }

    /// <summary>The running engine's world if it has one (never creates it).</summary>
    public static PhysicsWorld? IfExists()
    {
        if (!Engine.HasCurrent)
            return null;
        var engine = Engine.Current;
        if (cachedEngine == engine)
            return cachedWorld is { disposed: false } ? cachedWorld : null;
        var existing = engine.GetFixedStepSystem<PhysicsWorld>();
        return existing is { disposed: false } ? existing : null;
    }

    /// <summary>Number of moving bodies (tests and the bench).</summary>
    public int BodyCount => bodies.Count;

    // ---- membership ----------------------------------------------------------------------------

    public void Register(Rigidbody body)
    {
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
        Unregister(collider);
        if (collider.IsActiveAndEnabled)
            pendingColliders.Add(collider);
    }

    public void Unregister(Collider collider)
    {
        pendingColliders.Remove(collider);
        var proxy = collider.Proxy;
        if (proxy == null)
            return;
        collider.Proxy = null;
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
            foreach (var shape in proxy.Shapes)
                proxy.Body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            proxy.Body.Colliders.Remove(proxy);
            proxy.Body.MassDirty = true;
        }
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
        body.Proxy = null;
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
        if (collider.IsActiveAndEnabled && !collider.IsDestroyed)
            pendingColliders.Add(collider);
    }

    /// <summary>Brings bodies and colliders created or changed since the last call into the world.</summary>
    public void Flush()
    {
        if (pendingBodies.Count > 0)
        {
            for (var i = 0; i < pendingBodies.Count; i++)
            {
                var body = pendingBodies[i];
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
            if (collider.Proxy != null && FindBody(collider) == owner)
                Requeue(collider);
        }
        scratchColliders.Clear();
    }

    static Rigidbody? FindBody(Collider collider)
    {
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
        var bodyProxy = owner?.Proxy;
        if (collider is WheelCollider wheel)
        {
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
        var translation = Vector3.Transform(colliderTransform.Position - bodyTransform.Position, inverse) - bodyProxy.Owner.CenterOfMass;
        var rotation = Quaternion.Normalize(inverse * colliderTransform.Rotation);
        proxy.Owner.CreateShapes(proxy.Shapes, new ShapeFrame(translation, rotation, colliderTransform.LossyScale));
        var material = proxy.Owner.SharedMaterial;
        foreach (var shape in proxy.Shapes)
        {
            bodyProxy.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners[shape.ShapeId] = proxy.Owner;
        }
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
        staticShapesAdded += proxy.Shapes.Count;
        foreach (var shape in proxy.Shapes)
            shapeOwners[shape.ShapeId] = collider;
        proxy.StaticBody = body;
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
        var random = new Random(TreeSeed);
        world.DynamicTree.Optimize(random.NextDouble, 1, 1f, false);
    }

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
        if (owner.IsKinematic)
            return;

        // Inertia of the solid shapes about the centre of mass (the shapes sit relative to it), scaled to the body's mass.
        var sum = JSymmetricMatrix.Zero;
        var total = 0f;
        foreach (var colliderProxy in proxy.Colliders)
        {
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
            sum = JSymmetricMatrix.Identity * 0.1f; // a unit sphere of radius 0.5
            total = 1f;
        }
        var scaled = sum * (owner.Mass / total);
        if (owner.LockedRotation == RotationLock.None)
        {
            body.SetMassInertia(in scaled, owner.Mass, false);
            return;
        }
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
        body.SetMassInertia(in inverse, 1f / owner.Mass, true);
    }

    static void PlaceBody(BodyProxy proxy)
    {
        var t = proxy.Owner.Transform;
        var rotation = t.Rotation;
        proxy.Body.Orientation = rotation;
        proxy.Body.Position = t.Position + Vector3.Transform(proxy.Owner.CenterOfMass, rotation);
        proxy.PoseVersion = t.WorldPoseVersion;
        proxy.PreviousPosition = proxy.CurrentPosition = t.Position;
        proxy.PreviousRotation = proxy.CurrentRotation = rotation;
    }

    // ---- the step ------------------------------------------------------------------------------

    public void Step(float dt)
    {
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
            if (staticShapesAdded >= OptimizeTreeAfterShapes)
                OptimizeTree();
            staticShapesAdded = 0;
        }
        finally
        {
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
                rayGrid.Move(proxy);
            }
            var layer = proxy.Owner.GameObject.Layer;
            if (layer != proxy.Layer)
            {
                proxy.Layer = layer;
                proxy.StaticBody?.ClearContactCache();
            }
        }

        for (var i = 0; i < bodies.Count; i++)
            PreStepBody(bodies[i], dt);

        // PERF: wheels are simulated from fields and stack values; the rays use one cached filter delegate.
        for (var i = 0; i < bodies.Count; i++)
        {
            var proxy = bodies[i];
            if (proxy.Wheels.Count == 0 || proxy.Body.MotionType != MotionType.Dynamic)
                continue;
            var grounded = 0;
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

        if (t.WorldPoseVersion != proxy.PoseVersion)
            FollowTransform(proxy, t);

        var kinematic = body.MotionType == MotionType.Kinematic;
        if (owner.PendingMovePosition is { } targetPosition)
        {
            var target = targetPosition + Vector3.Transform(owner.CenterOfMass, owner.PendingMoveRotation ?? t.Rotation);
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
                if (delta.W < 0f)
                    delta = -delta;
                var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                body.AngularVelocity = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
            }
            else
            {
                body.Orientation = targetRotation;
            }
        }
        owner.PendingMovePosition = null;
        owner.PendingMoveRotation = null;

        // PERF: Jitter's setters do work (waking, list changes): write only what changed.
        var damping = (owner.Drag * dt / (1f + owner.Drag * dt), owner.AngularDrag * dt / (1f + owner.AngularDrag * dt));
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
                var inv = data.InverseInertiaWorld;
                var l = owner.PendingAngularImpulse;
                angular += new Vector3(
                    inv.M11 * l.X + inv.M12 * l.Y + inv.M13 * l.Z,
                    inv.M12 * l.X + inv.M22 * l.Y + inv.M23 * l.Z,
                    inv.M13 * l.X + inv.M23 * l.Y + inv.M33 * l.Z);
                body.AngularVelocity = angular;
            }
        }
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
        var small = Vector3.DistanceSquared(position, proxy.CurrentPosition) < 0.25f
            && MathF.Abs(Quaternion.Dot(rotation, proxy.CurrentRotation)) > 0.99f;
        if (!small)
        {
            PlaceBody(proxy);
            foreach (var wheel in proxy.Wheels)
                wheel.ResetState();
            return;
        }
        if (rotation != proxy.CurrentRotation)
            proxy.Body.Orientation = rotation;
        if (position != proxy.CurrentPosition)
            proxy.Body.Position = position + Vector3.Transform(proxy.Owner.CenterOfMass, rotation);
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
            LimitRotation(proxy);
            var rotation = Quaternion.Normalize(body.Orientation);
            var origin = (Vector3)body.Position - Vector3.Transform(proxy.Owner.CenterOfMass, rotation);
            var t = proxy.Owner.Transform;
            proxy.PreviousPosition = proxy.CurrentPosition;
            proxy.PreviousRotation = proxy.CurrentRotation;
            proxy.CurrentPosition = origin;
            proxy.CurrentRotation = rotation;
            t.SetPositionAndRotation(origin, rotation);
            proxy.PoseVersion = t.WorldPoseVersion;
        }
    }

    // ---- filters -------------------------------------------------------------------------------

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = Collider.OwnerOf(proxyA);
        var b = Collider.OwnerOf(proxyB);
        if (a == null || b == null)
            return true;
        if ((Physics.CollisionMaskOf(a.GameObject.Layer) & (1 << b.GameObject.Layer)) == 0)
            return false;
        // PERF: a box trigger and a box (a racer's body in a brake zone or at a checkpoint) are
        // settled here with a box-box test; the narrow phase would run a full penetration query
        // for a pair that is deep inside a volume step after step.
        if (a.IsTrigger != b.IsTrigger && a is BoxCollider boxA && b is BoxCollider boxB)
        {
            if (BoxOverlap.Test(boxA, boxB))
                RecordOverlap(a.IsTrigger ? a : b, a.IsTrigger ? b : a);
            return false;
        }
        if (proxyA is ColliderTriangle triangleA && proxyB is ColliderShape shapeB)
            return !ClearOfTriangle(triangleA, shapeB);
        if (proxyB is ColliderTriangle triangleB && proxyA is ColliderShape shapeA)
            return !ClearOfTriangle(triangleB, shapeA);
        return true;
    }

    // How far a moving box must stay in front of a triangle's plane, beyond what it can close in a step, to be left out.
    const float ClearOfTriangleMargin = 0.05f;

    /// <summary>
    /// PERF: a racer's body rides on its wheels above the road, its box overlapping the boxes of the
    /// road and ground triangles below. A penetration query for each such pair, every step, finds
    /// nothing; a moving box in front of the triangle's plane, further than it can come in a step
    /// at its speed and spin, cannot touch the triangle this step and is left out here.
    /// </summary>
    bool ClearOfTriangle(ColliderTriangle triangle, ColliderShape shape)
    {
        if (shape.OriginalShape is not BoxShape box || shape.RigidBody is not { MotionType: MotionType.Dynamic } body)
            return false;
        triangle.GetWorldVertices(out var a, out var b, out var c);
        var normal = JVector.Cross(b - a, c - a);
        var length = normal.Length();
        if (!(length > 1e-9f))
            return false;
        normal *= 1f / length;
        var orientation = body.Orientation;
        var center = body.Position + JVector.Transform(shape.Translation, orientation);
        // The plane's normal in the box's own frame gives the box's reach toward the plane.
        var local = JVector.TransposedTransform(JVector.ConjugatedTransform(normal, orientation), shape.Transformation);
        var half = box.Size * 0.5f;
        var reach = MathF.Abs(local.X) * half.X + MathF.Abs(local.Y) * half.Y + MathF.Abs(local.Z) * half.Z;
        var separation = JVector.Dot(center - a, normal) - reach;
        var closing = MathF.Max(0f, -JVector.Dot(body.Velocity, normal)) + body.AngularVelocity.Length() * half.Length();
        return separation > ClearOfTriangleMargin + 2f * closing * stepLength;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = Collider.OwnerOf(shapeA);
        var b = Collider.OwnerOf(shapeB);
        if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
        {
            if (a.IsTrigger != b.IsTrigger)
            {
                var trigger = a.IsTrigger ? a : b;
                var other = a.IsTrigger ? b : a;
                RecordOverlap(trigger, other);
            }
            return false;
        }
        return edgeFilter?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    // ---- triggers ------------------------------------------------------------------------------

    readonly record struct TriggerPair(Collider Trigger, Collider Other);

    readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);

    void RecordOverlap(Collider trigger, Collider other)
    {
        var triggerProxy = trigger.Proxy;
        var otherProxy = other.Proxy;
        if (triggerProxy == null || otherProxy == null)
            return;
        // One report per trigger and per body (a car with several colliders enters once).
        var otherId = otherProxy.Body?.Id ?? otherProxy.Id;
        var key = ((ulong)(uint)triggerProxy.Id << 32) | (uint)otherId;
        overlaps.TryAdd(key, new TriggerPair(trigger, other));
    }

    static void DropOverlaps(Dictionary<ulong, TriggerPair> pairs, Collider collider)
    {
        if (pairs.Count == 0)
            return;
        List<ulong>? stale = null;
        foreach (var (key, pair) in pairs)
        {
            if (pair.Trigger == collider || pair.Other == collider)
                (stale ??= []).Add(key);
        }
        if (stale == null)
            return;
        foreach (var key in stale)
            pairs.Remove(key);
    }

    void DispatchTriggers()
    {
        triggerEvents.Clear();
        foreach (var (key, pair) in overlaps)
        {
            if (!previousOverlaps.ContainsKey(key))
                triggerEvents.Add(new TriggerEvent(pair.Trigger, pair.Other, Enter: true));
        }
        foreach (var (key, pair) in previousOverlaps)
        {
            if (!overlaps.ContainsKey(key))
                triggerEvents.Add(new TriggerEvent(pair.Trigger, pair.Other, Enter: false));
        }
        (previousOverlaps, overlaps) = (overlaps, previousOverlaps);
        overlaps.Clear();

        for (var i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            if (e.Trigger.IsDestroyed || e.Other.IsDestroyed)
                continue;
            NotifyTrigger(e.Trigger, e.Other, e.Enter);
            NotifyTrigger(e.Other, e.Trigger, e.Enter);
        }
        triggerEvents.Clear();
    }

    static void NotifyTrigger(Collider self, Collider other, bool enter)
    {
        var own = self.GameObject;
        NotifyTrigger(own, other, enter);
        var body = self.AttachedRigidbody;
        if (body != null && body.GameObject != own)
            NotifyTrigger(body.GameObject, other, enter);
    }

    static void NotifyTrigger(GameObject target, Collider other, bool enter)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
                continue;
            try
            {
                if (enter)
                    component.InvokeTriggerEnter(other);
                else
                    component.InvokeTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, component.ToString());
            }
        }
    }

    // ---- collisions ----------------------------------------------------------------------------

    struct CollisionRecord
    {
        public Arbiter Arbiter;
        public Collider First;
        public Collider Second;
        public Vector3 RelativeVelocity;
        public int Count;
        public ContactPoint Contact0;
        public ContactPoint Contact1;
        public ContactPoint Contact2;
        public ContactPoint Contact3;
    }

    void OnBeginCollide(Arbiter arbiter)
    {
        for (var i = 0; i < collisions.Count; i++)
        {
            if (collisions[i].Arbiter == arbiter)
                return;
        }
        ref var data = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(data.Key.Key1, out var first) || !shapeOwners.TryGetValue(data.Key.Key2, out var second))
            return;
        if (BodyOf(first) != arbiter.Body1)
            (first, second) = (second, first);

        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        var record = new CollisionRecord { Arbiter = arbiter, First = first, Second = second };
        var haveVelocity = false;
        for (var c = 0; c < 4; c++)
        {
            if ((data.UsageMask & (1u << c)) == 0)
                continue;
            var contact = c switch
            {
                0 => data.Contact0,
                1 => data.Contact1,
                2 => data.Contact2,
                _ => data.Contact3,
            };
            Vector3 r1 = contact.RelativePosition1;
            Vector3 r2 = contact.RelativePosition2;
            var point = (Vector3)body1.Position + r1;
            if (!haveVelocity)
            {
                var v1 = (Vector3)body1.Velocity + Vector3.Cross(body1.AngularVelocity, r1);
                var v2 = (Vector3)body2.Velocity + Vector3.Cross(body2.AngularVelocity, r2);
                record.RelativeVelocity = v1 - v2;
                haveVelocity = true;
            }
            var entry = new ContactPoint(point, contact.Normal, 0f);
            switch (record.Count++)
            {
                case 0:
                    record.Contact0 = entry;
                    break;
                case 1:
                    record.Contact1 = entry;
                    break;
                case 2:
                    record.Contact2 = entry;
                    break;
                default:
                    record.Contact3 = entry;
                    break;
            }
        }
        collisions.Add(record);
    }

    // PERF: a Jitter body keeps the contacts it is in, and the bodies it touches, in a set and a
    // list that start empty and grow, inside the physics step, the first time the body is in more
    // contacts than ever before (a car against a barrier and another car). They are not public; when
    // this version of the library has them they are given room for a race's bumps up front, and
    // when it does not, they grow as before.
    static readonly FieldInfo? ContactSet = typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
    static readonly FieldInfo? ConnectionList = typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    const int MovingBodyContacts = 16;
    const int StaticBodyContacts = 8;

    static void MakeRoomForContacts(RigidBody body, int count)
    {
        (ContactSet?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(count);
        if (ConnectionList?.GetValue(body) is List<RigidBody> connections && connections.Capacity < count)
            connections.Capacity = count;
    }

    static bool IsStatic(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    static RigidBody? BodyOf(Collider collider) => collider.Proxy?.Body?.Body ?? collider.Proxy?.StaticBody;

    void DispatchCollisions()
    {
        if (collisions.Count == 0)
            return;
        var count = collisions.Count;
        for (var i = 0; i < count; i++)
        {
            var record = collisions[i];
            if (record.First.IsDestroyed || record.Second.IsDestroyed)
                continue;
            forFirst.Clear();
            forSecond.Clear();
            for (var c = 0; c < record.Count; c++)
            {
                var contact = c switch
                {
                    0 => record.Contact0,
                    1 => record.Contact1,
                    2 => record.Contact2,
                    _ => record.Contact3,
                };
                forFirst.Add(contact with { Normal = -contact.Normal });
                forSecond.Add(contact);
            }
            firstReport.Set(record.Second, record.RelativeVelocity, forFirst, Vector3.Zero);
            NotifyCollision(record.First, firstReport);
            secondReport.Set(record.First, -record.RelativeVelocity, forSecond, Vector3.Zero);
            NotifyCollision(record.Second, secondReport);
        }
        collisions.Clear();
    }

    static void NotifyCollision(Collider self, Collision collision)
    {
        var own = self.GameObject;
        NotifyCollision(own, collision);
        var body = self.AttachedRigidbody;
        if (body != null && body.GameObject != own)
            NotifyCollision(body.GameObject, collision);
    }

    static void NotifyCollision(GameObject target, Collision collision)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
                continue;
            try
            {
                component.InvokeCollisionEnter(collision);
            }
            catch (Exception e)
            {
                Log.Exception(e, component.ToString());
            }
        }
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>The nearest hit of a ray; <paramref name="exclude"/> is a body the ray passes through (a wheel's own car).</summary>
    public bool RaycastInternal(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers,
        BodyProxy? exclude, out RaycastHit hit, out RigidBody? hitBody) =>
        Raycast(origin, direction, maxDistance, layerMask, triggers, exclude, throughTree: false, out hit, out hitBody);

    /// <summary>
    /// The nearest hit of a ray. The static shapes are answered by the ground-plane grid and the
    /// moving bodies one by one; a ray too long for the grid, or one sent <paramref name="throughTree"/>
    /// (tests compare the two), walks the physics tree instead.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers,
        BodyProxy? exclude, bool throughTree, out RaycastHit hit, out RigidBody? hitBody)
    {
        hit = default;
        hitBody = null;
        if (disposed)
            return false;
        if (!stepping)
            Flush();
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;
        var unit = direction / length;
        rayMask = layerMask;
        rayTriggers = triggers;
        rayExclude = exclude?.Body;
        JVector from = origin + RayNudge;
        JVector dir = unit;
        rayOrigin = from;
        rayDirection = dir;
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found;
        var inverse = RayGrid.InverseOf(dir);
        if (!throughTree && rayGrid.RayCast(from, dir, inverse, max, rayFilter, out var staticShape, out normal, out lambda))
        {
            proxy = staticShape;
            found = RaycastBodies(from, dir, inverse, ref proxy, ref normal, ref lambda) || staticShape != null;
        }
        else
        {
            found = world.DynamicTree.RayCast(from, dir, max, rayFilter, null, out proxy, out normal, out lambda);
        }
        rayExclude = null;
        if (!found || proxy == null)
            return false;
        var owner = Collider.OwnerOf(proxy);
        if (owner == null)
            return false;
        hit.Point = origin + unit * lambda;
        Vector3 n = normal;
        hit.Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Zero;
        hit.Distance = lambda;
        hit.Collider = owner;
        hitBody = (proxy as RigidBodyShape)?.RigidBody;
        return true;
    }

    // Moving bodies are found a little ahead of where their boxes were last put, as in the tree.
    const float MovingBoxMargin = 0.5f;

    /// <summary>Whether the ray crosses a padded box of a moving body's shape (not <paramref name="except"/>'s) within <paramref name="maxDistance"/>: the bodies a ray cast could meet.</summary>
    public bool MovingBodyAlong(Vector3 origin, Vector3 direction, float maxDistance, Rigidbody? except)
    {
        if (disposed)
            return false;
        if (!stepping)
            Flush();
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;
        JVector from = origin + RayNudge;
        JVector dir = direction / length;
        var inverse = RayGrid.InverseOf(dir);
        var reach = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var margin = new JVector(MovingBoxMargin);
        var skip = except?.Proxy?.Body;
        for (var b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b].Body;
            if (body == skip)
                continue;
            var shapes = body.Shapes;
            for (var i = 0; i < shapes.Count; i++)
            {
                var box = shapes[i].WorldBoundingBox;
                box.Min -= margin;
                box.Max += margin;
                if (RayGrid.Crosses(box, from, inverse, reach))
                    return true;
            }
        }
        return false;
    }

    /// <summary>The moving bodies' shapes along the ray, nearer than <paramref name="lambda"/>; true when one is hit.</summary>
    bool RaycastBodies(in JVector origin, in JVector direction, in JVector inverse, ref IDynamicTreeProxy? nearest, ref JVector nearestNormal, ref float lambda)
    {
        var hit = false;
        var margin = new JVector(MovingBoxMargin);
        for (var b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b].Body;
            if (body == rayExclude)
                continue;
            var shapes = body.Shapes;
            for (var i = 0; i < shapes.Count; i++)
            {
                var shape = shapes[i];
                var box = shape.WorldBoundingBox;
                box.Min -= margin;
                box.Max += margin;
                if (!RayGrid.Crosses(box, origin, inverse, lambda) || !rayFilter(shape))
                    continue;
                if (shape.RayCast(in origin, in direction, out var normal, out var distance) && distance < lambda)
                {
                    nearest = shape;
                    nearestNormal = normal;
                    lambda = distance;
                    hit = true;
                }
            }
        }
        return hit;
    }

    bool RayFilter(IDynamicTreeProxy proxy)
    {
        var owner = Collider.OwnerOf(proxy);
        if (owner == null)
            return false;
        if (owner.IsTrigger && rayTriggers == QueryTriggerInteraction.Ignore)
            return false;
        if ((rayMask & (1 << owner.GameObject.Layer)) == 0)
            return false;
        if (rayExclude != null && proxy is RigidBodyShape own && own.RigidBody == rayExclude)
            return false;
        // A ray that starts inside a solid does not see it (a car's forward probe starts inside its own body).
        if (proxy is ColliderShape shape && shape.WorldBoundingBox.Contains(rayOrigin) && shape.RayCast(in rayOrigin, in rayDirection, out _, out var lambda) && lambda <= 1e-5f)
            return false;
        return true;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // The bodies' memory goes with the world: their components must not reach it any more
        // (an engine shutting down disposes the world before it destroys the objects).
        foreach (var proxy in bodies)
        {
            proxy.Owner.Proxy = null;
            foreach (var collider in proxy.Colliders)
                collider.Owner.Proxy = null;
            foreach (var wheel in proxy.Wheels)
            {
                wheel.Proxy = null;
                wheel.Body = null;
            }
        }
        foreach (var proxy in staticColliders)
            proxy.Owner.Proxy = null;
        bodies.Clear();
        staticColliders.Clear();
        pendingBodies.Clear();
        pendingColliders.Clear();
        world.Dispose();
        if (cachedWorld == this)
        {
            cachedWorld = null;
            cachedEngine = null;
        }
    }
}
