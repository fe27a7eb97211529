using System.Numerics;
using Trakka.Content.Visuals;

namespace Trakka.Content.Vehicles;

/// <summary>The looks of the vehicles, by name (see <see cref="VehicleDesigns"/> for their physics).</summary>
public static class VehicleLooks
{
    /// <summary>The car looks.</summary>
    public static readonly IReadOnlyDictionary<string, CarLook> Cars = new Dictionary<string, CarLook>
    {
        // Compact and upright: short bonnet, tall glass house, a near-vertical hatch.
        ["Hatchback"] = new(
            [
                new(-1.975f, 0.44f, 0.84f, 0.78f),
                new(-1.90f, 0.34f, 0.93f, 0.85f),
                new(-1.30f, 0.32f, 0.95f, 0.86f),
                new(0.60f, 0.32f, 0.92f, 0.86f),
                new(1.55f, 0.32f, 0.84f, 0.85f),
                new(1.88f, 0.35f, 0.76f, 0.82f),
                new(1.975f, 0.42f, 0.66f, 0.76f),
            ],
            new Greenhouse(-1.84f, -1.66f, -0.06f, 0.66f, 1.40f, 0.66f),
            ScreenBase: 0f, CockpitRear: -1.45f, CockpitFront: 0.50f,
            Seat: new Vector3(-0.36f, 0.50f, -0.06f), Recline: 18f,
            Rims: new Rgba(205, 208, 214), Spokes: 5, Accent: new Rgba(235, 235, 240), Helmet: new Rgba(236, 236, 240),
            CarDetails.RoofSpoiler, Exhausts: 1),

        // Low and open: a long bonnet, a raked screen, roll hoops behind the seats.
        ["Roadster"] = new(
            [
                new(-2.0f, 0.42f, 0.74f, 0.80f),
                new(-1.92f, 0.34f, 0.84f, 0.86f),
                new(-1.20f, 0.32f, 0.87f, 0.88f),
                new(-0.30f, 0.32f, 0.83f, 0.86f),
                new(0.90f, 0.32f, 0.84f, 0.87f),
                new(1.70f, 0.33f, 0.76f, 0.85f),
                new(2.0f, 0.40f, 0.60f, 0.76f),
            ],
            null,
            ScreenBase: 0.42f, CockpitRear: -1.05f, CockpitFront: 0.36f,
            Seat: new Vector3(-0.36f, 0.46f, -0.42f), Recline: 20f,
            Rims: new Rgba(215, 215, 220), Spokes: 6, Accent: new Rgba(235, 225, 200), Helmet: new Rgba(240, 240, 236),
            CarDetails.RollHoops | CarDetails.RoundLamps, Exhausts: 2),

        // Long and broad: a long bonnet with a scoop, a fastback, stripes, a ducktail.
        ["Muscle"] = new(
            [
                new(-2.40f, 0.44f, 0.90f, 0.88f),
                new(-2.32f, 0.34f, 0.99f, 0.94f),
                new(-1.40f, 0.32f, 1.00f, 0.95f),
                new(0.70f, 0.32f, 0.98f, 0.95f),
                new(2.20f, 0.34f, 0.93f, 0.94f),
                new(2.40f, 0.40f, 0.79f, 0.90f),
            ],
            new Greenhouse(-1.90f, -0.80f, 0.02f, 0.70f, 1.38f, 0.68f),
            ScreenBase: 0f, CockpitRear: -1.30f, CockpitFront: 0.55f,
            Seat: new Vector3(-0.38f, 0.50f, -0.38f), Recline: 22f,
            Rims: new Rgba(200, 202, 208), Spokes: 5, Accent: new Rgba(255, 140, 20), Helmet: new Rgba(255, 140, 20),
            CarDetails.BonnetScoop | CarDetails.Stripes | CarDetails.Ducktail | CarDetails.RoundLamps, Exhausts: 2),

        // A wedge: a low nose between high wings, the cabin well forward, intakes and a wing at the back.
        ["Supercar"] = new(
            [
                new(-2.25f, 0.46f, 0.84f, 0.90f, 0f),
                new(-2.15f, 0.34f, 0.90f, 0.98f, 0f),
                new(-1.35f, 0.31f, 0.92f, 1.00f, -0.02f),
                new(-0.50f, 0.31f, 0.84f, 0.96f, 0f),
                new(0.60f, 0.31f, 0.80f, 0.98f, -0.08f),
                new(1.35f, 0.31f, 0.82f, 0.98f, -0.12f),
                new(1.95f, 0.31f, 0.64f, 0.94f, -0.08f),
                new(2.25f, 0.32f, 0.48f, 0.86f, -0.02f),
            ],
            new Greenhouse(-1.62f, -0.62f, -0.12f, 0.92f, 1.19f, 0.58f),
            ScreenBase: 0f, CockpitRear: -1.00f, CockpitFront: 0.72f,
            Seat: new Vector3(-0.36f, 0.42f, -0.30f), Recline: 34f,
            Rims: new Rgba(58, 60, 66), Spokes: 5, Accent: new Rgba(30, 30, 34), Helmet: new Rgba(220, 30, 36),
            CarDetails.RearWing | CarDetails.SideIntakes | CarDetails.SlimLamps, Exhausts: 4),

        // A rally hatch: the hatchback's upright shape raised and widened, with a bonnet scoop,
        // a pod of four lamps on the nose, a roof spoiler, mud flaps and a livery.
        ["Rally"] = new(
            [
                new(-2.025f, 0.46f, 0.86f, 0.80f),
                new(-1.95f, 0.36f, 0.95f, 0.88f),
                new(-1.30f, 0.34f, 0.97f, 0.90f),
                new(0.60f, 0.34f, 0.94f, 0.90f),
                new(1.58f, 0.34f, 0.86f, 0.88f),
                new(1.92f, 0.37f, 0.78f, 0.84f),
                new(2.025f, 0.44f, 0.68f, 0.78f),
            ],
            new Greenhouse(-1.88f, -1.68f, -0.04f, 0.68f, 1.43f, 0.68f),
            ScreenBase: 0f, CockpitRear: -1.45f, CockpitFront: 0.50f,
            Seat: new Vector3(-0.36f, 0.52f, -0.06f), Recline: 16f,
            Rims: new Rgba(236, 236, 240), Spokes: 6, Accent: new Rgba(220, 40, 40), Helmet: new Rgba(250, 250, 250),
            CarDetails.RoofSpoiler | CarDetails.Stripes | CarDetails.BonnetScoop | CarDetails.LampPod | CarDetails.MudFlaps, Exhausts: 1),
    };

    /// <summary>The motorbike looks.</summary>
    public static readonly IReadOnlyDictionary<string, BikeLook> Bikes = new Dictionary<string, BikeLook>
    {
        ["Streetbike"] = new(Fairing: true, Seat: new Vector3(0f, 0.94f, -0.12f), Lean: 42f,
            Rims: new Rgba(225, 176, 48), RimStyle.Alloy, Spokes: 3, Accent: new Rgba(240, 240, 245)),
        ["Dirtbike"] = new(Fairing: false, Seat: new Vector3(0f, 0.98f, 0.06f), Lean: 24f,
            Rims: new Rgba(190, 192, 198), RimStyle.Wire, Spokes: 12, Accent: new Rgba(250, 250, 250)),
        ["Tourer"] = new(Fairing: true, Seat: new Vector3(0f, 0.93f, -0.04f), Lean: 30f,
            Rims: new Rgba(60, 62, 68), RimStyle.Alloy, Spokes: 5, Accent: new Rgba(200, 204, 212), Luggage: true),
    };
}
