using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Trakka.Platform.Physics;

// Queries: rays against the grid of static shapes and the moving bodies, and the boxes of the
// moving bodies along a ray.
internal sealed partial class PhysicsWorld
{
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
}
