using System.Numerics;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Visuals;

/// <summary>
/// Builds one low-poly model: parts go into one mesh with one sub-mesh per material, in the order
/// the materials are first used, so a model draws with as few calls as it has materials. Adds the
/// shapes the vehicles are made of on top of <see cref="MeshBuilder"/>'s: flat-shaded lofts through
/// cross-sections, beams between two points, tapered limbs, rings.
/// </summary>
public sealed class ModelBuilder
{
    readonly MeshBuilder mesh = new();
    readonly List<Material> materials = [];

    /// <summary>The mesh builder, for parts it makes itself (they go to the current material).</summary>
    public MeshBuilder Mesh => mesh;

    /// <summary>The following parts use <paramref name="material"/>.</summary>
    public ModelBuilder With(Material material)
    {
        var index = materials.IndexOf(material);
        if (index < 0)
        {
            index = materials.Count;
            materials.Add(material);
        }
        mesh.SubMesh(index);
        return this;
    }

    /// <summary>The materials, one per sub-mesh.</summary>
    public Material[] Materials => [.. materials];

    /// <summary>The finished mesh.</summary>
    public Mesh ToMesh(string name) => mesh.ToMesh(name);

    /// <summary>Puts the model on a renderer of <paramref name="node"/>.</summary>
    public MeshRenderer Attach(Trakka.Platform.Core.GameObject node, string name, bool castShadows = true)
    {
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = ToMesh(name);
        renderer.Materials = Materials;
        renderer.CastShadows = castShadows;
        return renderer;
    }

    // ---- shapes -------------------------------------------------------------------------------

    /// <summary>A box.</summary>
    public ModelBuilder Box(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        mesh.AddBox(center, size, rotation ?? Quaternion.Identity, Color.White);
        return this;
    }

    /// <summary>A cylinder along the rotated Y axis.</summary>
    public ModelBuilder Cylinder(Vector3 center, float radius, float length, Quaternion rotation, int segments = 10)
    {
        mesh.AddCylinder(center, radius, length, rotation, Color.White, segments);
        return this;
    }

    /// <summary>A cylinder along the X axis (axles, lamps seen from the side).</summary>
    public ModelBuilder CylinderX(Vector3 center, float radius, float length, int segments = 10) =>
        Cylinder(center, radius, length, Rotations.Euler(0f, 0f, 90f), segments);

    /// <summary>A cylinder along the Z axis (exhausts, round lamps seen from the front).</summary>
    public ModelBuilder CylinderZ(Vector3 center, float radius, float length, int segments = 10) =>
        Cylinder(center, radius, length, Rotations.Euler(90f, 0f, 0f), segments);

    /// <summary>A sphere.</summary>
    public ModelBuilder Sphere(Vector3 center, float radius, int segments = 10, int rings = 6)
    {
        mesh.AddSphere(center, radius, Color.White, segments, rings);
        return this;
    }

    /// <summary>A square beam from <paramref name="from"/> to <paramref name="to"/>, <paramref name="width"/> by <paramref name="height"/> across, its height toward <paramref name="up"/>.</summary>
    public ModelBuilder Beam(Vector3 from, Vector3 to, float width, float height, Vector3? up = null)
    {
        var along = to - from;
        var length = along.Length();
        if (length < 1e-5f)
            return this;
        var rotation = Rotations.LookRotation(along / length, up ?? Vector3.UnitY);
        mesh.AddBox((from + to) * 0.5f, new Vector3(width, height, length), rotation, Color.White);
        return this;
    }

    /// <summary>A round rod from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public ModelBuilder Rod(Vector3 from, Vector3 to, float radius, int segments = 6)
    {
        var along = to - from;
        var length = along.Length();
        if (length < 1e-5f)
            return this;
        mesh.AddCylinder((from + to) * 0.5f, radius, length, Rotations.FromToRotation(Vector3.UnitY, along), Color.White, segments);
        return this;
    }

    /// <summary>A limb: a capsule from <paramref name="from"/> to <paramref name="to"/>, <paramref name="radius"/> thick.</summary>
    public ModelBuilder Limb(Vector3 from, Vector3 to, float radius, int segments = 8)
    {
        var along = to - from;
        var length = along.Length();
        mesh.AddCapsule((from + to) * 0.5f, radius, length + 2f * radius, Rotations.FromToRotation(Vector3.UnitY, along), Color.White, segments);
        return this;
    }

