using System.Globalization;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;

namespace Trakka.Game.Career;

/// <summary>The texts a level is shown and handed over with.</summary>
public static class LevelTexts
{
    /// <summary>Shown in a locked level's detail labels.</summary>
    public const string Locked = "Locked";

    /// <summary>Shown for a level without a best time.</summary>
    public const string NoTime = "--:--:--";

    /// <summary>The race type's name, as the race scene reads it back ("Circuit", "LapKnockout", ...).</summary>
    public static string RaceTypeName(RaceType type) => type.ToString();

    /// <summary>The difficulty's name: "Custom", "Easy", "Medium" or "Hard".</summary>
    public static string DifficultyName(AiDifficulty difficulty) => difficulty switch
    {
        AiDifficulty.Meduim => "Medium",
        _ => difficulty.ToString(),
    };

    /// <summary>"Level 01" for level index 0.</summary>
    public static string LevelNumber(int levelIndex) => "Level " + (levelIndex + 1).ToString("00", CultureInfo.InvariantCulture);
}
