using Trakka.Content;
using Trakka.Content.Scenes;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Garage;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.UI;

namespace Trakka.Tests.Career;

/// <summary>
/// The whole loop through the game's scenes, headless, with the player's vehicle driven by the AI:
/// garage, level chosen, loading screen, race, result, back to the garage with the coins paid,
/// the next level open and the best lap kept; then the game started again from its files.
/// </summary>
public sealed class CareerLoopTests : CareerTest
{
    public CareerLoopTests()
    {
        GameContent.RegisterScenes();
        RaceScene.Next = new RaceSetup(Seed: 3, PlayerAutoPilot: true);
    }

    public override void Dispose()
    {
        RaceScene.Next = new RaceSetup();
        base.Dispose();
    }

    void Click(string buttonName)
    {
        Host.Step();
        var button = Objects.FindAll<Button>().Find(b => b.GameObject.Name == buttonName && b.GameObject.ActiveInHierarchy && b.IsInteractable())
            ?? throw new InvalidOperationException($"No button {buttonName} on screen in {SceneManager.ActiveScene.Name}.");
        Host.Devices.MousePosition = button.RectTransform.ScreenRect.Center;
        Host.Step();
        Host.Devices.MouseDown.Add(MouseButton.Left);
        Host.Step();
        Host.Devices.MouseDown.Remove(MouseButton.Left);
        Host.Step();
    }