    /// <summary>A ring (a torus of <paramref name="sides"/>-sided tube) in the plane square to <paramref name="axis"/>.</summary>
    public ModelBuilder Ring(Vector3 center, Vector3 axis, float radius, float tube, int segments = 14, int sides = 4)
    {
        var rotation = Rotations.FromToRotation(Vector3.UnitY, axis);
        Span<Vector3> a = stackalloc Vector3[sides];
        Span<Vector3> b = stackalloc Vector3[sides];
        for (var i = 0; i < segments; i++)
        {
            RingSection(center, rotation, radius, tube, i * MathF.Tau / segments, a);
            RingSection(center, rotation, radius, tube, (i + 1) * MathF.Tau / segments, b);
            for (var s = 0; s < sides; s++)
            {
                var n = (s + 1) % sides;
                var mid = (a[s] + a[n] + b[s] + b[n]) * 0.25f;
                var ringMid = center + Vector3.Transform(RingPoint(radius, (i + 0.5f) * MathF.Tau / segments), rotation);
                Quad(a[s], a[n], b[n], b[s], mid - ringMid);
            }
        }
        return this;
    }

    static void RingSection(Vector3 center, Quaternion rotation, float radius, float tube, float angle, Span<Vector3> points)
    {
        var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        for (var s = 0; s < points.Length; s++)
        {
            var t = s * MathF.Tau / points.Length + MathF.PI / points.Length;
            var local = outward * (radius + MathF.Cos(t) * tube) + Vector3.UnitY * (MathF.Sin(t) * tube);
            points[s] = center + Vector3.Transform(local, rotation);
        }
    }

    static Vector3 RingPoint(float radius, float angle) => new(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);

    /// <summary>A flat quad (four corners in order around it) facing <paramref name="outward"/>; skipped when it has no area.</summary>
    public ModelBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        // Newell's normal copes with quads that have a collapsed corner (triangles).
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-12f)
            return this;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f)
            n = -n;
        mesh.AddQuad(a, b, c, d, n, Color.White);
        return this;
    }

    /// <summary>A flat triangle facing <paramref name="outward"/>.</summary>
    public ModelBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward) => Quad(a, b, c, c, outward);

    /// <summary>
    /// A flat-shaded solid through cross-sections: <paramref name="rings"/>[i] are the corners of
    /// section i (all with the same count), each in the plane its points lie in, and consecutive
    /// sections are joined by one quad per edge. Each ring is a polygon in x and y (it may be
    /// concave, its points may coincide); faces point away from the inside of their ring. The first
    /// and last sections are closed by flat caps when asked (caps suit convex ends).
    /// <paramref name="materialOf"/> picks the material of the quad on edge j between sections i and i + 1
    /// (null: leave the face out).
    /// </summary>
    public ModelBuilder Loft(IReadOnlyList<Vector3[]> rings, Func<int, int, Material?> materialOf, Material? startCap, Material? endCap)
    {
        var count = rings[0].Length;
        for (var i = 0; i + 1 < rings.Count; i++)
        {
            var r0 = rings[i];
            var r1 = rings[i + 1];
            var sign0 = MathF.Sign(SignedArea(r0));
            var sign1 = MathF.Sign(SignedArea(r1));
            for (var j = 0; j < count; j++)
            {
                var material = materialOf(i, j);
                if (material == null)
                    continue;
                var k = (j + 1) % count;
                // Outward in the section's plane: the right-hand normal of an edge of a counter-clockwise ring.
                var e0 = r0[k] - r0[j];
                var e1 = r1[k] - r1[j];
                var outward = new Vector3(e0.Y, -e0.X, 0f) * (sign0 == 0 ? 1 : sign0) + new Vector3(e1.Y, -e1.X, 0f) * (sign1 == 0 ? 1 : sign1);
                With(material);
                Quad(r0[j], r0[k], r1[k], r1[j], outward);
            }
        }
        if (startCap != null)
            Cap(rings[0], rings[0][0].Z - rings[1][0].Z, startCap);
        if (endCap != null)
            Cap(rings[^1], rings[^1][0].Z - rings[^2][0].Z, endCap);
        return this;
    }

    void Cap(Vector3[] ring, float facingZ, Material material)
    {
        With(material);
        var center = Vector3.Zero;
        foreach (var p in ring)
            center += p;
        center /= ring.Length;
        var outward = new Vector3(0f, 0f, MathF.Sign(facingZ));
        for (var j = 0; j < ring.Length; j++)
            Triangle(center, ring[j], ring[(j + 1) % ring.Length], outward);
    }

    static float SignedArea(Vector3[] ring)
    {
        var area = 0f;
        for (var j = 0; j < ring.Length; j++)
        {
            var a = ring[j];
            var b = ring[(j + 1) % ring.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }
}
