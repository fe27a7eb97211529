using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Physics;

/// <summary>
/// Triangles for collision: vertices and three indices per triangle, front faces counter-clockwise
/// when seen from the side that collides (rays only hit front faces, and a fast body can pass a wall
/// from behind): walls face the road. Shared between colliders like
/// any asset; degenerate triangles are left out when the shapes are built.
/// </summary>
public sealed class CollisionMesh : Asset
{
    /// <summary>Creates a mesh from its vertices and triangle indices.</summary>
    public CollisionMesh(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException("A triangle mesh needs three indices per triangle.", nameof(indices));
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {index} is outside the {vertices.Length} vertices.", nameof(indices));
        }
        Vertices = vertices;
        Indices = indices;
    }

    /// <summary>The vertices in the collider's local space.</summary>
    public Vector3[] Vertices { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get; }
}

/// <summary>A static triangle-mesh collider (roads, kerbs, track walls). Meshes do not move with bodies.</summary>
public sealed class MeshCollider : Collider
{
    CollisionMesh? mesh;

    /// <summary>The triangles to collide with.</summary>
    public CollisionMesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            Rebuild();
        }
    }

    internal override bool StaticOnly => true;

    internal override void CreateShapes(List<RigidBodyShape> shapes, in ShapeFrame frame)
    {
        if (mesh == null)
            return;
        AddTriangles(this, shapes, mesh.Vertices, mesh.Indices, frame);
    }

    /// <summary>Builds triangle shapes in the body's frame, skipping triangles without area.</summary>
    internal static void AddTriangles(Collider owner, List<RigidBodyShape> shapes, Vector3[] vertices, int[] indices, in ShapeFrame frame)
    {
        var placed = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            placed[i] = frame.Translation + Vector3.Transform((vertices[i] + owner.Center) * frame.Scale, frame.Rotation);

        var kept = new List<int>(indices.Length);
        var skipped = 0;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = (Vector3)placed[indices[t]];
            var b = (Vector3)placed[indices[t + 1]];
            var c = (Vector3)placed[indices[t + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f)
            {
                skipped++;
                continue;
            }
            kept.Add(indices[t]);
            kept.Add(indices[t + 1]);
            kept.Add(indices[t + 2]);
        }
        if (skipped > 0)
            Log.Warning($"{owner}: {skipped} triangles without area were left out of the collision mesh.");
        if (kept.Count == 0)
            return;
        var triangleMesh = new TriangleMesh(placed, kept.ToArray());
        for (var i = 0; i < triangleMesh.Indices.Length; i++)
            shapes.Add(new ColliderTriangle(owner, triangleMesh, i));
    }
}
