/*
 * Lays skid sections through Lay, steps the host so the component feeds them to its mesh, and
 * checks the result. Lay keeps the last section index and the distance covered between calls, so
 * repeated calls extend one trail. The tests cover the renderer's setup, the buffers as the ring
 * wraps, the cost of an upload and a late change of material.
 */
using System.Numerics;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Vehicles.Visuals;

/// <summary>The skid marks' one mesh: fixed size, fed in place once a frame, drawn with one see-through material.</summary>
public sealed class SkidmarkMeshTests : EngineTest
{
    readonly Skidmark marks;

    /// <summary>
    /// The value -1 means no previous section, so the first one starts a new trail.
    /// </summary>
    int last = -1;
    float along;

    public SkidmarkMeshTests() => marks = new GameObject("Skidmarks").AddComponent<Skidmark>();

    /// <summary>
    /// Each section lies 1.5 m further along a sine curve and is joined to the one before by
    /// passing back the returned index.
    /// </summary>
    void Lay(int sections)
    {
        for (var i = 0; i < sections; i++)
        {
            along += 1.5f;
            last = marks.AddSkidMark(new Vector3(MathF.Sin(along * 0.05f) * 20f, 0f, along), Vector3.UnitY, 0.5f, last);
        }
    }

    [Fact]
    public void The_node_draws_one_dynamic_mesh_without_shadows_in_a_transparent_material()
    {
        var renderer = marks.GetComponent<MeshRenderer>()!;
        Assert.Same(marks.mr, renderer);
        Assert.Same(marks.marksMesh, marks.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(marks.marksMesh, renderer.DrawnMesh);
        Assert.True(marks.marksMesh!.IsDynamic);
        Assert.False(renderer.CastShadows);
        Assert.False(renderer.ReceiveShadows);
        Assert.Single(renderer.Materials);
        Assert.True(renderer.Material!.Transparent);
    }

    [Fact]
    public void The_mesh_keeps_its_size_and_fixed_bounds_as_the_ring_wraps()
    {
        Lay(10);
        Host.Step();
        var mesh = marks.marksMesh!;
        Assert.Equal(Skidmark.MAX_MARKS * 4, mesh.Vertices.Length);
        Assert.Equal(Skidmark.MAX_MARKS * 6, mesh.Triangles.Length);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Null(mesh.Validate());
        var bounds = mesh.Bounds;
        Assert.True(bounds.Extents.X >= 5000f && bounds.Center == Vector3.Zero);

        // This is 300 sections more than the ring holds, so the oldest are overwritten while the
        // buffers must keep their length.
        Lay(Skidmark.MAX_MARKS + 300);
        Host.Step();
        Assert.Equal(Skidmark.MAX_MARKS * 4, mesh.Vertices.Length);
        Assert.Equal(Skidmark.MAX_MARKS * 6, mesh.Triangles.Length);
        Assert.Equal(bounds, mesh.Bounds);
        // The mesh holds the component's own array, not a copy, which is what makes feeding it in
        // place possible.
        Assert.Same(marks.vertices, mesh.Vertices);
        // The mesh's colours are the ring's: black, with the intensity as opacity.
        var slot = marks.markIndex - 1;
        // The slot before the write index is the newest section. Its intensity of 0.5 gives 0.5 ×
        // 255 = 127.5, cut to 127.
        Assert.Equal(new Color(0, 0, 0, 127), mesh.Colors[slot * 4 + 2]);

        marks.ClearSkidmarks();
        Host.Step();
        Assert.Same(marks.vertices, mesh.Vertices);
        // Clearing collapses the vertices to the origin instead of shrinking the array.
        Assert.All(mesh.Vertices, v => Assert.Equal(Vector3.Zero, v));
        Assert.Equal(bounds, mesh.Bounds);
    }

    [Fact]
    public void A_frame_with_new_sections_uploads_once_and_allocates_nothing()
    {
        // A first upload before measuring keeps one-time allocations out of the count.
        Lay(50);
        Host.Step();
        var version = marks.marksMesh!.Version;
        Lay(8);
        Assert.True(marks.updated);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Called directly, so the measurement excludes the rest of the host's frame.
        marks.UploadMesh();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.False(marks.updated);
        // Eight sections raise the version by one, so the upload happens per frame and not per
        // section.
        Assert.Equal(version + 1, marks.marksMesh.Version);

        // A frame without new sections leaves the mesh alone.
        Host.Step();
        Host.Step();
        Assert.Equal(version + 1, marks.marksMesh.Version);
    }

    [Fact]
    public void A_material_given_after_creation_is_the_one_drawn()
    {
        var material = new Material("Rubber", new Color(10, 10, 10, 200)) { Transparent = true };
        marks.skidmarksMaterial = material;
        Lay(3);
        Host.Step();
        Assert.Same(material, marks.mr!.Material);
    }
}
