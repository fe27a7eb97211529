using Trakka.Game.Core;

namespace Trakka.Tests.Career;

/// <summary>Career and garage tests: a fresh save record of this test's own, saved into its data folder.</summary>
public abstract class CareerTest : EngineTest
{
    protected CareerTest()
    {
        Reset();
        // Scene changes fade as in the game: a change asked for is pending while the screen fades out.
        Trakka.Content.Boot.FaderTemplates.Register();
        SaveData.Instance = new SaveData();
    }

    static void Reset()
    {
        Loom_SaveSystem.ResetForTests();
        GameManager.ResetForTests();
        Loom_GameSettings.OnGameSettingsClosed.Clear();
    }

    protected static SaveData Record => SaveData.Instance!;

    /// <summary>The record as the save file holds it now (read into a new record).</summary>
    protected static SaveData Reloaded()
    {
        var live = SaveData.Instance;
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
        var stored = SaveData.Instance;
        SaveData.Instance = live;
        return stored;
    }

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }
}
