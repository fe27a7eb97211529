using System.Numerics;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Visuals;

/// <summary>What a motorbike is built around: its wheel base, wheels, handlebar clamp and look.</summary>
public sealed record BikeFrame(float WheelBase, float WheelRadius, Vector3 Handlebars, BikeLook Look);

/// <summary>
/// Motorbikes in low poly, in the chassis' space (+Z forward, ground at y = 0): engine, frame
/// spars, swing arm and shock, tank, seat, tail, exhaust and foot pegs; a road bike adds a full
/// fairing with a screen and a head light, an off-road bike side panels and long mudguards. The
/// front fork, the handlebars and the mudguard and plate that turn with them are separate models
/// (<see cref="Fork"/>, <see cref="Bars"/>).
/// </summary>
public static class BikeBodies
{
    /// <summary>Half the distance between the foot pegs.</summary>
    public const float PegHalfWidth = 0.2f;

    /// <summary>Where the left foot peg is.</summary>
    public static Vector3 PegPosition(BikeFrame frame) => new(-PegHalfWidth, frame.Look.Fairing ? 0.42f : 0.44f, frame.Look.Seat.Z - 0.06f);

    /// <summary>Half the width of the handlebars at the grips.</summary>
    public static float GripHalfWidth(BikeLook look) => look.Fairing ? 0.3f : 0.38f;

