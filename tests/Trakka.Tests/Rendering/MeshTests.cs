/*
 * Checks generated meshes for winding, normals and index rules, the splitting of large meshes, and
 * the distance from a point to a box. The winding tests take the cross product of two edges of a
 * triangle and compare its direction with where the face should look. The splitting test rebuilds
 * the triangles from the chunks and compares them with the source. These are plain computations
 * that need no engine host.
 */
using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> ClosedShapes => ["box", "cylinder", "sphere", "capsule"];

    /// <summary>
    /// Names other than the first three give the capsule, so a new entry in ClosedShapes needs its
    /// own arm here.
    /// </summary>
    static Mesh Shape(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2f, 1f, 3f)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "sphere" => MeshBuilder.Sphere(1f, 12, 8),
        _ => MeshBuilder.Capsule(0.5f, 3f, 12),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Every_face_of_a_closed_primitive_faces_outward_and_its_normals_agree(string name)
    {
        var mesh = Shape(name);
        Assert.Null(mesh.Validate());
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        for (var i = 0; i < t.Length; i += 3)
        {
            // The order of the corners sets the sign of this product. The shapes are convex and
            // surround the origin, so an outward face points the same way as the vector from the
            // origin to its centre.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{name} triangle {i / 3} faces inward.");
            // Compares the face with the stored normal of its first corner, which would catch
            // normals that were flipped while the winding stayed right.
            Assert.True(Vector3.Dot(face, mesh.Normals[t[i]]) > 0f, $"{name} triangle {i / 3} disagrees with its normals.");
        }
    }

    [Fact]
    public void Grids_and_ribbons_face_up()
    {
        // The path bends, so the ribbon is also checked where its direction changes.
        ReadOnlySpan<Vector3> path = [new(0, 0, 0), new(0, 0, 10), new(5, 0, 20)];
        var meshes = new[]
        {
            MeshBuilder.Plane(10f, 10f, 3, 2),
            new MeshBuilder().AddRibbon(path, 2f, Color.White).ToMesh(),
        };
        foreach (var mesh in meshes)
        {
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            Assert.NotEmpty(t);
            for (var i = 0; i < t.Length; i += 3)
                Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0f);
        }
    }

    [Fact]
    public void Big_meshes_split_into_chunks_of_16_bit_indices_that_keep_every_triangle()
    {
        // 30,000 separate triangles: 90,000 vertices, beyond what one 16-bit index buffer reaches.
        const int triangles = 30_000;
        var vertices = new Vector3[triangles * 3];
        var indices = new int[triangles * 3];
        for (var i = 0; i < vertices.Length; i++)
        {
            // X is the vertex's own number, so no two positions are equal and a lost, doubled or
            // swapped vertex shows in the final comparison.
            vertices[i] = new Vector3(i, i % 7, i % 13);
            indices[i] = i;
        }
        var mesh = new Mesh { Vertices = vertices, Triangles = indices };

        var chunks = MeshChunker.Split(mesh, 0);

        // One 16-bit buffer can address at most 65,536 vertices, so 90,000 need two chunks.
        Assert.Equal(2, chunks.Count);
        var seen = new List<Vector3>();
        foreach (var chunk in chunks)
        {
            Assert.InRange(chunk.VertexCount, 1, MeshChunker.MaxVertices);
            Assert.Equal(0, chunk.Indices.Length % 3);
            // Indices count from the start of their chunk, and VertexMap leads back to the source
            // vertex. Read chunk by chunk, they must give the source list in its old order.
            foreach (var index in chunk.Indices)
                seen.Add(vertices[chunk.VertexMap![index]]);
        }
        Assert.Equal(vertices, seen);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f, 0f)]      // inside
    [InlineData(0f, 1f, 0f, 0f)]        // on a face
    [InlineData(0f, 4f, 0f, 3f)]        // above a face
    [InlineData(-3f, 0f, 0f, 2f)]       // beside a face, the other way
    [InlineData(4f, 5f, 3f, 5.3851648f)] // off a corner: (3, 4, 2) away, the box reaching 1 each way from the origin
    public void A_box_is_as_far_from_a_point_as_its_nearest_point(float x, float y, float z, float distance)
    {
        // The second argument is the reach from the centre to each side, not the full size: the
        // box runs from -1 to 1. The corner case is the square root of 9 + 16 + 4, about 5.385.
        var box = new Trakka.Platform.Mathematics.Bounds(Vector3.Zero, Vector3.One);
        Assert.Equal(distance, box.DistanceTo(new Vector3(x, y, z)), 4);
    }

    [Fact]
    public void Invalid_meshes_say_what_is_wrong()
    {
        // Three vertices allow indices 0 to 2, so the 3 in the last slot must be reported with its
        // position and value.
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 3] };
        Assert.Contains("index 2 is 3", mesh.Validate());
        mesh.Triangles = [0, 1, 2];
        mesh.Normals = [Vector3.UnitY];
        Assert.Contains("1 normals for 3 vertices", mesh.Validate());
        // Two indices do not make a whole triangle, and here the mistake is thrown at once instead
        // of being returned as text by Validate.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
    }
}
