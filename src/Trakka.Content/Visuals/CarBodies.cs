using System.Numerics;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Visuals;

/// <summary>A lamp's box.</summary>
public readonly record struct Lamp(Vector3 Center, Vector3 Size);

/// <summary>What a car body is built around: its size, wheels and look.</summary>
public sealed record CarFrame(float Length, float Track, float WheelBase, float WheelRadius, float TyreWidth, CarLook Look);

/// <summary>
/// Car bodies in low poly: the lower body is lofted through cross-sections from the tail to the
/// nose, each a twelve-corner outline (wheel-well notches at the bottom, a shoulder at the sides,
/// a crowned or dished top, and a cockpit opening where the cabin is); wheel arches come from
/// raising the notches in a half circle over each axle. A closed car gets a glass house lofted
/// from four sections with pillars and a roof over it; an open car gets a windscreen and roll
/// hoops. Bumpers, grille, lamps, mirrors, plates, exhausts and the model's details go on top, and
/// the cockpit gets seats, a dashboard and a steering column.
/// </summary>
public static class CarBodies
{
    const float ArchGap = 0.06f;
    const float Tumble = 0.09f;
    const float CockpitWall = 0.03f;

    /// <summary>Builds the body of a car whose materials are <paramref name="paint"/> and <paramref name="accent"/>.</summary>
    public static ModelBuilder Build(CarFrame frame, Material paint, Material accent)
    {
        var model = new ModelBuilder();
        var body = new Profile(frame);
        LowerBody(model, body, paint);
        if (frame.Look.Cabin is { } cabin)
            GlassHouse(model, body, cabin, paint);
        else
            OpenCockpit(model, body, paint);
        Cockpit(model, body);
        Front(model, body);
        Rear(model, body);
        Details(model, body, paint, accent);
        return model;
    }

    /// <summary>
    /// The body as the sun sees it, for its shadow: the lower body in its key sections alone (and the
    /// cockpit's ends) without the wheel arches, the cabin's roof and pillars (the glass lets the
    /// light through, as on the car), the open cockpit's frame and hoops, and the add-ons that stand
    /// out (scoop, wings, spoilers); no lamps, bumpers, mirrors, stripes or interior. About a third of the
    /// body's triangles; every one of them throws shadow.
    /// </summary>
    public static Mesh ShadowHull(CarFrame frame, string name)
    {
        var model = new ModelBuilder();
        var body = new Profile(frame);
        var rings = new List<Vector3[]>();
        foreach (var z in body.Stations(coarse: true))
            rings.Add(body.Ring(z, out _));
        model.Loft(rings, (_, _) => VehicleMaterials.Trim, VehicleMaterials.Trim, VehicleMaterials.Trim);
        if (frame.Look.Cabin is { } cabin)
            GlassHouse(model, body, cabin, VehicleMaterials.Trim, hull: true);
        else
            OpenCockpit(model, body, VehicleMaterials.Trim, hull: true);
        Details(model, body, VehicleMaterials.Trim, VehicleMaterials.Trim, hull: true);
        return model.ToMesh(name);
    }

    /// <summary>The tail lamps (the brake lamps go just behind them).</summary>
    public static Lamp[] TailLamps(CarFrame frame)
    {
        var body = new Profile(frame);
        var z = body.Rear + 0.01f;
        var y = body.TailLampHeight;
        var size = new Vector3(0.3f, 0.09f, 0.05f);
        return [new Lamp(new Vector3(-body.TailLampX, y, z), size), new Lamp(new Vector3(body.TailLampX, y, z), size)];
    }

    /// <summary>
    /// Where the steering wheel goes for a driver at <see cref="CarLook.Seat"/>: a bent arm's length
    /// ahead of the shoulders (which lie back with the recline), a little below them.
    /// </summary>
    public static Vector3 SteeringWheelPosition(CarLook look)
    {
        var shoulder = RacerFigures.ShoulderOffset(-look.Recline);
        return look.Seat + shoulder + new Vector3(0f, -0.1f, 0.43f);
    }

