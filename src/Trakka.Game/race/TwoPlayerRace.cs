using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;

namespace Trakka.Game.Race;

/// <summary>
/// A race of two players on one machine, as chosen on the two-player screen: a quick race's
/// settings (track, race type, laps, opponents, difficulty) and each player's vehicle (resource
/// names of the player vehicle templates). It is handed to the race scene alone: the save record's
/// race, vehicle and track stay as the career left them.
/// </summary>
public sealed record TwoPlayerRace(int TrackIndex, RaceType RaceType, int Laps, int Opponents, AiDifficulty Difficulty, string FirstVehicle, string SecondVehicle)
{
    /// <summary>The most laps and AI opponents the screen offers (a grid holds eight racers).</summary>
    public const int MaxLaps = 10, MaxOpponents = 6;

    /// <summary>The race types two players can share, in the order the screen offers them.</summary>
    public static IReadOnlyList<RaceType> RaceTypes { get; } = [RaceType.Circuit, RaceType.LapKnockout, RaceType.Elimination, RaceType.SpeedTrap, RaceType.Checkpoints];

    /// <summary>The difficulties the screen offers.</summary>
    public static IReadOnlyList<AiDifficulty> Difficulties { get; } = [AiDifficulty.Easy, AiDifficulty.Meduim, AiDifficulty.Hard];

    /// <summary>Names of the players' racers.</summary>
    public const string FirstName = "Player 1", SecondName = "Player 2";

    /// <summary>The race with every value in range (laps, opponents, a type two can share, a difficulty the screen offers).</summary>
    public TwoPlayerRace Checked() => this with
    {
        TrackIndex = Math.Max(0, TrackIndex),
        RaceType = RaceManager.SuitsTwoPlayers(RaceType) && Enum.IsDefined(RaceType) ? RaceType : RaceType.Circuit,
        Laps = Math.Clamp(Laps, 1, MaxLaps),
        Opponents = Math.Clamp(Opponents, 0, MaxOpponents),
        Difficulty = Difficulties.Contains(Difficulty) ? Difficulty : AiDifficulty.Meduim,
    };

    /// <summary>Gives <paramref name="manager"/> this race in place of the save record's, with the players' vehicle templates from <paramref name="resourceFolder"/>.</summary>
    public void ApplyTo(RaceManager manager, string resourceFolder)
    {
        var race = Checked();
        manager.loadRacePreferences = false;
        manager._raceType = race.RaceType;
        manager.totalLaps = race.Laps;
        manager.totalRacers = race.Opponents + 1;
        manager.aiDifficulty = race.Difficulty;
        manager.playerName = FirstName;
        manager.secondPlayerName = SecondName;
        manager.playerCar = Template(resourceFolder, race.FirstVehicle);
        manager.secondPlayerCar = Template(resourceFolder, race.SecondVehicle) ?? manager.playerCar;
        manager.countsForCareer = false;
    }

    static GameObject? Template(string folder, string name)
    {
        var template = Resources.Load<GameObject>(folder + name);
        if (template == null)
            Log.Warning($"There is no vehicle '{name}' for a player of the two-player race.");
        return template;
    }
}
