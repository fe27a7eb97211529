using System.Numerics;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

// What the vehicles read from the race around them. The race code's components implement these
// (the race manager, the ranking, the race HUD, the sound manager, racer statistics, drift
// scoring, replay and ghost, the brake zones); the vehicles find them by type when they set up (or
// when the player presses a button), so a vehicle also drives in a scene without a race.

/// <summary>The race rules as a vehicle sees them (implemented by the race manager).</summary>
public interface IRaceRules
{
    /// <summary>True when the race type is a drift race.</summary>
    bool IsDriftRace { get; }

    /// <summary>True while the race runs: after the countdown, and not paused, over, lost to a knock-out or replaying.</summary>
    bool IsRacing { get; }

    /// <summary>True once the start signal has gone.</summary>
    bool HasStarted { get; }

    /// <summary>The player asked to pause or resume: the race's pause card when it has one, else <see cref="PauseRace"/>.</summary>
    void RequestPause();

    /// <summary>As <see cref="RequestPause()"/>, asked by the driver in <paramref name="seat"/> (0: the one player), whom the pause card names in a race of two players.</summary>
    void RequestPause(int seat) => RequestPause();

    /// <summary>Pauses or resumes the race (not on the grid, not after the finish).</summary>
    void PauseRace();

    /// <summary>Puts <paramref name="racer"/> back at <paramref name="node"/> of the racing line, through the other racers for <paramref name="ignoreCollisionTime"/> seconds.</summary>
    void RespawnRacer(Transform racer, Transform node, float ignoreCollisionTime);
}

/// <summary>The racers still in the race, in no particular order (implemented by the ranking).</summary>
public interface IRaceField
{
    /// <summary>A component on each racer still in the race (not knocked out).</summary>
    IReadOnlyList<Component> RacersInRace { get; }
}

/// <summary>Where the race's HUD announces a drift (implemented by the race HUD).</summary>
public interface IDriftAnnouncer
{
    /// <summary>Shows a drift announcement, replacing the one showing.</summary>
    void ShowDriftStatus(string text, Color colour);
}

/// <summary>The race's replay as the cameras see it (implemented by the replay manager).</summary>
public interface IRaceReplay
{
    /// <summary>True while the replay is being played back.</summary>
    bool IsPlaying { get; }
}

/// <summary>A trigger volume in which AI drivers slow down (implemented by the track's brake zones).</summary>
public interface IBrakeZone
{
    /// <summary>Speed to slow to inside the zone, in the vehicle's speed unit.</summary>
    float TargetSpeed { get; }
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

/// <summary>A racer's progress through the race, on the object that carries its statistics (the root of every racer).</summary>
public interface IRacerRecord
{
    /// <summary>The last node of the racing line the racer passed: where a respawn puts it.</summary>
    Transform? LastPassedNode { get; }

    /// <summary>The point ahead on the racing line that the racer heads for.</summary>
    Transform? Target { get; }

    /// <summary>True once the racer has finished.</summary>
    bool FinishedRace { get; }

    /// <summary>True once the racer is knocked out.</summary>
    bool KnockedOut { get; }

    /// <summary>True while the racer drives the wrong way.</summary>
    bool GoingWrongWay { get; }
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
    public const float MetresPerSecondToMph = Trakka.Game.Shared.SpeedDisplay.MetresPerSecondToMph;

    /// <summary>Metres per second to kilometres per hour.</summary>
    public const float MetresPerSecondToKph = Trakka.Game.Shared.SpeedDisplay.MetresPerSecondToKph;
}
