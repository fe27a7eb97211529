using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trakka.Platform.Core;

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
internal sealed partial class PhysicsWorld : IFixedStepSystem, IBroadPhaseFilter, INarrowPhaseFilter, IDisposable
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
    // The collider of each moving body's shape (a static body has one collider, its tag).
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