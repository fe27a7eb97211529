using System.Globalization;

namespace Trakka.Game.Core;

/// <summary>
/// The one persistent record of the player's progress and preferences. The member names and
/// their order are the keys and the order of the save file: do not rename or reorder them.
/// </summary>
public sealed class SaveData
{
    /// <summary>The record of this run; absent until the game is initialised.</summary>
    public static SaveData? Instance { get; set; }

    public string ResourceName = "";
    public string PlayerName = "You";
    public int SelectedVehicleIndex;
    public RaceData? RaceData;
    public List<TrackData> TrackDataList = [];
    public int CurrentTrackIndex;
    public float MusicVolume = 1f;
    public float SFXVolume = 1f;
    public int GraphicsQuality = 2;
    public int Level = 1;
    public int Coins;
    public int Gems;
    public List<PlayerData> PlayersData = [];
    public int TamberAdsCounter;
    public int TamberAdsConditionalCounter;
    public string hashOfSaveData = "";

    // The currency operations act on the shared record whichever record they are called on, so
    // that a stale reference held by a screen cannot change coins that are never saved.
    SaveData Shared => Instance ?? this;

    /// <summary>Adds coins to the shared record and saves. No bound is checked.</summary>
    public void AddCoins(int coinsAmount)
    {
        Shared.Coins += coinsAmount;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>Takes coins from the shared record and saves; the count may go below zero, callers check first.</summary>
    public void RemoveCoins(int coinsAmount)
    {
        Shared.Coins -= coinsAmount;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>Adds gems to the shared record and saves.</summary>
    public void AddGems(int gemsAmount)
    {
        Shared.Gems += gemsAmount;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>Takes gems from the shared record and saves; the count may go below zero, callers check first.</summary>
    public void RemoveGems(int gemsAmount)
    {
        Shared.Gems -= gemsAmount;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>
    /// The coin count as short text: below 1000 as it is, otherwise in thousands ("K"), millions
    /// ("M") or billions ("B") with the current culture's decimal separator, for example 1.5K or 2M.
    /// </summary>
    public string GetCoins()
    {
        var coins = Shared.Coins;
        if (coins < 1000)
            return coins.ToString(CultureInfo.InvariantCulture);

        var (divisor, suffix) = coins switch
        {
            <= 999_999 => (1_000f, "K"),
            <= 999_999_999 => (1_000_000f, "M"),
            _ => (1_000_000_000f, "B"),
        };
        var value = coins / divisor;

        // The number of decimals follows the count, not the quotient: 1,250,000 shows as "1M".
        var (decimals, format) = coins % 1000 == 0 ? (0, "0") : coins % 100 == 0 ? (1, "0.0") : (2, "0.00");

        // Round the quotient as it reads (its shortest round-trip text), half away from zero:
        // 1005 coins give 1.005f, stored as 1.00499..., and must show as 1.01K.
        var shown = decimal.Parse(value.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        shown = Math.Round(shown, decimals, MidpointRounding.AwayFromZero);
        return shown.ToString(format, CultureInfo.CurrentCulture) + suffix;
    }
}

/// <summary>Ownership of one selectable player vehicle.</summary>
public sealed class PlayerData
{
    public bool isUnlocked;

    public PlayerData()
    {
    }

    public PlayerData(bool isUnlocked) => this.isUnlocked = isUnlocked;
}

/// <summary>Progress on one track.</summary>
public sealed class TrackData
{
    public bool isUnlocked;

    /// <summary>The level of this track shown last, counted from 0.</summary>
    public int currentLevelIndex;

    /// <summary>Levels with an index below this number are playable.</summary>
    public int levelsUnlocked;

    /// <summary>Best lap time per level in seconds; 0 means no time yet.</summary>
    public List<float> BestLapTimesList = [];

    public TrackData()
    {
    }

    public TrackData(bool isUnlocked, int currentLevelIndex, int levelsUnlocked)
    {
        this.isUnlocked = isUnlocked;
        this.currentLevelIndex = currentLevelIndex;
        this.levelsUnlocked = levelsUnlocked;
    }
}

/// <summary>The race about to be started, handed from the selection screens to the race scene.</summary>
public sealed class RaceData
{
    /// <summary>Race type name, for example "Circuit" or "TimeTrial".</summary>
    public string raceType = "";

    /// <summary>AI difficulty name: "Custom", "Easy", "Medium" or "Hard".</summary>
    public string difficulty = "";

    public int opponentCount;
    public int lapCount;

    /// <summary>The level's base coin reward.</summary>
    public int reward;

    public RaceData()
    {
    }

    public RaceData(string raceType, string difficulty, int opponentCount, int lapCount, int reward)
    {
        this.raceType = raceType;
        this.difficulty = difficulty;
        this.opponentCount = opponentCount;
        this.lapCount = lapCount;
        this.reward = reward;
    }
}
