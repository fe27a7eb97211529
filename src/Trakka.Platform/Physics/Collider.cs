using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Trakka.Platform.Core;

namespace Trakka.Platform.Physics;

/// <summary>
/// Base of every collision shape attached to an object. A collider under a <see cref="Rigidbody"/>
/// (on the body's object or a descendant) moves with that body; any other collider is static and
/// follows its transform when game code moves it. A trigger collider reports overlaps
/// (<c>OnTriggerEnter</c>/<c>OnTriggerExit</c>) instead of pushing bodies apart. The collider's
/// pose relative to its body is taken when it joins the body; re-enable it after moving it there.
/// The object's <see cref="GameObject.Layer"/> decides what it collides with (see <see cref="Physics.IgnoreLayerCollision"/>).
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;
    PhysicMaterial? sharedMaterial;

    [NonSerialized]
    PhysicMaterial? instanceMaterial;

    [NonSerialized]
    internal ColliderProxy? Proxy;

    /// <summary>True when the collider only reports overlaps.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Rebuild();
        }
    }

    /// <summary>The material shared with other colliders (by reference), or null for the default surface.</summary>
    public PhysicMaterial? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            instanceMaterial = null;
        }
    }

    /// <summary>This collider's own copy of its material (named "NAME (Instance)"), made on first use.</summary>
    public PhysicMaterial? Material
    {
        get
        {
            if (instanceMaterial == null && sharedMaterial != null)
            {
                instanceMaterial = sharedMaterial.Name.EndsWith(PhysicMaterial.InstanceSuffix, StringComparison.Ordinal)
                    ? sharedMaterial
                    : sharedMaterial.CreateInstance();
                sharedMaterial = instanceMaterial;
            }
            return instanceMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Proxy?.Body?.Owner;

    /// <summary>False for colliders that add no shapes of their own (wheels).</summary>
    internal virtual bool HasShapes => true;

    /// <summary>True for shapes that may only sit on static bodies (meshes, terrains).</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Adds this collider's physics shapes, placed by <paramref name="frame"/>, to <paramref name="shapes"/>.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> shapes, in ShapeFrame frame);

    /// <summary>Wraps a convex shape so that it sits at the collider's centre within <paramref name="frame"/>.</summary>
    internal ColliderShape Place(RigidBodyShape shape, in ShapeFrame frame, Quaternion extraRotation = default)
    {
        var rotation = extraRotation == default ? frame.Rotation : frame.Rotation * extraRotation;
        var translation = frame.Translation + Vector3.Transform(center * frame.Scale, frame.Rotation);
        var matrix = JMatrix.CreateFromQuaternion(rotation);
        JVector offset = translation;
        return new ColliderShape(this, shape, offset, matrix);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => PhysicsWorld.ForCurrentEngine().Register(this);

    /// <inheritdoc/>
    protected override void OnDisable() => PhysicsWorld.IfExists()?.Unregister(this);

    /// <summary>Asks the world to rebuild this collider's shapes (after a size change).</summary>
    protected void Rebuild()
    {
        if (Proxy != null)
            PhysicsWorld.IfExists()?.Rebuild(this);
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape shape => shape.Owner,
        ColliderTriangle triangle => triangle.Owner,
        _ => null,
    };
}

/// <summary>Where a collider's shapes sit on their body: relative to the body's centre of mass, in the body's axes.</summary>
internal readonly record struct ShapeFrame(Vector3 Translation, Quaternion Rotation, Vector3 Scale);

/// <summary>A convex shape that knows its collider.</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transformation)
    : TransformedShape(shape, in translation, in transformation)
{
    public readonly Collider Owner = owner;
}

/// <summary>A mesh triangle that knows its collider.</summary>
internal sealed class ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index)
{
    public readonly Collider Owner = owner;
}
