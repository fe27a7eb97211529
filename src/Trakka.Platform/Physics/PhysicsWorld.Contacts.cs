using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Physics;

// Contacts: which shape pairs may meet (layers, triggers, static pairs, a racer clear of the
// ground under it), the trigger overlaps and their enter and exit reports, and the collision
// begin reports (with the room each body keeps for its contacts).
internal sealed partial class PhysicsWorld
{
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

    readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter, ulong Key);

    // The physics library finds overlapping pairs in an order that changes from run to run (its
    // pair table is hashed with the process's seed). The reports go out in the order of the pairs'
    // keys, which follow the order in which colliders joined the world: the same race then reacts
    // to its triggers and bumps in the same order every time.
    static readonly Comparison<TriggerEvent> ByKey = static (a, b) => a.Enter != b.Enter ? (a.Enter ? -1 : 1) : a.Key.CompareTo(b.Key);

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
                triggerEvents.Add(new TriggerEvent(pair.Trigger, pair.Other, Enter: true, key));
        }
        foreach (var (key, pair) in previousOverlaps)
        {
            if (!overlaps.ContainsKey(key))
                triggerEvents.Add(new TriggerEvent(pair.Trigger, pair.Other, Enter: false, key));
        }
        (previousOverlaps, overlaps) = (overlaps, previousOverlaps);
        overlaps.Clear();
        triggerEvents.Sort(ByKey);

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
        // The contact's two shapes (by id, in the library's order).
        public ulong ShapeKey1;
        public ulong ShapeKey2;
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
        if (OwnerOn(arbiter.Body1, data.Key.Key1, data.Key.Key2) is not { } first || OwnerOn(arbiter.Body2, data.Key.Key1, data.Key.Key2) is not { } second)
            return;

        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        var record = new CollisionRecord { Arbiter = arbiter, First = first, Second = second, ShapeKey1 = data.Key.Key1, ShapeKey2 = data.Key.Key2 };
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

    /// <summary>The collider of <paramref name="body"/> whose shape is one of the two of a contact: a static body's one collider, or the moving body's collider of that shape.</summary>
    Collider? OwnerOn(RigidBody body, ulong shape1, ulong shape2)
    {
        if (body.Tag is ColliderProxy fixedCollider)
            return fixedCollider.Owner;
        if (shapeOwners.TryGetValue(shape1, out var owner) && BodyOf(owner) == body)
            return owner;
        return shapeOwners.TryGetValue(shape2, out owner) && BodyOf(owner) == body ? owner : null;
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

    // In the order of the colliders' joining the world, as the trigger reports (see ByKey), then
    // of their shapes (a collider of several shapes can begin touching in more than one place).
    static readonly Comparison<CollisionRecord> ByColliders = static (a, b) =>
    {
        var order = (a.First.Proxy?.Id ?? 0).CompareTo(b.First.Proxy?.Id ?? 0);
        if (order == 0)
            order = (a.Second.Proxy?.Id ?? 0).CompareTo(b.Second.Proxy?.Id ?? 0);
        if (order == 0)
            order = a.ShapeKey1.CompareTo(b.ShapeKey1);
        return order != 0 ? order : a.ShapeKey2.CompareTo(b.ShapeKey2);
    };

    void DispatchCollisions()
    {
        if (collisions.Count == 0)
            return;
        collisions.Sort(ByColliders);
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
}
