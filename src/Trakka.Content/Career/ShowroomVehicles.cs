using Trakka.Content.Vehicles;

namespace Trakka.Content.Career;

/// <summary>
/// One vehicle of the showroom: its race template's resource name, the name shown, the price in
/// coins and the stat bars (0..1). The speed bar follows the design top speed; the others are
/// the designers' reading of how the vehicle drives.
/// </summary>
public sealed record ShowroomVehicle(string ResourceName, string DisplayName, int Price, float Acceleration, float Handling, float Braking, string Tagline)
{
    /// <summary>The design top speed, km/h.</summary>
    public float TopSpeed => Array.Find(VehicleDesigns.Cars, c => c.Name == ResourceName)?.TopSpeed
        ?? Array.Find(VehicleDesigns.Bikes, b => b.Name == ResourceName)?.TopSpeed
        ?? 0f;

    /// <summary>The speed bar: top speed against the fastest vehicle's 300 km/h.</summary>
    public float Speed => Math.Clamp(TopSpeed / ShowroomVehicles.FastestTopSpeed, 0f, 1f);
}

/// <summary>
/// The showroom; the first vehicle is owned in a new save. A save keeps one entry per vehicle by
/// its place here, so vehicles added later go at the end: the first six rise in price, the later
/// ones keep their places after them.
/// </summary>
public static class ShowroomVehicles
{
    /// <summary>The top speed that fills the speed bar.</summary>
    public const float FastestTopSpeed = 300f;

    /// <summary>The vehicles in showroom order (index i is the save's vehicle entry i).</summary>
    public static IReadOnlyList<ShowroomVehicle> All { get; } =
    [
        new("Hatchback", "Hatchback", 0, Acceleration: 0.45f, Handling: 0.72f, Braking: 0.55f, "Front-driven and forgiving."),
        new("Dirtbike", "Dirt Bike", 1_200, Acceleration: 0.78f, Handling: 0.82f, Braking: 0.48f, "Light, quick off the line, wide lock."),
        new("Roadster", "Roadster", 2_500, Acceleration: 0.60f, Handling: 0.80f, Braking: 0.66f, "A nimble rear-driven two-seater."),
        new("Streetbike", "Street Bike", 3_800, Acceleration: 0.86f, Handling: 0.64f, Braking: 0.60f, "Road sports bike with a strong boost."),
        new("Muscle", "Muscle", 5_500, Acceleration: 0.72f, Handling: 0.46f, Braking: 0.62f, "Big torque, long and heavy."),
        new("Supercar", "Supercar", 9_000, Acceleration: 0.92f, Handling: 0.88f, Braking: 0.92f, "Low, wide and the fastest of all."),
        new("Tourer", "Tourer", 3_200, Acceleration: 0.74f, Handling: 0.66f, Braking: 0.70f, "A sport-touring twin: calm, strong, long-legged."),
        new("Rally", "Rally", 4_600, Acceleration: 0.62f, Handling: 0.76f, Braking: 0.64f, "Gravel tyres: at home on grass, dirt and sand."),
    ];

    /// <summary>How many vehicles the showroom had before vehicles were added at its end (their prices rise in order).</summary>
    public const int FirstRelease = 6;
}
