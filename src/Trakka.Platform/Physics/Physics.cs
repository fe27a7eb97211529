using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Physics;

/// <summary>
/// World-wide physics settings and queries. The layer collision matrix and gravity are settings
/// of the game (like the layer names in <see cref="Layers"/>) and keep their values from one
/// world to the next; the world itself belongs to the running engine and is created on first use.
/// </summary>
public static class Physics
{
    static readonly int[] collisionMasks = CreateMasks();

    /// <summary>Gravity in m/s², (0, −9.81, 0) unless changed.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    static int[] CreateMasks()
    {
        var masks = new int[32];
        Array.Fill(masks, Layers.All);
        return masks;
    }

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again). Applies to contacts, triggers and wheels.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
            throw new ArgumentOutOfRangeException(ignore ? nameof(a) : nameof(b), "Layers are numbered 0 to 31.");
        lock (collisionMasks)
        {
            if (ignore)
            {
                collisionMasks[a] &= ~(1 << b);
                collisionMasks[b] &= ~(1 << a);
            }
            else
            {
                collisionMasks[a] |= 1 << b;
                collisionMasks[b] |= 1 << a;
            }
        }
    }

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => (CollisionMaskOf(a) & (1 << b)) == 0;

    /// <summary>The mask of the layers that layer <paramref name="layer"/> collides with.</summary>
    public static int CollisionMaskOf(int layer) => (uint)layer < 32 ? collisionMasks[layer] : 0;

    /// <summary>Makes every layer collide with every other again.</summary>
    public static void ResetCollisionMatrix()
    {
        lock (collisionMasks)
            Array.Fill(collisionMasks, Layers.All);
    }

    /// <summary>
    /// Casts a ray and reports the nearest collider on a layer of <paramref name="layerMask"/>
    /// within <paramref name="maxDistance"/>. Mesh and terrain triangles are hit from their front
    /// side only. Triggers are skipped unless asked for.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        PhysicsWorld.ForCurrentEngine().RaycastInternal(origin, direction, maxDistance, layerMask, triggers, null, out hit, out _);

    /// <summary>
    /// Whether a ray's path within <paramref name="maxDistance"/> passes through the bounds of a
    /// moving body other than <paramref name="except"/>: only then can a ray cast along it meet a
    /// moving body. A few box tests, for callers that act only on what moves (a racer ahead).
    /// </summary>
    public static bool MovingBodyAlong(Vector3 origin, Vector3 direction, float maxDistance, Rigidbody? except = null) =>
        PhysicsWorld.ForCurrentEngine().MovingBodyAlong(origin, direction, maxDistance, except);

    /// <summary>Whether a ray meets any collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);
}