    /// <summary>Where the driver's left foot rests, the knees comfortably bent (the right foot is 0.2 m further right).</summary>
    public static Vector3 PedalPosition(CarLook look)
    {
        const float Height = 0.38f;
        const float LegSpan = 0.68f;
        var drop = look.Seat.Y - 0.02f - Height;
        return new Vector3(look.Seat.X - 0.1f, Height, look.Seat.Z + 0.02f + MathF.Sqrt(MathF.Max(LegSpan * LegSpan - drop * drop, 0f)));
    }

    // ---- lower body ---------------------------------------------------------------------------

    static void LowerBody(ModelBuilder model, Profile body, Material paint)
    {
        var stations = body.Stations();
        var rings = new List<Vector3[]>(stations.Count);
        var inCockpit = new bool[stations.Count];
        for (var i = 0; i < stations.Count; i++)
        {
            rings.Add(body.Ring(stations[i], out var dished));
            inCockpit[i] = dished;
        }
        model.Loft(rings, (i, edge) => edge switch
        {
            0 or 1 or 9 or 10 or 11 => VehicleMaterials.Trim,
            4 or 5 or 6 when inCockpit[i] || inCockpit[i + 1] => VehicleMaterials.Interior,
            _ => paint,
        }, paint, paint);
    }

    // ---- cabin --------------------------------------------------------------------------------

    static void GlassHouse(ModelBuilder model, Profile body, Greenhouse g, Material paint, bool hull = false)
    {
        float[] zs = [g.RearBase, g.RearRoof, g.FrontRoof, g.FrontBase];
        var rings = new List<Vector3[]>();
        for (var i = 0; i < zs.Length; i++)
        {
            var z = zs[i];
            var baseY = body.Top(z);
            var baseHalf = body.TopHalfWidth(z) - 0.02f;
            var roof = i is 1 or 2;
            var y = roof ? g.RoofHeight : baseY;
            var half = roof ? g.RoofHalfWidth : baseHalf;
            rings.Add([new(baseHalf, baseY, z), new(half, y, z), new(-half, y, z), new(-baseHalf, baseY, z)]);
        }
        // The bottom stays open: the cockpit shows through the glass.
        model.Loft(rings, (i, edge) => edge switch
        {
            3 => null,
            1 when i == 1 => paint,
            _ => hull ? null : VehicleMaterials.Glass,
        }, null, null);

        // Pillars, roof rails and the window line.
        var frameWidth = 0.06f;
        for (var side = -1; side <= 1; side += 2)
        {
            var rearBase = Side(rings[0][0], side);
            var rearRoof = Side(rings[1][1], side);
            var frontRoof = Side(rings[2][1], side);
            var frontBase = Side(rings[3][0], side);
            model.With(paint)
                .Beam(frontBase, frontRoof, frameWidth, frameWidth)
                .Beam(rearBase, rearRoof, frameWidth * 1.6f, frameWidth)
                .Beam(rearRoof, frontRoof, frameWidth, frameWidth);
            var t = 0.42f;
            var bBase = Side(Vector3.Lerp(rings[1][0], rings[2][0], t), side);
            var bTop = Side(Vector3.Lerp(rings[1][1], rings[2][1], t), side);
            model.With(VehicleMaterials.Trim).Beam(bBase, bTop, 0.07f, 0.04f);
            if (hull)
                continue;
            model.Beam(rearBase, frontBase, 0.03f, 0.03f);

            // A door mirror at the foot of the windscreen pillar.
            var mirrorRoot = Side(new Vector3(rings[3][0].X, rings[3][0].Y + 0.05f, g.FrontBase - 0.16f), side);
            var mirror = mirrorRoot + new Vector3(side * 0.12f, 0.04f, 0f);
            model.With(VehicleMaterials.Trim).Beam(mirrorRoot, mirror, 0.03f, 0.03f);
            model.With(paint).Box(mirror + new Vector3(side * 0.03f, 0.02f, 0f), new Vector3(0.12f, 0.08f, 0.07f));
        }
        model.With(paint).Beam(Side(rings[2][1], -1), Side(rings[2][1], 1), frameWidth, frameWidth, Vector3.UnitY);
    }

