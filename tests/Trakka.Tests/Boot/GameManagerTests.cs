/*
 * Checks the game manager's start-up, its one-time initialisation callbacks and its gameplay
 * reports. The first read of GameManager.Instance creates the fade system and the mediation
 * object. Gameplay tests create a RecordingLevelController first and then call InitializeGC, which
 * finds it, so that later reports reach it. Logged warnings and errors are part of the expected
 * results.
 */
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Tests.Boot;

public sealed class GameManagerTests : BootTest
{
    [Fact]
    public void The_first_read_starts_up_once_with_one_fade_system_and_one_mediation_object()
    {
        var first = GameManager.Instance;
        var second = GameManager.Instance;
        Host.Step();

        Assert.Same(first, second);
        var fade = Assert.Single(Objects.FindAll<FadeSystem>());
        Assert.Equal(FadeSystem.ObjectName, fade.Name);
        Assert.Same(fade, FadeSystem.Instance);
        var medley = Assert.Single(Objects.FindAll<Medley>());
        Assert.Equal(Medley.ObjectName, medley.Name);
    }

    [Fact]
    public void A_mediation_object_already_in_the_first_scene_is_the_one_kept()
    {
        // Made before the first read of the game manager, so the start-up meets an existing
        // mediation object and must not add a second.
        var existing = new GameObject("Ads").AddComponent<Medley>();

        _ = GameManager.Instance;
        Host.Step();

        Assert.Same(existing, Assert.Single(Objects.FindAll<Medley>()));
    }

    [Fact]
    public void Two_controllers_of_a_scene_initialise_once_each_after_one_load_of_the_save_record()
    {
        var game = GameManager.Instance;
        var calls = new List<string>();
        // Declared before the lambdas are assigned, because each handler names its own variable in
        // order to remove itself.
        onGameInitialized? first = null;
        onGameInitialized? second = null;
        first = () =>
        {
            game.OnGameInitialized.Remove(first!);
            calls.Add("first");
            // Changes the loaded record in memory only. The second handler sees 250 only if the
            // next InitializeGame keeps this record and does not load it again.
            SaveData.Instance!.Coins = 250;
        };
        second = () =>
        {
            game.OnGameInitialized.Remove(second!);
            calls.Add("second:" + SaveData.Instance!.Coins);
        };

        game.OnGameInitialized.Add(first);
        game.InitializeGame();
        var record = SaveData.Instance;
        game.OnGameInitialized.Add(second);
        game.InitializeGame();
        // No handler is left by now, so this third call must add nothing to the list.
        game.InitializeGame();

        Assert.Equal(["first", "second:250"], calls);
        Assert.Same(record, SaveData.Instance);
        Assert.Empty(game.OnGameInitialized);
    }

    /// <summary>
    /// From 2 the count drops to 1 and from 1 to 0. At 0 it stays at 0 but still asks for a check,
    /// while -1 is left alone and asks for none.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(-1, -1, false)]
    public void An_objective_counts_down_and_asks_the_level_controller_to_check(int before, int after, bool checks)
    {
        var controller = RecordingLevelController.Create();
        var game = GameManager.Instance;
        // Has to follow the creation of the controller, since this is where the game manager picks
        // it up.
        game.InitializeGC();
        game.Objectives = before;

        game.ObjectiveComplete();

        Assert.Equal(after, game.Objectives);
        Assert.Equal(checks ? [0] : [], controller.Checks);
    }

    [Fact]
    public void A_second_loss_or_win_of_the_same_level_is_refused_with_a_warning()
    {
        var controller = RecordingLevelController.Create();
        var game = GameManager.Instance;
        game.InitializeGC();

        game.GameLoose(2);
        game.GameLoose(2);
        Assert.Equal(GameState.GameLoose, game.CurrentGameState);
        Assert.Equal([2], controller.Checks);
        Assert.Equal(["Loom: Game loose is being called multiple times !"], Messages(LogLevel.Warning));

        // A win is accepted after a loss: only a repeat of the state already in force is refused.
        game.DayComplete();
        game.DayComplete();
        Assert.Equal(GameState.GameWin, game.CurrentGameState);
        Assert.Equal(1, controller.Days);
        // The warning about the loss is still in the list, so this looks for one entry and does
        // not compare the whole list.
        Assert.Contains("Loom: Day Complete is being called multiple times !", Messages(LogLevel.Warning));
    }

    [Fact]
    public void Gameplay_reports_outside_gameplay_are_logged_and_change_nothing_else()
    {
        var game = GameManager.Instance;
        game.InitializeGC();

        game.ObjectiveComplete();
        game.TaskComplete();
        game.SwitchPlayer(1, true);

        Assert.Equal(0, game.Objectives);
        Assert.All(Messages(LogLevel.Error), e => Assert.StartsWith("Loom: No level controller", e, StringComparison.Ordinal));
        // Matches the four calls made without a controller: InitializeGC and the three reports.
        Assert.Equal(4, Messages(LogLevel.Error).Count);
    }
}
