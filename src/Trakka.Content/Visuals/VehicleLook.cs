using System.Numerics;

namespace Trakka.Content.Visuals;

/// <summary>
/// One cross-section of a car body's profile, at <see cref="Z"/> metres along the car (+Z forward):
/// underside and top heights above the ground, half the width, and how far the middle of the top
/// stands above its edges (negative: a bonnet lower than the wings).
/// </summary>
public readonly record struct BodyKey(float Z, float Bottom, float Top, float HalfWidth, float Crown = 0.025f);

/// <summary>
/// The glass house of a closed car: where the rear window starts on the body, where the roof begins
/// and ends, where the windscreen meets the bonnet (metres along the car), the roof's height and
/// half width.
/// </summary>
public sealed record Greenhouse(float RearBase, float RearRoof, float FrontRoof, float FrontBase, float RoofHeight, float RoofHalfWidth);

/// <summary>Details that make a model recognisable.</summary>
[Flags]
public enum CarDetails
{
    None = 0,
    BonnetScoop = 1,
    Stripes = 2,
    Ducktail = 4,
    RearWing = 8,
    RoofSpoiler = 16,
    SideIntakes = 32,
    RollHoops = 64,
    RoundLamps = 128,
    SlimLamps = 256,
    LampPod = 512,
    MudFlaps = 1024,
}

/// <summary>
/// How a car looks, apart from its physics: the body profile (sections from the tail to the nose),
/// the glass house (none for an open car, which gets a windscreen at <see cref="ScreenBase"/>), the
/// cockpit opening, the driver's hip point and recline, rims, accents, the driver's helmet, details
/// and exhausts.
/// </summary>
public sealed record CarLook(
    BodyKey[] Body,
    Greenhouse? Cabin,
    float ScreenBase,
    float CockpitRear,
    float CockpitFront,
    Vector3 Seat,
    float Recline,
    Rgba Rims,
    int Spokes,
    Rgba Accent,
    Rgba Helmet,
    CarDetails Details,
    int Exhausts);

/// <summary>How a motorbike looks: a road bike with a full fairing, or an off-road bike; a touring bike adds side cases, a top box and a tall screen.</summary>
public sealed record BikeLook(bool Fairing, Vector3 Seat, float Lean, Rgba Rims, RimStyle RimStyle, int Spokes, Rgba Accent, bool Luggage = false);
