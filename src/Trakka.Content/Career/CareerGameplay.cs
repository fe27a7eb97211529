/*
 * Turns the design values of CareerLevels into the objects and texts that the gameplay controller
 * takes. Levels walks one track's designs in order and gives each a numbered name, a brief from
 * Brief, a single objective from Instruction and a spawn point. It creates a new GameObject under
 * the slot for each spawn point, so every call adds another set. The entries of RaceReasons are
 * addressed by position, so their order must stay as it is.
 */
using System.Globalization;
using Trakka.Content.Tracks;
using Trakka.Game.Career;
using Trakka.Game.Race;
using Trakka.Platform.Core;

namespace Trakka.Content.Career;

/// <summary>The gameplay controller's design data for the career: one level per career level, the race its one objective.</summary>
public static class CareerGameplay
{
    /// <summary>The controller's levels for track <paramref name="track"/>, their spawn points under <paramref name="slot"/>.</summary>
    public static List<LevelData> Levels(int track, Transform slot) =>
    [
        .. CareerLevels.Tracks[track].Select((level, index) => new LevelData
        {
            LevelName = LevelTexts.LevelNumber(index),
            LevelBrief = Brief(track, level),
            PrimaryPlayer = new PlayerSpawn { PlayerIndex = 0, SpawnPoint = new GameObject("Spawn " + (index + 1), slot).Transform },
            Objectives = [new ObjectivesInfo { Instruction = Instruction(level.Type) }],
        }),
    ];

    /// <summary>Why a career race was lost, by the controller's reason index.</summary>
    public static List<GameOverReason> RaceReasons() =>
    [
        new() { Reason = "The time ran out.", Icon = GarageIcons.Clock },
        new() { Reason = "Finish first to unlock the next level.", Icon = GarageIcons.Padlock },
        new() { Reason = "You were knocked out of the race.", Icon = GarageIcons.Cross },
    ];

    /// <summary>What the player has to do in a race of <paramref name="type"/>.</summary>
    public static string Instruction(RaceType type) => type switch
    {
        RaceType.LapKnockout => "Stay out of last place every lap",
        RaceType.TimeTrial => "Set your fastest lap",
        RaceType.SpeedTrap => "Be fastest through the speed traps",
        RaceType.Checkpoints => "Reach each checkpoint before the clock runs out",
        RaceType.Elimination => "Avoid last place when the timer runs out",
        RaceType.Drift => "Drift for points",
        _ => "Finish first",
    };

    /// <summary>
    /// The track index is used for TrackCatalog.All here and for CareerLevels.Tracks in Levels, so
    /// both lists must keep the same order.
    /// </summary>
    static string Brief(int track, LevelDesign level)
    {
        // Each text names only the counts that matter to its type: a knock-out with 3 laps and 3
        // rivals mentions just the rivals. The 30 seconds of the elimination race are plain text,
        // not read from the level. Types without an arm of their own, such as a circuit, get the
        // last one: 2 laps and 3 rivals give "2 laps against 3 rivals."
        var what = level.Type switch
        {
            RaceType.TimeTrial => "A time trial: lap after lap against your own best. It never ends; pause to leave.",
            RaceType.Drift => string.Format(CultureInfo.InvariantCulture, "A drift race over {0} laps: slide through the corners for points.", level.Laps),
            RaceType.LapKnockout => string.Format(CultureInfo.InvariantCulture, "A knock-out against {0} rivals: the last racer goes out at every lap.", level.Ai),
            RaceType.Elimination => string.Format(CultureInfo.InvariantCulture, "An elimination race against {0} rivals: every 30 seconds the last one is out.", level.Ai),
            RaceType.Checkpoints => string.Format(CultureInfo.InvariantCulture, "{0} laps against {1} rivals: each checkpoint buys time, and the clock must not run out.", level.Laps, level.Ai),
            RaceType.SpeedTrap => string.Format(CultureInfo.InvariantCulture, "{0} laps against {1} rivals: the fastest through the speed traps wins.", level.Laps, level.Ai),
            _ => string.Format(CultureInfo.InvariantCulture, "{0} laps against {1} rivals.", level.Laps, level.Ai),
        };
        // The parts are simply joined, so each text above has to be a whole sentence with its own
        // full stop.
        return TrackCatalog.All[track].DisplayName + ". " + what + " Win to unlock the next level.";
    }
}
