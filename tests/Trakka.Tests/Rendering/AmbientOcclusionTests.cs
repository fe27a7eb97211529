/*
 * Bakes ambient occlusion into small box-built meshes and checks the opacity it leaves in the
 * vertex colours. FloorAndWall makes the shared scene and ShadeNear reads one vertex's opacity,
 * picked by place and by facing, so a test can compare the foot of a face with its top. The tests
 * cover a model shading itself, a ground plane given only as a height, and the cases in which
 * colours must stay as they were.
 */
using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Rendering;

public sealed class AmbientOcclusionTests
{
    /// <summary>A 4 m floor with a 2 m wall standing across its middle, built as the low-poly models are.</summary>
    static Mesh FloorAndWall()
    {
        // The floor box is 0.1 m thick round y = -0.05, so its upper face lies at y = 0. The wall,
        // 2 m high round y = 1, stands exactly on it with its faces at z = -0.1 and z = 0.1.
        var builder = new MeshBuilder();
        builder.AddBox(new Vector3(0f, -0.05f, 0f), new Vector3(4f, 0.1f, 4f), Quaternion.Identity, Color.White);
        builder.AddBox(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 0.2f), Quaternion.Identity, Color.White);
        return builder.ToMesh("Floor and wall");
    }

    /// <summary>
    /// Finds the nearest vertex among those whose normal points the wanted way, since faces meeting
    /// at a corner can have vertices in the same place. With no such vertex the index stays -1 and
    /// the read throws.
    /// </summary>
    static byte ShadeNear(Mesh mesh, Vector3 point, Vector3 normal)
    {
        var best = -1;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            if (Vector3.Dot(mesh.Normals[i], normal) < 0.99f)
                continue;
            if (best < 0 || Vector3.DistanceSquared(mesh.Vertices[i], point) < Vector3.DistanceSquared(mesh.Vertices[best], point))
                best = i;
        }
        return mesh.Colors[best].A;
    }

    [Fact]
    public void Corners_and_the_feet_of_walls_darken_while_open_faces_keep_their_colour()
    {
        var mesh = FloorAndWall();
        new AmbientOcclusion { Reach = 1.5f, Strength = 0.6f }.Bake(mesh);

        // The wall's face where it meets the floor, against the same face at its top.
        var foot = ShadeNear(mesh, new Vector3(2f, 0f, 0.1f), Vector3.UnitZ);
        var high = ShadeNear(mesh, new Vector3(2f, 2f, 0.1f), Vector3.UnitZ);
        var open = ShadeNear(mesh, new Vector3(2f, 0f, 2f), Vector3.UnitY);
        var top = ShadeNear(mesh, new Vector3(2f, 2f, 0f), Vector3.UnitY);
        // Opacity runs from 0 to 255, so a margin of 30 asks for a clear darkening, not a rounding
        // difference.
        Assert.True(foot < high - 30, $"The wall's foot ({foot}) is not darker than its top ({high}).");
        Assert.True(open > 220 && top > 220, $"Open faces darkened: the floor's far corner {open}, the wall's top {top}.");
        // The colours themselves stay: the occlusion lives in their opacity, for the ambient light.
        Assert.All(mesh.Colors, c => Assert.Equal((255, 255, 255), (c.R, c.G, c.B)));
    }

    [Fact]
    public void A_ground_under_the_model_darkens_the_foot_of_its_sides()
    {
        (byte foot, byte top) Side(float? ground)
        {
            var builder = new MeshBuilder();
            builder.AddBox(new Vector3(0f, 0.5f, 0f), Vector3.One, Quaternion.Identity, Color.White);
            var mesh = builder.ToMesh("Box");
            // The box is 1 m high and the reach 0.6 m, so a ground at y = 0 can touch the foot of
            // a side but not its top.
            new AmbientOcclusion { Reach = 0.6f, Ground = ground }.Bake(mesh);
            return (ShadeNear(mesh, new Vector3(0.5f, 0f, 0f), Vector3.UnitX), ShadeNear(mesh, new Vector3(0.5f, 1f, 0f), Vector3.UnitX));
        }

        var floating = Side(null);
        // Without a ground a lone box has nothing near its sides to shade them, so foot and top
        // must match exactly.
        Assert.Equal(floating.top, floating.foot);
        var standing = Side(0f);
        Assert.True(standing.foot < standing.top - 30, $"The ground did not darken the side's foot ({standing.foot} against {standing.top} at its top).");
    }

    [Fact]
    public void Sub_meshes_left_out_keep_their_opacity_and_no_strength_changes_nothing()
    {
        var builder = new MeshBuilder();
        builder.AddBox(new Vector3(0f, 0.5f, 0f), Vector3.One, Quaternion.Identity, new Color(255, 255, 255, 150));
        builder.SubMesh(1);
        builder.AddBox(new Vector3(0f, 0.05f, 0f), new Vector3(1.4f, 0.1f, 1.4f), Quaternion.Identity, Color.White);
        var mesh = builder.ToMesh("Glass box on a slab");
        // Triangles repeat the vertices they share; the set leaves each glass vertex to be checked
        // once.
        var glass = mesh.GetTriangles(0).ToHashSet();
        // The list names the sub-meshes to bake: the slab, number 1, darkens round the box's foot
        // while the glass, number 0, keeps its opacity of 150.
        new AmbientOcclusion { Reach = 1f }.Bake(mesh, [1]);
        Assert.All(glass, v => Assert.Equal(150, mesh.Colors[v].A));
        Assert.Contains(mesh.GetTriangles(1), v => mesh.Colors[v].A < 250);

        var plain = FloorAndWall();
        var before = plain.Colors.ToArray();
        new AmbientOcclusion { Strength = 0f }.Bake(plain);
        Assert.Equal(before, plain.Colors);
        // A mesh without vertices must pass through without throwing.
        new AmbientOcclusion().Bake(new Mesh("Empty"));
    }
}
