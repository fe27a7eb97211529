using Trakka.Game.Core;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;

namespace Trakka.Game.Race;

/// <summary>
/// Turns the race chosen in the menus (the save record's vehicle, player name and race data) into
/// the race manager's settings. The race manager calls it once while it sets up.
/// </summary>
public sealed class DataLoader : Component
{
    /// <summary>Resource folder of the player vehicle templates, with the trailing slash.</summary>
    public string ResourceFolder = "PlayerVehicles/";

    /// <summary>Writes the player's vehicle and name, the laps, racers, difficulty and race type into the race manager.</summary>
    public void LoadRacePreferences()
    {
        var manager = RaceManager.instance;
        var record = SaveData.Instance;
        if (manager == null || record == null)
            return;
        Log.Info("car loaded");
        manager.playerCar = Resources.Load<GameObject>(ResourceFolder + record.ResourceName);
        manager.playerName = record.PlayerName;

        var race = record.RaceData;
        if (race == null)
            return;
        manager.totalLaps = race.lapCount;
        manager.totalRacers = race.opponentCount + 1;

        AiDifficulty? difficulty = race.difficulty switch
        {
            "Easy" => AiDifficulty.Easy,
            "Medium" => AiDifficulty.Meduim,
            "Hard" => AiDifficulty.Hard,
            _ => null,
        };
        if (difficulty is { } chosen)
        {
            manager.aiDifficulty = chosen;
            Log.Info("Loading AI Difficulty : " + chosen);
        }

        if (race.raceType.Length == 0)
        {
            Log.Info("Race type was not loaded");
        }
        else if (Enum.GetNames<RaceType>().Contains(race.raceType, StringComparer.Ordinal))
        {
            manager._raceType = Enum.Parse<RaceType>(race.raceType);
            Log.Info("Loading Race Type : " + manager._raceType);
        }
    }
}