    /// <summary>The body: everything that does not steer.</summary>
    public static ModelBuilder Body(BikeFrame f, Material paint, Material accent)
    {
        var model = new ModelBuilder();
        var road = f.Look.Fairing;
        var rear = -f.WheelBase * 0.5f;
        var front = f.WheelBase * 0.5f;
        var head = f.Handlebars + new Vector3(0f, -0.14f, 0.03f);
        var pivot = new Vector3(0f, 0.5f, -0.2f);

        // Engine: crankcase, cylinders with fins, side covers.
        model.With(VehicleMaterials.Metal)
            .Box(new Vector3(0f, 0.44f, 0.02f), new Vector3(0.3f, 0.28f, 0.44f))
            .Box(new Vector3(0f, 0.66f, 0.14f), new Vector3(0.26f, 0.24f, 0.2f), Rotations.Euler(-22f, 0f, 0f));
        model.With(VehicleMaterials.Trim);
        for (var fin = 0; fin < 3; fin++)
            model.Box(new Vector3(0f, 0.6f + fin * 0.05f, 0.12f + fin * 0.02f), new Vector3(0.3f, 0.015f, 0.22f), Rotations.Euler(-22f, 0f, 0f));
        model.With(VehicleMaterials.Chrome)
            .CylinderX(new Vector3(0.16f, 0.42f, 0.06f), 0.1f, 0.04f, 10)
            .CylinderX(new Vector3(-0.16f, 0.44f, -0.06f), 0.08f, 0.04f, 10);

        // Frame spars from the steering head to the swing-arm pivot, and down to the engine.
        var spar = road ? paint : VehicleMaterials.Metal;
        model.With(spar);
        for (var side = -1; side <= 1; side += 2)
        {
            var s = side * 0.11f;
            model.Beam(head with { X = s * 0.5f }, new Vector3(s, 0.72f, -0.12f), 0.05f, 0.11f)
                .Beam(new Vector3(s, 0.72f, -0.12f), pivot with { X = s }, 0.05f, 0.1f);
        }
        model.Beam(head, new Vector3(0f, 0.44f, 0.26f), 0.05f, 0.05f);

        // Swing arm to the rear axle, and the shock.
        model.With(VehicleMaterials.Metal);
        for (var side = -1; side <= 1; side += 2)
            model.Beam(pivot with { X = side * 0.11f }, new Vector3(side * 0.1f, f.WheelRadius, rear), 0.04f, 0.08f);
        model.CylinderX(pivot, 0.035f, 0.28f, 8);
        model.With(VehicleMaterials.Chrome).Rod(new Vector3(0f, pivot.Y + 0.04f, pivot.Z - 0.12f), new Vector3(0f, 0.86f, -0.16f), 0.03f, 6);

        // Tank, seat, tail.
        var seat = f.Look.Seat;
        if (road)
        {
            model.Loft(
            [
                Oval(seat.Z + 0.08f, 0.78f, 0.94f, 0.14f),
                Oval(seat.Z + 0.22f, 0.78f, 1.04f, 0.18f),
                Oval(head.Z - 0.16f, 0.8f, 1.06f, 0.16f),
                Oval(head.Z - 0.02f, 0.84f, 1.0f, 0.1f),
            ], (_, _) => paint, paint, paint);
            model.Loft(
            [
                Oval(seat.Z - 0.32f, 0.86f, 0.94f, 0.14f),
                Oval(seat.Z - 0.1f, 0.84f, 0.95f, 0.14f),
                Oval(seat.Z + 0.1f, 0.82f, 0.94f, 0.12f),
            ], (_, _) => VehicleMaterials.Leather, VehicleMaterials.Leather, VehicleMaterials.Leather);
            model.Loft(
            [
                Oval(seat.Z - 0.6f, 0.9f, 1.04f, 0.08f),
                Oval(seat.Z - 0.42f, 0.8f, 1.02f, 0.14f),
                Oval(seat.Z - 0.15f, 0.72f, 0.92f, 0.16f),
                Oval(seat.Z + 0.05f, 0.7f, 0.86f, 0.17f),
            ], (_, _) => paint, paint, paint);
            model.With(accent).Box(new Vector3(0f, 1.005f, seat.Z - 0.4f), new Vector3(0.18f, 0.02f, 0.18f), Rotations.Euler(-12f, 0f, 0f));
        }
        else
        {
            model.Loft(
            [
                Oval(seat.Z + 0.18f, 0.84f, 0.98f, 0.13f),
                Oval(seat.Z + 0.32f, 0.8f, 1.04f, 0.17f),
                Oval(head.Z - 0.1f, 0.84f, 1.04f, 0.14f),
            ], (_, _) => paint, paint, paint);
            model.Loft(
            [
                Oval(seat.Z - 0.5f, 0.92f, 0.98f, 0.11f),
                Oval(seat.Z - 0.1f, 0.88f, 0.98f, 0.12f),
                Oval(seat.Z + 0.3f, 0.96f, 1.06f, 0.1f),
            ], (_, _) => VehicleMaterials.Leather, VehicleMaterials.Leather, VehicleMaterials.Leather);
            // Side panels under the seat and a long rear mudguard.
            model.With(accent);
            for (var side = -1; side <= 1; side += 2)
                model.Box(new Vector3(side * 0.14f, 0.82f, seat.Z - 0.12f), new Vector3(0.03f, 0.2f, 0.34f), Rotations.Euler(8f, 0f, 0f));
            model.Beam(new Vector3(0f, 0.93f, seat.Z - 0.45f), new Vector3(0f, 1.0f, rear - 0.28f), 0.2f, 0.025f);
        }

        // Fairing: a nose round the steering head, a screen, side panels over the engine, a belly pan.
        if (road)
        {
            model.Loft(
            [
                Oval(head.Z - 0.12f, 0.62f, 1.08f, 0.22f),
                Oval(head.Z + 0.1f, 0.66f, 1.06f, 0.2f),
                Oval(head.Z + 0.26f, 0.74f, 0.98f, 0.13f),
                Oval(head.Z + 0.33f, 0.8f, 0.92f, 0.06f),
            ], (_, _) => paint, null, paint);
            model.With(VehicleMaterials.Glass).Beam(new Vector3(0f, 1.06f, head.Z + 0.12f), new Vector3(0f, 1.18f, head.Z - 0.06f), 0.34f, 0.02f);
            model.With(VehicleMaterials.HeadLight).Box(new Vector3(0f, 0.88f, head.Z + 0.3f), new Vector3(0.18f, 0.07f, 0.08f), Rotations.Euler(-20f, 0f, 0f));
            for (var side = -1; side <= 1; side += 2)
            {
                model.With(paint).Quad(
                    new Vector3(side * 0.2f, 0.9f, head.Z - 0.1f), new Vector3(side * 0.19f, 0.86f, -0.08f),
                    new Vector3(side * 0.17f, 0.42f, 0.0f), new Vector3(side * 0.19f, 0.42f, head.Z), new Vector3(side, 0f, 0f));
                model.With(accent).Quad(
                    new Vector3(side * 0.202f, 0.7f, head.Z - 0.2f), new Vector3(side * 0.192f, 0.72f, -0.0f),
                    new Vector3(side * 0.19f, 0.66f, 0.02f), new Vector3(side * 0.2f, 0.64f, head.Z - 0.2f), new Vector3(side, 0f, 0f));
                model.With(VehicleMaterials.Indicator).Box(new Vector3(side * 0.16f, 0.92f, head.Z + 0.18f), new Vector3(0.05f, 0.03f, 0.05f));
            }
            model.With(VehicleMaterials.Trim).Beam(new Vector3(0f, 0.32f, 0.3f), new Vector3(0f, 0.3f, -0.12f), 0.3f, 0.06f);
        }

        // A touring bike's luggage: a case on each side of the tail, a box on the rack behind the
        // seat, and a tall screen above the fairing's.
        if (f.Look.Luggage)
        {
            var seatZ = f.Look.Seat.Z;
            for (var side = -1; side <= 1; side += 2)
            {
                model.With(paint).Box(new Vector3(side * 0.27f, 0.74f, seatZ - 0.52f), new Vector3(0.17f, 0.36f, 0.5f));
                model.With(VehicleMaterials.Trim).Box(new Vector3(side * 0.36f, 0.74f, seatZ - 0.52f), new Vector3(0.01f, 0.05f, 0.46f));
            }
            model.With(paint).Box(new Vector3(0f, 1.14f, seatZ - 0.72f), new Vector3(0.4f, 0.28f, 0.34f));
            model.With(VehicleMaterials.TailLight).Box(new Vector3(0f, 1.12f, seatZ - 0.895f), new Vector3(0.22f, 0.04f, 0.01f));
            if (road)
                model.With(VehicleMaterials.Glass).Beam(new Vector3(0f, 1.12f, head.Z + 0.06f), new Vector3(0f, 1.34f, head.Z - 0.1f), 0.4f, 0.015f);
        }

        // Exhaust: under the seat on the road bike, high up the right side on the off-road bike.
        model.With(VehicleMaterials.Chrome);
        if (road)
        {
            model.Rod(new Vector3(0.1f, 0.36f, 0.2f), new Vector3(0.12f, 0.28f, -0.1f), 0.035f)
                .Rod(new Vector3(0.12f, 0.28f, -0.1f), new Vector3(0.15f, 0.42f, -0.42f), 0.035f)
                .CylinderZ(new Vector3(0.16f, 0.46f, -0.56f), 0.065f, 0.34f, 10);
        }
        else
        {
            model.Rod(new Vector3(0.06f, 0.62f, 0.26f), new Vector3(0.14f, 0.5f, 0.1f), 0.03f)
                .Rod(new Vector3(0.14f, 0.5f, 0.1f), new Vector3(0.16f, 0.72f, -0.2f), 0.03f);
            model.With(VehicleMaterials.Metal).Beam(new Vector3(0.16f, 0.74f, -0.2f), new Vector3(0.17f, 0.86f, -0.62f), 0.09f, 0.09f);
        }

        // Foot pegs and the tail lamp.
        var peg = PegPosition(f);
        model.With(VehicleMaterials.Metal).CylinderX(peg with { X = 0f }, 0.018f, PegHalfWidth * 2f + 0.12f, 6);
        model.With(VehicleMaterials.TailLight).Box(TailLampPosition(f), new Vector3(0.12f, 0.05f, 0.03f));
        model.With(VehicleMaterials.Plate).Box(TailLampPosition(f) + new Vector3(0f, -0.12f, -0.02f), new Vector3(0.16f, 0.1f, 0.01f), Rotations.Euler(-20f, 0f, 0f));
        return model;
    }

