using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Visuals;

/// <summary>How a wheel's rim is made.</summary>
public enum RimStyle
{
    /// <summary>A few broad spokes (cast alloy).</summary>
    Alloy,

    /// <summary>Many thin wire spokes (off-road bikes).</summary>
    Wire,
}

/// <summary>
/// Wheel models: a chamfered tyre around the X axis (the axle), a dark inner disc, and a rim with
/// spokes on both faces, so that the same mesh serves left and right wheels and the spin shows from
/// either side.
/// </summary>
public static class WheelMeshes
{
    const int Segments = 16;

    /// <summary>A wheel of <paramref name="radius"/> and <paramref name="width"/>, with <paramref name="spokes"/> spokes.</summary>
    public static ModelBuilder Build(float radius, float width, int spokes, RimStyle style, Material rims)
    {
        var model = new ModelBuilder();
        var rimRadius = radius * (style == RimStyle.Wire ? 0.8f : 0.66f);
        var half = width * 0.5f;
        var chamfer = MathF.Min(0.035f, half * 0.5f);

        // The tyre's cross-section, radius against axle position: up the inner wall, over the tread, down the outer wall.
        ReadOnlySpan<Vector2> profile =
        [
            new Vector2(-half, rimRadius),
            new Vector2(-half, radius - chamfer),
            new Vector2(-half + chamfer, radius),
            new Vector2(half - chamfer, radius),
            new Vector2(half, radius - chamfer),
            new Vector2(half, rimRadius),
        ];
        model.With(VehicleMaterials.Tyre);
        Revolve(model, profile, Segments);

        // The dark disc behind the spokes makes them stand out (in the tyre's material: one draw less).
        model.CylinderX(Vector3.Zero, rimRadius * 0.98f, width * 0.4f, Segments);

        model.With(rims);
        var face = half - (style == RimStyle.Wire ? 0.02f : 0.03f);
        var hub = style == RimStyle.Wire ? 0.045f : radius * 0.2f;
        model.CylinderX(Vector3.Zero, hub, width * 0.9f, 8);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * face;
            model.Ring(new Vector3(x, 0f, 0f), Vector3.UnitX, rimRadius - 0.012f, style == RimStyle.Wire ? 0.012f : 0.018f, Segments, 4);
            for (var s = 0; s < spokes; s++)
            {
                // Wire spokes cross over: each goes from one side of the hub to the rim.
                var angle = (s + (side > 0 ? 0.5f : 0f) * (style == RimStyle.Wire ? 1f : 0f)) * MathF.Tau / spokes;
                var direction = new Vector3(0f, MathF.Cos(angle), MathF.Sin(angle));
                if (style == RimStyle.Wire)
                    model.Rod(new Vector3(x * 0.6f, 0f, 0f) + direction * hub, new Vector3(x, 0f, 0f) + direction * (rimRadius - 0.015f), 0.005f, 3);
                else
                    model.Beam(new Vector3(x, 0f, 0f) + direction * hub * 0.8f, new Vector3(x, 0f, 0f) + direction * (rimRadius - 0.01f), 0.035f, radius * 0.14f, Vector3.UnitX);
            }
        }
        return model;
    }

    /// <summary>
    /// The same wheel for a racer seen from afar, in a fifth of the triangles: a square-edged tyre of
    /// fewer segments, the dark disc as two flat faces, and the spokes as flat strips on both faces
    /// (still showing the spin); no rim lip and no hub. Same materials in the same order as <see cref="Build"/>.
    /// </summary>
    public static ModelBuilder BuildFar(float radius, float width, int spokes, RimStyle style, Material rims)
    {
        const int segments = 12;
        var model = new ModelBuilder();
        var rimRadius = radius * (style == RimStyle.Wire ? 0.8f : 0.66f);
        var half = width * 0.5f;
        ReadOnlySpan<Vector2> profile =
        [
            new Vector2(-half, rimRadius),
            new Vector2(-half, radius),
            new Vector2(half, radius),
            new Vector2(half, rimRadius),
        ];
        model.With(VehicleMaterials.Tyre);
        Revolve(model, profile, segments);
        var disc = width * 0.2f;
        for (var side = -1; side <= 1; side += 2)
        {
            var center = new Vector3(side * disc, 0f, 0f);
            for (var s = 0; s < segments; s += 2)
                model.Quad(center, Point(new Vector2(side * disc, rimRadius), s * MathF.Tau / segments),
                    Point(new Vector2(side * disc, rimRadius), (s + 1) * MathF.Tau / segments),
                    Point(new Vector2(side * disc, rimRadius), (s + 2) * MathF.Tau / segments), Vector3.UnitX * side);
        }

        model.With(rims);
        var hub = style == RimStyle.Wire ? 0.045f : radius * 0.2f;
        // Where the near model's spokes show their outer faces.
        var face = style == RimStyle.Wire ? half - 0.02f : half - 0.03f + radius * 0.07f;
        var strip = (style == RimStyle.Wire ? 0.012f : 0.035f) * 0.5f;
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * face;
            for (var s = 0; s < spokes; s++)
            {
                var angle = s * MathF.Tau / spokes;
                var direction = new Vector3(0f, MathF.Cos(angle), MathF.Sin(angle));
                var across = new Vector3(0f, -MathF.Sin(angle), MathF.Cos(angle)) * strip;
                var inner = new Vector3(x, 0f, 0f) + direction * hub * 0.8f;
                var outer = new Vector3(x, 0f, 0f) + direction * (rimRadius - 0.01f);
                model.Quad(inner - across, outer - across, outer + across, inner + across, Vector3.UnitX * side);
            }
        }
        return model;
    }

    /// <summary>Turns a profile (x along the axle, y the radius, clockwise around the solid) about the X axis, flat-shaded.</summary>
    static void Revolve(ModelBuilder model, ReadOnlySpan<Vector2> profile, int segments)
    {
        for (var e = 0; e < profile.Length - 1; e++)
        {
            var p0 = profile[e];
            var p1 = profile[e + 1];
            var d = p1 - p0;
            // Outward of a clockwise profile: the left-hand normal of the edge.
            var normal2 = new Vector2(-d.Y, d.X);
            for (var s = 0; s < segments; s++)
            {
                var a0 = s * MathF.Tau / segments;
                var a1 = (s + 1) * MathF.Tau / segments;
                var mid = (a0 + a1) * 0.5f;
                var radial = new Vector3(0f, MathF.Cos(mid), MathF.Sin(mid));
                var outward = Vector3.UnitX * normal2.X + radial * normal2.Y;
                model.Quad(Point(p0, a0), Point(p1, a0), Point(p1, a1), Point(p0, a1), outward);
            }
        }
    }

    static Vector3 Point(Vector2 profile, float angle) => new(profile.X, MathF.Cos(angle) * profile.Y, MathF.Sin(angle) * profile.Y);
}
