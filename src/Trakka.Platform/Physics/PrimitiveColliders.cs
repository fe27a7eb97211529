using System.Numerics;
using Jitter2.Collision.Shapes;
using Trakka.Platform.Mathematics;

namespace Trakka.Platform.Physics;

/// <summary>A box collider of <see cref="Size"/> (full extents, in local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full extents of the box.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> shapes, in ShapeFrame frame)
    {
        var extents = Vector3.Max(size * Vector3.Abs(frame.Scale), new Vector3(1e-3f));
        shapes.Add(Place(new BoxShape(extents.X, extents.Y, extents.Z), frame));
    }
}

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in local units (scaled by the largest axis of the object's scale).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> shapes, in ShapeFrame frame)
    {
        var scale = Vector3.Abs(frame.Scale);
        var r = MathF.Max(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-3f);
        shapes.Add(Place(new SphereShape(r), frame));
    }
}

/// <summary>Axis of a capsule collider.</summary>
public enum CapsuleDirection
{
    /// <summary>Along the local right axis.</summary>
    X = 0,

    /// <summary>Along the local up axis.</summary>
    Y = 1,

    /// <summary>Along the local forward axis.</summary>
    Z = 2,
}

/// <summary>A capsule collider: <see cref="Height"/> is the total length including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    /// <summary>Radius of the caps.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Rebuild();
        }
    }

    /// <summary>Total length, caps included (at least twice the radius).</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            Rebuild();
        }
    }

    /// <summary>The axis the capsule lies along.</summary>
    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> shapes, in ShapeFrame frame)
    {
        var scale = Vector3.Abs(frame.Scale);
        var (along, across1, across2) = direction switch
        {
            CapsuleDirection.X => (scale.X, scale.Y, scale.Z),
            CapsuleDirection.Z => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };
        var r = MathF.Max(radius * MathF.Max(across1, across2), 1e-3f);
        var length = MathF.Max(height * along - 2f * r, 0f);
        // Jitter's capsule lies along Y: turn it onto the chosen axis.
        var turn = direction switch
        {
            CapsuleDirection.X => Rotations.AngleAxis(90f, Vector3.UnitZ),
            CapsuleDirection.Z => Rotations.AngleAxis(90f, Vector3.UnitX),
            _ => Quaternion.Identity,
        };
        shapes.Add(Place(new CapsuleShape(r, length), frame, turn));
    }
}