    /// <summary>Steps until <paramref name="done"/>, for at most <paramref name="seconds"/> of game time and two minutes of real time (scenes prepare on a worker thread).</summary>
    void RunUntil(Func<bool> done, float seconds, string what)
    {
        var frames = (int)(seconds / Host.FrameTime);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; !done(); i++)
        {
            Assert.True(i < frames || clock.Elapsed < TimeSpan.FromMinutes(2) && i < frames * 20, $"Timed out waiting for {what} in {SceneManager.ActiveScene.Name}.");
            Host.Step();
        }
    }

    /// <summary>True when no fade covers the screen (clicks reach the screen below).</summary>
    static bool Faded() => FadeSystem.Instance?.fadeAnim is not { } fade || fade.Coverage <= 0f;

    static bool Showing(string name) => Objects.Find(name) is { ActiveInHierarchy: true };

    [Fact]
    public void A_won_level_pays_unlocks_the_next_and_keeps_its_best_lap_after_a_restart()
    {
        Record.Coins = 9000;
        Loom_SaveSystem.SaveProgress();
        Host.FrameTime = 0.02f;
        SceneManager.LoadSceneNow(GarageScene.SceneName);
        Host.Run(3);

        // The fastest car of the showroom, bought and chosen.
        Click("SHOWROOM Button");
        for (var i = 0; i < 5; i++)
            Click("Next");
        Click("BUY Button");
        Click("ACCEPT Button");
        Click("CHOOSE Button");
        Assert.Equal((0, 5), (Record.Coins, Record.SelectedVehicleIndex));

        Click("RACE Button");
        Click("Harbour");
        Assert.Equal("Level 01", Objects.FindFirst<LevelSelection>()!.levelNumberText!.Value);
        Click("PLAY Button");
        Assert.Equal(("Circuit", "Supercar"), (Record.RaceData!.raceType, Record.ResourceName));

        // Raced until won; a lost race is retried as a player would.
        var before = 0;
        for (var attempt = 1; ; attempt++)
        {
            before = Record.Coins;
            RunUntil(() => SceneManager.ActiveScene.Name == "GamePlay" && Showing("Level Brief") && Faded(), 60f, "the race's briefing");
            Click("GO Button");
            Assert.False(Showing("Level Brief"));
            RunUntil(() => Showing("Level Complete") || Showing("Level Failed"), 900f, "the result");
            if (Showing("Level Complete"))
                break;
            Assert.True(attempt < 4, "The AI-driven player lost four races in a row.");
            Assert.Equal(1, Record.TrackDataList[0].levelsUnlocked);
            RaceScene.Next = RaceScene.Next with { Seed = RaceScene.Next.Seed + 1 };
            RunUntil(Faded, 10f, "the result screen");
            Click("RETRY Button");
        }
        Assert.Equal(before + 100, Record.Coins);
        Assert.Equal(2, Record.TrackDataList[0].levelsUnlocked);
        // The win card tells the place, the coins and the best lap, as the loss card does.
        var card = Objects.Find("Level Complete")!.Transform;
        Assert.Equal("FINISHED 1ST OF 3", card.FindDeep("Place")!.GetComponent<Text>()!.Value);
        Assert.Equal("You won : 100 Cr", card.FindDeep("Rewards")!.GetComponent<Text>()!.Value);
        Assert.StartsWith("BEST LAP  ", card.FindDeep("Best Lap")!.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        var best = Record.TrackDataList[0].BestLapTimesList[0];
        Assert.True(best > 0f);
        var paid = Record.Coins;

        RunUntil(Faded, 10f, "the result screen");
        Click("NEXT LEVEL Button");
        RunUntil(() => SceneManager.ActiveScene.Name == GarageScene.SceneName && MenuManager.instance != null && Faded(), 60f, "the garage");
        Assert.Equal(1, Record.TrackDataList[0].currentLevelIndex);

        // Started again: nothing in memory, everything from the files.
        Loom_SaveSystem.ResetForTests();
        GameManager.ResetForTests();
        Preferences.Unload();
        PlayerData_Trakka.currency = 0;
        SceneManager.LoadSceneNow(GarageScene.SceneName);
        Host.Run(3);
        Assert.Equal($"{paid:N0}", MenuManager.instance!.currencyText!.Value);
        Assert.Equal(5, Record.SelectedVehicleIndex);
        Click("RACE Button");
        Click("Harbour");
        var levels = Objects.FindFirst<LevelSelection>()!;
        Assert.Equal(("Level 02", true), (levels.levelNumberText!.Value, levels.playButton!.Interactable));
        Click("Previous Level");
        Assert.Equal(("Level 01", RaceManager.FormatTime(best)), (levels.levelNumberText.Value, levels.bestTimeText!.Value));
    }

    void PressEscape()
    {
        Host.Devices.KeysDown.Add(Key.Escape);
        Host.Step();
        Host.Devices.KeysDown.Remove(Key.Escape);
        Host.Step();
    }

    [Fact]
    public void Escape_in_a_career_race_opens_the_level_s_pause_menu_once_and_closes_it_again()
    {
        RaceScene.Next = new RaceSetup(Seed: 3);
        Host.FrameTime = 0.02f;
        SceneManager.LoadSceneNow(GarageScene.SceneName);
        Host.Run(3);
        Click("RACE Button");
        Click("Harbour");
        Click("PLAY Button");
        RunUntil(() => SceneManager.ActiveScene.Name == "GamePlay" && Showing("Level Brief") && Faded(), 60f, "the race's briefing");
        Click("GO Button");
        var race = RaceManager.instance!;
        RunUntil(() => race._raceState == RaceState.Racing, 30f, "the start");

        // The human driver reads the key; the race's own pause button is not on screen.
        Assert.True(Objects.FindWithTag("Player")!.GetComponent<Trakka.Game.Vehicles.PlayerControl>()!.ReadsPauseKey);
        Assert.False(Showing(Trakka.Content.Race.RaceHud.PauseButtonName));
        PressEscape();
        Assert.True(Showing("Pause Screen"));
        Assert.Equal((RaceState.Paused, 0f), (race._raceState, Time.TimeScale));
        PressEscape();
        Assert.False(Showing("Pause Screen"));
        Assert.Equal(RaceState.Racing, race._raceState);
        Assert.True(Time.TimeScale > 0.5f);
    }
}