    static Vector3 Side(Vector3 point, int side) => point with { X = MathF.Abs(point.X) * side };

    static void OpenCockpit(ModelBuilder model, Profile body, Material paint, bool hull = false)
    {
        var look = body.Look;
        // A raked windscreen in a black frame.
        var z0 = look.ScreenBase;
        var baseY = body.Top(z0) - 0.01f;
        var half = body.TopHalfWidth(z0) - 0.06f;
        var top = baseY + 0.3f;
        var z1 = z0 - 0.26f;
        var topHalf = half - 0.08f;
        if (!hull)
            model.With(VehicleMaterials.Glass).Quad(new Vector3(half, baseY, z0), new Vector3(topHalf, top, z1), new Vector3(-topHalf, top, z1), new Vector3(-half, baseY, z0), new Vector3(0f, 0.5f, 1f));
        model.With(VehicleMaterials.Trim)
            .Beam(new Vector3(-topHalf, top, z1), new Vector3(topHalf, top, z1), 0.035f, 0.035f)
            .Beam(new Vector3(half, baseY, z0), new Vector3(topHalf, top, z1), 0.035f, 0.035f)
            .Beam(new Vector3(-half, baseY, z0), new Vector3(-topHalf, top, z1), 0.035f, 0.035f);

        if ((look.Details & CarDetails.RollHoops) != 0)
        {
            var zHoop = look.CockpitRear + 0.16f;
            for (var side = -1; side <= 1; side += 2)
            {
                var x = side * MathF.Abs(look.Seat.X);
                var deck = body.Top(zHoop);
                var height = deck + 0.30f;
                model.With(VehicleMaterials.Chrome)
                    .Rod(new Vector3(x - 0.2f, deck - 0.02f, zHoop), new Vector3(x - 0.16f, height, zHoop), 0.025f)
                    .Rod(new Vector3(x - 0.16f, height, zHoop), new Vector3(x + 0.16f, height, zHoop), 0.025f)
                    .Rod(new Vector3(x + 0.16f, height, zHoop), new Vector3(x + 0.2f, deck - 0.02f, zHoop), 0.025f);
                // A fairing behind each headrest.
                model.With(paint).Beam(new Vector3(x, deck + 0.02f, zHoop - 0.05f), new Vector3(x, deck - 0.02f, zHoop - 0.85f), 0.34f, 0.14f);
            }
        }
    }