    /// <summary>Where the tail lamp sits (the brake lamp goes just behind it).</summary>
    public static Vector3 TailLampPosition(BikeFrame f) =>
        f.Look.Fairing ? new Vector3(0f, 0.97f, f.Look.Seat.Z - 0.61f) : new Vector3(0f, 0.96f, -f.WheelBase * 0.5f - 0.22f);

    /// <summary>The fork in its own space: from the clamp (origin) down −Y to the axle at <paramref name="length"/>, with the front mudguard (and the off-road bike's number plate).</summary>
    public static ModelBuilder Fork(BikeFrame f, float length, Material paint, Material accent)
    {
        var model = new ModelBuilder();
        var axle = new Vector3(0f, -length, 0f);
        var r = f.WheelRadius;
        model.With(VehicleMaterials.Chrome);
        for (var side = -1; side <= 1; side += 2)
            model.Rod(new Vector3(side * 0.085f, 0.02f, 0f), new Vector3(side * 0.085f, -length * 0.55f, 0f), 0.024f, 8);
        model.With(VehicleMaterials.Trim);
        for (var side = -1; side <= 1; side += 2)
            model.Rod(new Vector3(side * 0.085f, -length * 0.5f, 0f), axle with { X = side * 0.085f }, 0.032f, 8);
        model.Box(new Vector3(0f, -0.02f, 0.01f), new Vector3(0.22f, 0.05f, 0.09f));
        model.CylinderX(axle, 0.02f, 0.2f, 6);

        if (f.Look.Fairing)
        {
            // A mudguard hugging the top of the wheel.
            model.With(paint);
            const int Pieces = 5;
            for (var i = 0; i < Pieces; i++)
            {
                var a0 = MathF.PI * (0.3f + 0.55f * i / Pieces);
                var a1 = MathF.PI * (0.3f + 0.55f * (i + 1) / Pieces);
                var p0 = axle + new Vector3(0f, MathF.Sin(a0), MathF.Cos(a0)) * (r + 0.05f);
                var p1 = axle + new Vector3(0f, MathF.Sin(a1), MathF.Cos(a1)) * (r + 0.05f);
                model.Beam(p0, p1, 0.14f, 0.015f, p0 - axle);
            }
        }
        else
        {
            // A high mudguard under the clamp and a number plate with a small lamp.
            model.With(accent).Beam(new Vector3(0f, -0.16f, -0.12f), new Vector3(0f, -0.2f, 0.42f), 0.16f, 0.02f);
            model.With(accent).Box(new Vector3(0f, 0.0f, 0.1f), new Vector3(0.26f, 0.24f, 0.025f), Rotations.Euler(-18f, 0f, 0f));
            model.With(VehicleMaterials.HeadLight).Box(new Vector3(0f, -0.04f, 0.115f), new Vector3(0.09f, 0.06f, 0.02f), Rotations.Euler(-18f, 0f, 0f));
        }
        return model;
    }

