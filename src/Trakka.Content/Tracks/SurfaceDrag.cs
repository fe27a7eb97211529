using Trakka.Game.Vehicles;

namespace Trakka.Content.Tracks;

/// <summary>
/// How much soft ground holds a wheel back (force per newton of load per m/s; see
/// <see cref="VehicleSystems.SurfaceDrag"/>). Sized so that a car on grass tops out at about
/// 60 % of its road speed and on sand at about 40 %: cutting a corner across them costs time.
/// </summary>
public static class SurfaceDrag
{
    /// <summary>Grass.</summary>
    public const float Grass = 0.01f;

    /// <summary>Packed dirt: a little less than grass.</summary>
    public const float Dirt = 0.007f;

    /// <summary>Sand: the deepest.</summary>
    public const float Sand = 0.016f;
}
