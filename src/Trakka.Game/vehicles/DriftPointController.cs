using Trakka.Platform.Core;

namespace Trakka.Game.Vehicles;

/// <summary>
/// Drift scoring on the player's car in a drift race. For now it scores nothing (its totals stay
/// 0, so a drift race ranks its racer by the lowest medal); the scoring and its announcements
/// come with the drift scoring and HUD issues.
/// </summary>
public sealed class DriftPointController : Component, IDriftSensor
{
    /// <summary>Written every frame by the car: the car slides beyond its slip limit.</summary>
    public bool drifting;

    /// <inheritdoc/>
    public bool Drifting
    {
        get => drifting;
        set => drifting = value;
    }

    /// <summary>Banked points of the race.</summary>
    public float totalDriftPoints;

    /// <summary>Points of the drift under way, before the multiplier.</summary>
    public float currentDriftPoints;

    /// <summary>Multiplier of the drift under way.</summary>
    public int driftMultiplier = 1;
}
