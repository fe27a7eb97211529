using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;

namespace Trakka.Game.Career;

/// <summary>One level of a track: the race type, laps, AI opponents and their difficulty, and the base coin reward.</summary>
public sealed class LevelDataScriptable : Asset
{
    public RaceType raceType;
    public int laps = 1;
    public int aiRacersCount;
    public AiDifficulty aiDifficulty = AiDifficulty.Easy;

    /// <summary>Base coin reward; the race end pays a share of it by finishing position.</summary>
    public int reward;
}