    static void Cockpit(ModelBuilder model, Profile body)
    {
        var look = body.Look;
        var seat = look.Seat;
        var recline = look.Recline * Rotations.Deg2Rad;
        model.With(VehicleMaterials.Interior);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * MathF.Abs(seat.X);
            model.Box(new Vector3(x, seat.Y - 0.09f, seat.Z + 0.05f), new Vector3(0.48f, 0.1f, 0.52f));
            var back = new Vector3(x, seat.Y - 0.06f, seat.Z - 0.2f);
            var backTop = back + new Vector3(0f, MathF.Cos(recline), -MathF.Sin(recline)) * 0.72f;
            model.Beam(back, backTop, 0.46f, 0.1f, new Vector3(0f, 0f, 1f));
        }
        // The dashboard spans the cockpit at its front, with the steering column toward the driver.
        var front = look.Cabin?.FrontBase ?? look.ScreenBase;
        var dashZ = MathF.Min(front, look.CockpitFront) - 0.16f;
        var dashY = body.Top(dashZ) - 0.06f;
        var halfWidth = body.TopHalfWidth(dashZ) - 0.1f;
        model.Box(new Vector3(0f, dashY - 0.1f, dashZ), new Vector3(halfWidth * 2f, 0.26f, 0.34f));
        var wheel = SteeringWheelPosition(look);
        model.With(VehicleMaterials.Trim).Rod(wheel + new Vector3(0f, -0.03f, 0.06f), new Vector3(wheel.X, dashY - 0.12f, dashZ), 0.03f);
    }

    // ---- ends ---------------------------------------------------------------------------------

    static void Front(ModelBuilder model, Profile body)
    {
        var look = body.Look;
        var z = body.Front;
        var top = body.Top(z - 0.04f);
        var bottom = body.Bottom(z);
        var half = body.HalfWidth(z);
        var lampY = bottom + (top - bottom) * 0.62f;
        var lampX = half - 0.24f;
        model.With(VehicleMaterials.Trim)
            .Box(new Vector3(0f, bottom + 0.05f, z - 0.02f), new Vector3(half * 1.9f, 0.12f, 0.12f))
            .Box(new Vector3(0f, lampY - 0.02f, z - 0.02f), new Vector3(MathF.Max(lampX * 2f - 0.36f, 0.3f), (top - bottom) * 0.34f, 0.06f));
        model.With(VehicleMaterials.Plate).Box(new Vector3(0f, bottom + 0.16f, z + 0.005f), new Vector3(0.42f, 0.1f, 0.02f));
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * lampX;
            if ((look.Details & CarDetails.RoundLamps) != 0)
            {
                model.With(VehicleMaterials.Chrome).CylinderZ(new Vector3(x, lampY, z - 0.01f), 0.095f, 0.07f, 12);
                model.With(VehicleMaterials.HeadLight).CylinderZ(new Vector3(x, lampY, z + 0.01f), 0.075f, 0.05f, 12);
            }
            else if ((look.Details & CarDetails.SlimLamps) != 0)
            {
                model.With(VehicleMaterials.HeadLight).Box(new Vector3(x, lampY + 0.02f, z - 0.04f), new Vector3(0.34f, 0.05f, 0.14f), Rotations.Euler(-18f, side * 12f, 0f));
            }
            else
            {
                model.With(VehicleMaterials.HeadLight).Box(new Vector3(x, lampY, z - 0.01f), new Vector3(0.3f, 0.12f, 0.06f));
            }
            model.With(VehicleMaterials.Indicator).Box(new Vector3(side * (half - 0.07f), bottom + 0.13f, z - 0.03f), new Vector3(0.1f, 0.05f, 0.05f));
        }
    }

    static void Rear(ModelBuilder model, Profile body)
    {
        var look = body.Look;
        var z = body.Rear;
        var bottom = body.Bottom(z);
        var half = body.HalfWidth(z);
        model.With(VehicleMaterials.Trim).Box(new Vector3(0f, bottom + 0.05f, z + 0.02f), new Vector3(half * 1.9f, 0.12f, 0.12f));
        model.With(VehicleMaterials.Plate).Box(new Vector3(0f, bottom + 0.17f, z - 0.005f), new Vector3(0.42f, 0.1f, 0.02f));
        foreach (var lamp in TailLamps(body.Frame))
            model.With(VehicleMaterials.TailLight).Box(lamp.Center, lamp.Size);
        var pipes = look.Exhausts;
        model.With(VehicleMaterials.Chrome);
        for (var p = 0; p < pipes; p++)
        {
            var x = pipes switch
            {
                1 => -0.45f,
                2 => p == 0 ? -0.5f : 0.5f,
                _ => (p - (pipes - 1) * 0.5f) * 0.16f,
            };
            model.CylinderZ(new Vector3(x, bottom + 0.05f, z - 0.05f), 0.045f, 0.24f, 8);
        }
    }

    // ---- details ------------------------------------------------------------------------------

    static void Details(ModelBuilder model, Profile body, Material paint, Material accent, bool hull = false)
    {
        var look = body.Look;
        var d = look.Details;
        if ((d & CarDetails.BonnetScoop) != 0)
        {
            var z0 = look.Cabin?.FrontBase ?? look.ScreenBase;
            var z1 = body.Front - 0.55f;
            var y0 = body.CentreTop(z0 + 0.25f);
            var y1 = body.CentreTop(z1);
            model.With(paint).Beam(new Vector3(0f, y0 + 0.02f, z0 + 0.25f), new Vector3(0f, y1 + 0.06f, z1), 0.52f, 0.12f);
            model.With(VehicleMaterials.Trim).Box(new Vector3(0f, y1 + 0.08f, z1 + 0.005f), new Vector3(0.44f, 0.07f, 0.02f));
        }
        if ((d & CarDetails.Stripes) != 0 && !hull)
            Stripes(model, body, accent);
        if ((d & CarDetails.Ducktail) != 0)
        {
            var z = body.Rear + 0.1f;
            var y = body.Top(z);
            model.With(paint).Beam(new Vector3(0f, y, z + 0.16f), new Vector3(0f, y + 0.07f, z - 0.06f), body.TopHalfWidth(z) * 1.9f, 0.04f);
        }
        if ((d & CarDetails.RearWing) != 0)
        {
            var z = body.Rear + 0.28f;
            var deck = body.Top(z);
            var height = deck + 0.3f;
            var span = body.TopHalfWidth(z) - 0.05f;
            model.With(VehicleMaterials.Trim);
            for (var side = -1; side <= 1; side += 2)
            {
                model.Beam(new Vector3(side * (span - 0.35f), deck - 0.02f, z + 0.05f), new Vector3(side * (span - 0.35f), height, z), 0.04f, 0.16f, Vector3.UnitZ);
                model.Box(new Vector3(side * span, height + 0.02f, z - 0.02f), new Vector3(0.02f, 0.16f, 0.42f));
            }
            model.With(paint).Box(new Vector3(0f, height + 0.03f, z - 0.02f), new Vector3(span * 2f, 0.035f, 0.4f), Rotations.Euler(-8f, 0f, 0f));
        }
        if ((d & CarDetails.RoofSpoiler) != 0 && look.Cabin is { } cabin)
        {
            model.With(paint).Box(new Vector3(0f, cabin.RoofHeight + 0.01f, cabin.RearRoof - 0.1f), new Vector3(cabin.RoofHalfWidth * 2f, 0.04f, 0.28f), Rotations.Euler(-10f, 0f, 0f));
        }
        if ((d & CarDetails.SideIntakes) != 0)
        {
            // Just ahead of the rear wheel arches.
            var z = -body.Frame.WheelBase * 0.5f + body.Frame.WheelRadius + ArchGap + 0.38f;
            for (var side = -1; side <= 1; side += 2)
            {
                var half = body.HalfWidth(z);
                var y = body.ShoulderHeight(z) + 0.04f;
                model.With(VehicleMaterials.Trim).Box(new Vector3(side * (half - 0.01f), y, z), new Vector3(0.05f, 0.16f, 0.6f), Rotations.Euler(0f, side * -8f, 0f));
            }
        }
        if ((d & CarDetails.LampPod) != 0 && !hull)
        {
            // Four spot lamps on a bar across the nose, over the grille.
            var z = body.Front - 0.1f;
            var y = body.Top(z) + 0.02f;
            model.With(VehicleMaterials.Trim).Box(new Vector3(0f, y, z), new Vector3(1.1f, 0.05f, 0.06f));
            for (var i = 0; i < 4; i++)
            {
                var x = -0.42f + i * 0.28f;
                model.With(VehicleMaterials.Trim).CylinderZ(new Vector3(x, y + 0.1f, z + 0.02f), 0.1f, 0.1f, 10);
                model.With(VehicleMaterials.HeadLight).CylinderZ(new Vector3(x, y + 0.1f, z + 0.075f), 0.082f, 0.012f, 10);
            }
        }
        if ((d & CarDetails.MudFlaps) != 0)
        {
            // Behind each wheel, hanging to just above the road (in the shadow's hull too: they reach lowest).
            var track = body.Frame.Track * 0.5f;
            foreach (var axle in new[] { -body.Frame.WheelBase * 0.5f, body.Frame.WheelBase * 0.5f })
            {
                var z = axle - body.Frame.WheelRadius - 0.12f;
                for (var side = -1; side <= 1; side += 2)
                    model.With(VehicleMaterials.Trim).Box(new Vector3(side * track, 0.2f, z), new Vector3(0.26f, 0.26f, 0.02f));
            }
        }
    }

    static void Stripes(ModelBuilder model, Profile body, Material accent)
    {
        var look = body.Look;
        var cabin = look.Cabin;
        for (var side = -1; side <= 1; side += 2)
        {
            // Outboard of the bonnet scoop.
            float x0 = side * 0.3f, x1 = side * 0.42f;
            StripeRun(model, body, accent, x0, x1, (cabin?.FrontBase ?? look.CockpitFront) + 0.02f, body.Front - 0.02f);
            StripeRun(model, body, accent, x0, x1, body.Rear + 0.02f, (cabin?.RearBase ?? look.CockpitRear) - 0.02f);
            if (cabin != null)
            {
                var y = cabin.RoofHeight + 0.032f;
                model.With(accent).Quad(new Vector3(x0, y, cabin.RearRoof + 0.02f), new Vector3(x1, y, cabin.RearRoof + 0.02f), new Vector3(x1, y, cabin.FrontRoof - 0.02f), new Vector3(x0, y, cabin.FrontRoof - 0.02f), Vector3.UnitY);
            }
        }
    }

    /// <summary>A stripe lying on the body's top from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    static void StripeRun(ModelBuilder model, Profile body, Material accent, float x0, float x1, float z0, float z1)
    {
        const int Steps = 8;
        model.With(accent);
        for (var s = 0; s < Steps; s++)
        {
            var za = z0 + (z1 - z0) * s / Steps;
            var zb = z0 + (z1 - z0) * (s + 1) / Steps;
            var ya = body.CentreTop(za) + 0.006f;
            var yb = body.CentreTop(zb) + 0.006f;
            model.Quad(new Vector3(x0, ya, za), new Vector3(x1, ya, za), new Vector3(x1, yb, zb), new Vector3(x0, yb, zb), Vector3.UnitY);
        }
    }

    /// <summary>The body's cross-sections as functions of the position along the car.</summary>
    sealed class Profile
    {
        readonly BodyKey[] keys;
        readonly float[] axles;
        readonly float archRadius;
        readonly float linerX;

        public Profile(CarFrame frame)
        {
            Frame = frame;
            Look = frame.Look;
            keys = frame.Look.Body;
            axles = [-frame.WheelBase * 0.5f, frame.WheelBase * 0.5f];
            archRadius = frame.WheelRadius + ArchGap;
            linerX = frame.Track * 0.5f - frame.TyreWidth * 0.5f - 0.035f;
        }

        public CarFrame Frame { get; }

        public CarLook Look { get; }

        public float Rear => keys[0].Z;

        public float Front => keys[^1].Z;

        public float Bottom(float z) => Sample(z, static k => k.Bottom);

        public float HalfWidth(float z) => Sample(z, static k => k.HalfWidth);

        public float Crown(float z) => Sample(z, static k => k.Crown);

        /// <summary>Height of the top's side edges (where the glass house stands).</summary>
        public float Top(float z) => MathF.Max(Sample(z, static k => k.Top), ShoulderHeight(z) + 0.04f);

        /// <summary>Half width at the top's side edges.</summary>
        public float TopHalfWidth(float z) => HalfWidth(z) - Tumble;

        /// <summary>Height of the middle of the top.</summary>
        public float CentreTop(float z) => Top(z) + Crown(z);

        /// <summary>Height of the widest line along the side.</summary>
        public float ShoulderHeight(float z)
        {
            var bottom = Bottom(z);
            var top = Sample(z, static k => k.Top);
            return MathF.Max(bottom + (top - bottom) * 0.42f, Sill(z) + 0.035f);
        }

        public float TailLampHeight => Top(Rear + 0.04f) - 0.1f;

        public float TailLampX => HalfWidth(Rear) - 0.22f;

        /// <summary>The underside at the sides: the body's bottom, raised into an arch over each wheel.</summary>
        public float Sill(float z)
        {
            var sill = Bottom(z);
            foreach (var axle in axles)
            {
                var dz = z - axle;
                if (MathF.Abs(dz) < archRadius)
                    sill = MathF.Max(sill, Frame.WheelRadius + MathF.Sqrt(archRadius * archRadius - dz * dz));
            }
            return sill;
        }

        /// <summary>How far the cockpit floor lies below the top edges at <paramref name="z"/> (0 outside the cockpit).</summary>
        float Dish(float z)
        {
            // The sections at the opening's ends and the ones a wall's thickness inside make its end walls.
            if (z < Look.CockpitRear + CockpitWall * 0.5f || z > Look.CockpitFront - CockpitWall * 0.5f)
                return 0f;
            return Top(z) - (Look.Seat.Y - 0.12f);
        }

        /// <summary>
        /// The positions along the car where the body has a section; <paramref name="coarse"/> keeps
        /// only the keys and the cockpit's ends (no wheel arches, no sections in between).
        /// </summary>
        public List<float> Stations(bool coarse = false)
        {
            var zs = new List<float>();
            foreach (var key in keys)
                zs.Add(key.Z);
            zs.Add(Look.CockpitRear);
            zs.Add(Look.CockpitRear + CockpitWall);
            zs.Add(Look.CockpitFront - CockpitWall);
            zs.Add(Look.CockpitFront);
            if (!coarse)
            {
                foreach (var axle in axles)
                {
                    for (var a = 0; a <= 8; a++)
                        zs.Add(axle + archRadius * MathF.Cos(a * MathF.PI / 8f));
                }
                for (var z = Rear; z < Front; z += 0.45f)
                    zs.Add(z);
            }
            zs.Sort();
            var result = new List<float>();
            foreach (var z in zs)
            {
                if (z < Rear || z > Front)
                    continue;
                if (result.Count > 0 && z - result[^1] < 0.02f)
                    continue;
                result.Add(z);
            }
            if (result[^1] < Front - 1e-4f)
                result[^1] = Front;
            return result;
        }

        /// <summary>The section at <paramref name="z"/>, counter-clockwise seen from the front: up the right side, over the top, down the left, across the bottom.</summary>
        public Vector3[] Ring(float z, out bool dished)
        {
            var bottom = Bottom(z);
            var sill = Sill(z);
            var half = HalfWidth(z);
            var shoulder = ShoulderHeight(z);
            var top = Top(z);
            var topHalf = half - Tumble;
            var dish = Dish(z);
            dished = dish > 0.01f;
            var inner = dished ? topHalf - 0.1f : topHalf * 0.55f;
            var middle = dished ? top - dish : top + Crown(z);
            var liner = MathF.Min(linerX, half - 0.1f);
            Span<Vector2> right =
            [
                new(liner, bottom),
                new(liner, sill),
                new(half - 0.04f, sill),
                new(half, shoulder),
                new(topHalf, top),
                new(inner, middle),
            ];
            var ring = new Vector3[12];
            for (var i = 0; i < 6; i++)
            {
                ring[i] = new Vector3(right[i].X, right[i].Y, z);
                ring[11 - i] = new Vector3(-right[i].X, right[i].Y, z);
            }
            return ring;
        }

        float Sample(float z, Func<BodyKey, float> value)
        {
            if (z <= keys[0].Z)
                return value(keys[0]);
            for (var i = 1; i < keys.Length; i++)
            {
                if (z <= keys[i].Z)
                {
                    var t = (z - keys[i - 1].Z) / (keys[i].Z - keys[i - 1].Z);
                    return value(keys[i - 1]) + (value(keys[i]) - value(keys[i - 1])) * t;
                }
            }
            return value(keys[^1]);
        }
    }
}
