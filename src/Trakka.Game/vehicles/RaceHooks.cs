using System.Numerics;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;

namespace Trakka.Game.Vehicles;

// What the vehicles read from the race around them. The race code's components implement these
// (the race manager, the sound manager, racer statistics, drift scoring, replay and ghost); the
// vehicles find them by type when they set up, so a vehicle also drives in a scene without a race.

/// <summary>The race rules as a vehicle sees them (implemented by the race manager).</summary>
public interface IRaceRules
{
    /// <summary>True when the race type is a drift race.</summary>
    bool IsDriftRace { get; }
}

/// <summary>Plays positioned one-shot clips (implemented by the race's sound manager).</summary>
public interface IPositionalSoundPlayer
{
    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/>.</summary>
    void PlayClip(AudioClip clip, Vector3 position, float volume, float minDistance);
}

/// <summary>Drift scoring on a vehicle: the controller tells it every frame whether the vehicle slides.</summary>
public interface IDriftSensor
{
    /// <summary>Whether the vehicle slides sideways beyond its slip limit.</summary>
    bool Drifting { get; set; }
}

/// <summary>Marks the object that carries a racer's statistics (the root of every racer).</summary>
public interface IRacerRecord
{
}

/// <summary>A replay or a ghost that is moving vehicles from recorded states.</summary>
public interface IVehiclePlayback
{
    /// <summary>True while <paramref name="vehicle"/> is being moved from recorded states.</summary>
    bool IsPlayingBack(GameObject vehicle);
}

/// <summary>The shared speed conversions of the vehicles.</summary>
public static class SpeedUnits
{
    /// <summary>Metres per second to miles per hour.</summary>
    public const float MetresPerSecondToMph = 2.237f;

    /// <summary>Metres per second to kilometres per hour.</summary>
    public const float MetresPerSecondToKph = 3.6f;
}