    /// <summary>The handlebars in their own space: a bar with grips and levers across the clamp.</summary>
    public static ModelBuilder Bars(BikeLook look)
    {
        var model = new ModelBuilder();
        var half = GripHalfWidth(look);
        var rise = look.Fairing ? -0.02f : 0.06f;
        model.With(VehicleMaterials.Metal)
            .Rod(new Vector3(-half + 0.08f, rise, 0f), new Vector3(half - 0.08f, rise, 0f), 0.014f, 6)
            .Box(new Vector3(0f, rise * 0.5f, 0f), new Vector3(0.08f, MathF.Abs(rise) + 0.04f, 0.05f));
        model.With(VehicleMaterials.Leather);
        for (var side = -1; side <= 1; side += 2)
        {
            model.Rod(new Vector3(side * (half - 0.1f), rise, 0f), new Vector3(side * (half + 0.02f), rise, 0f), 0.02f, 6);
            model.Rod(new Vector3(side * (half - 0.12f), rise + 0.01f, 0.02f), new Vector3(side * (half - 0.02f), rise - 0.01f, 0.1f), 0.008f, 4);
            model.With(VehicleMaterials.Chrome).Box(new Vector3(side * (half - 0.18f), rise + 0.1f, -0.02f), new Vector3(0.1f, 0.05f, 0.02f));
            model.Rod(new Vector3(side * (half - 0.14f), rise, 0f), new Vector3(side * (half - 0.18f), rise + 0.08f, -0.02f), 0.006f, 4);
            model.With(VehicleMaterials.Leather);
        }
        return model;
    }

    /// <summary>A rounded section at <paramref name="z"/> between heights <paramref name="bottom"/> and <paramref name="top"/>, counter-clockwise seen from the front.</summary>
    static Vector3[] Oval(float z, float bottom, float top, float halfWidth)
    {
        var h = top - bottom;
        return
        [
            new(halfWidth * 0.6f, bottom, z),
            new(halfWidth, bottom + h * 0.3f, z),
            new(halfWidth, bottom + h * 0.72f, z),
            new(halfWidth * 0.55f, top, z),
            new(-halfWidth * 0.55f, top, z),
            new(-halfWidth, bottom + h * 0.72f, z),
            new(-halfWidth, bottom + h * 0.3f, z),
            new(-halfWidth * 0.6f, bottom, z),
        ];
    }
}
