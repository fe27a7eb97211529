using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Foundation;

namespace Trakka.Tests.Core;

/// <summary>Base of save tests: no record, no project id, and helpers to read and plant save files.</summary>
public abstract class SaveFileTest : EngineTest
{
    /// <summary>The JSON text of a new record.</summary>
    protected const string DefaultsJson =
        """{"ResourceName":"","PlayerName":"You","SelectedVehicleIndex":0,"RaceData":{"raceType":"","difficulty":"","opponentCount":0,"lapCount":0,"reward":0},"TrackDataList":[],"CurrentTrackIndex":0,"MusicVolume":1,"SFXVolume":1,"GraphicsQuality":2,"Level":1,"Coins":0,"Gems":0,"PlayersData":[],"TamberAdsCounter":0,"TamberAdsConditionalCounter":0,"hashOfSaveData":""}""";

    protected SaveFileTest()
    {
        Loom_SaveSystem.ResetForTests();
        SharedUtils.ProjectID = -1;
    }

    protected static string SavePath => Loom_SaveSystem.GetSavePath();

    protected static string LegacyPath => Loom_SaveSystem.GetLegacySavePath();

    protected List<string> Errors => Messages(LogLevel.Error);

    /// <summary>A new record made the instance and loaded, as the game does at start-up.</summary>
    protected static SaveData Load()
    {
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
        return SaveData.Instance;
    }

    /// <summary>The save file's JSON text, unscrambled with the current key.</summary>
    protected static string ReadSaveJson() =>
        Loom_SaveSystem.EncryptDecryptData(Wtf8.Decode(File.ReadAllBytes(SavePath)));

    /// <summary>Writes a save file holding <paramref name="json"/>, scrambled with the current key.</summary>
    protected static void PlantSaveJson(string json) =>
        File.WriteAllBytes(SavePath, Wtf8.Encode(Loom_SaveSystem.EncryptDecryptData(json)));

    /// <summary>The first project id whose save key satisfies <paramref name="wanted"/>.</summary>
    protected static int ProjectIdWithKey(Func<int, bool> wanted)
    {
        var saved = SharedUtils.ProjectID;
        try
        {
            for (var id = 0; ; id++)
            {
                SharedUtils.ProjectID = id;
                if (wanted(Loom_SaveSystem.GetIntegerValue()))
                    return id;
            }
        }
        finally
        {
            SharedUtils.ProjectID = saved;
        }
    }

    public override void Dispose()
    {
        Loom_SaveSystem.ResetForTests();
        SharedUtils.ProjectID = -1;
        base.Dispose();
    }
}
