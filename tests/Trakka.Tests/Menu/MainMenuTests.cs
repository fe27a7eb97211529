/*
 * Exercises the main menu's actions: starting a mode, sharing, rating, opening links, quitting,
 * resetting and visiting the store. Menu() supplies the menu, optionally configured by a callback,
 * and UseSettings must come before it where platform or stage matter. The tests call the menu's
 * methods or tap keys, step the host, and then read the results from shared places such as
 * SaveData.Instance, GameManager, Dialogs.Current, LinkOpener.Opened and the clipboard.
 */
using Trakka.Content.Boot;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Prompts;
using Trakka.Platform.Services;
using Trakka.Platform.UI;
using Trakka.Records;

namespace Trakka.Tests.Menu;

public sealed class MainMenuTests : MenuTest
{
    /// <summary>
    /// Empty scenes stand under the names the mode buttons load, so a scene change can complete
    /// without building the real garage or race.
    /// </summary>
    public MainMenuTests() => EmptyScenes(nameof(Scenes.LevelSelection), nameof(Scenes.PlayerSelection), nameof(Scenes.GamePlay), nameof(Scenes.LoadingScreen));

    [Fact]
    public void Two_quick_presses_on_a_mode_make_one_click_and_one_scene_change()
    {
        var sounds = RunObjects.CreateSoundController();
        var menu = Menu();
        var loads = new List<string>();
        SceneManager.SceneLoaded += scene => loads.Add(scene.Name);

        menu.PlayLevelsMode();
        // The frames let the click sound advance past its start. If the second press restarted it,
        // its time would fall back and the later comparison would fail.
        Host.Run(3);
        var clickTime = sounds.SFXAudioSource!.Time;
        menu.PlayLevelsMode();
        menu.PlaySurvivalMode();
        Host.Step();

        Assert.True(sounds.SFXAudioSource.Time > clickTime, "the click sound started again");
        Assert.True(Host.RunUntil(() => loads.Count > 0, 600));
        // The wait goes on for two seconds after the first load, so that a second scene change set
        // off by the extra presses would still be recorded.
        Host.RunSeconds(2f);
        Assert.Equal([nameof(Scenes.LevelSelection)], loads);
        // Survival was pressed last, but the mode must remain the one chosen by the first press.
        Assert.Equal(GameMode.LevelMode, GameManager.Instance.CurrentGameMode);
        Assert.Equal(Scenes.MainMenu, GameManager.Instance.SessionStartScene);
    }

    [Fact]
    public void With_the_loading_screen_a_mode_goes_through_it_to_its_own_scene()
    {
        // The loading screen is the active scene first, and the mode's real destination waits in
        // NextSceneToLoad.
        Menu(m => m.EnableLoadingScreen = true).PlaySandboxMode();

        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == nameof(Scenes.LoadingScreen), 600));
        Assert.Equal(Scenes.GamePlay, GameManager.Instance.NextSceneToLoad);
        Assert.Equal(GameMode.SandboxMode, GameManager.Instance.CurrentGameMode);
    }

    /// <summary>
    /// The two rules are independent: UDP alone of these platforms hides the store links, and the
    /// production stage hides the reset. Survival is switched off in every case to show that its
    /// button follows its own setting.
    /// </summary>
    [Theory]
    [InlineData(Platforms.Google, Stage.TESTING, true, true)]
    [InlineData(Platforms.UDP, Stage.TESTING, false, true)]
    [InlineData(Platforms.Amazon, Stage.PRODUCTION, true, false)]
    public void The_store_links_and_the_reset_show_as_the_platform_and_stage_allow(Platforms platform, Stage stage, bool storeLinks, bool reset)
    {
        UseSettings([], loom: s =>
        {
            s.Platform = platform;
            s.ProjectStage = stage;
        });
        var ui = Menu(m => m.EnableSurvivalMode = false).MainMenuUI;

        Assert.Equal(storeLinks, ui.RateUs!.ActiveSelf);
        Assert.Equal(storeLinks, ui.Share!.ActiveSelf);
        Assert.Equal(storeLinks, ui.MoreGames!.ActiveSelf);
        Assert.Equal(reset, ui.Reset!.ActiveSelf);
        Assert.False(ui.ExitScreen!.ActiveSelf);
        Assert.True(ui.LevelsButton!.ActiveSelf);
        Assert.False(ui.SurvivalButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(1234, "1,234")]
    public void The_coin_text_is_the_balance_as_every_screen_writes_coins(int coins, string shown)
    {
        var menu = Menu();
        SaveData.Instance!.Coins = coins;
        // Coins is assigned directly, so the text is refreshed explicitly before it is compared.
        menu.UpdateMoneyText();
        Assert.Equal(shown, menu.MainMenuUI.moneyText!.Value);
    }

    [Fact]
    public void A_done_share_puts_the_name_and_store_page_on_the_clipboard_and_is_thanked()
    {
        var menu = Menu();
        menu.ShareGame();
        Host.Step();
        Assert.True(ShareSheet.Current!.IsShowing);
        // Copy is what completes the share. The clipboard text and the thanks are checked one
        // frame later, once the menu has had the result.
        ShareSheet.Current.Copy();
        Host.Step();

        Assert.Equal(Application.ProductName + "\n Get this game now , It is awesome !\n" + LoomSettings.GetRateUsURL(), Clipboard.GetText());
        Assert.Equal("Share Successfull", Dialogs.Current!.Title!.Value);
        Assert.Equal("Thank you for sharing our game.", Dialogs.Current.Message!.Value);
    }

    [Fact]
    public void A_cancelled_share_leaves_the_clipboard_alone_and_thanks_nobody()
    {
        var menu = Menu();
        menu.ShareGame();
        Host.Step();
        // Escape closes the share sheet, which then no longer exists as Current; the same key
        // press must not also reach the menu.
        Tap(Key.Escape);

        Assert.Null(ShareSheet.Current);
        Assert.Null(Clipboard.GetText());
        Assert.False(Dialogs.IsShowing);
        // The menu did not take that Escape as a wish to quit.
        Assert.False(menu.MainMenuUI.ExitScreen!.ActiveSelf);
    }

    [Fact]
    public void Rating_asks_in_the_window_on_Google_and_a_submitted_rating_opens_the_store_page()
    {
        var menu = Menu();
        menu.RateGame();
        Host.Step();
        var prompt = ReviewPrompt.Current!;
        // Submitting with no star chosen has to leave the prompt open. Only after Choose(4) does
        // it close, store the 4 in the preferences and open the store page.
        prompt.Submit();
        Assert.True(prompt.IsShowing, "submit before a star is chosen");
        prompt.Choose(4);
        prompt.Submit();
        Host.Step();

        Assert.False(prompt.IsShowing);
        Assert.Equal(4, Preferences.GetInt(ReviewPrompt.RatingKey));
        Assert.Equal([LoomSettings.GetRateUsURL()], LinkOpener.Opened.Select(u => u.OriginalString));
    }

    [Theory]
    [InlineData(Platforms.Amazon, true)]
    [InlineData(Platforms.UDP, false)]
    public void Rating_opens_the_store_page_on_Amazon_and_does_nothing_on_UDP(Platforms platform, bool opens)
    {
        UseSettings([], loom: s => s.Platform = platform);
        var menu = Menu();
        menu.RateGame();
        Host.Step();

        // Neither platform shows the rating prompt; they differ only in whether a link is opened.
        Assert.Null(ReviewPrompt.Current);
        Assert.Equal(opens ? 1 : 0, LinkOpener.Opened.Count);
    }

    [Fact]
    public void More_games_and_the_pages_open_in_the_browser_and_other_schemes_are_refused()
    {
        var menu = Menu();
        menu.OpenMoreGames();
        menu.OpenLink("https://www.youtube.com/@wendlecrest");
        // This address must be missing from the opened links, which are compared as a whole list,
        // so anything extra would fail.
        menu.OpenLink("file:///etc/passwd");

        Assert.Equal([LoomSettings.GetMoreGamesURL(), "https://www.youtube.com/@wendlecrest"], LinkOpener.Opened.Select(u => u.OriginalString));
    }

    [Fact]
    public void Escape_opens_and_closes_the_quit_confirmation_and_quit_ends_the_game()
    {
        var menu = Menu();
        var exit = menu.MainMenuUI.ExitScreen!;

        Tap(Key.Escape);
        Assert.True(exit.ActiveSelf);
        Tap(Key.Escape);
        Assert.False(exit.ActiveSelf);
        Assert.False(Host.QuitRequested);

        menu.OpenExitScreen();
        menu.ExitGame();
        Assert.True(Host.QuitRequested);
    }

    [Fact]
    public void Reset_starts_again_from_a_fresh_record_and_shows_its_coins()
    {
        var menu = Menu();
        SaveData.Instance!.AddCoins(500);
        SaveData.Instance.PlayersData.Add(new PlayerData(true));
        menu.UpdateMoneyText();

        menu.ConfirmResetGame();
        // The reset happens only after the dialog is answered with yes. SaveData.Instance is read
        // afresh afterwards, since holding the earlier object could show the old record.
        Dialogs.Current!.Answer(true);

        Assert.Equal(0, SaveData.Instance!.Coins);
        Assert.Empty(SaveData.Instance.PlayersData);
        Assert.Equal("0", menu.MainMenuUI.moneyText!.Value);
        // Replacing the record in memory and loading again shows that the stored progress was
        // reset as well, not only the object in use.
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
        Assert.Equal(0, SaveData.Instance.Coins);
    }

    [Fact]
    public void The_store_button_without_a_store_says_so_and_with_one_opens_it()
    {
        var menu = Menu();
        menu.OpenGameStore();
        // With no store present the call must not throw; it leaves an informational message
        // instead.
        Assert.Contains(Messages(LogLevel.Info), m => m.Contains("Loom_StoreManager is not present in the scene or it is disabled: OpenGameStore()", StringComparison.Ordinal));

        var store = Trakka.Content.Scenes.StoreScreen.Ensure();
        Host.Step();
        menu.OpenGameStore();
        Assert.True(store.IsOpen);
    }

    [Fact]
    public void Escape_closes_the_store_first_and_the_balance_follows_what_the_store_changed()
    {
        var menu = Menu();
        var store = Trakka.Content.Scenes.StoreScreen.Ensure();
        Host.Step();
        menu.OpenGameStore();
        // The coins are added while the store is open and UpdateMoneyText is not called, so the 42
        // shows that the menu picks up the change by itself within a frame.
        SaveData.Instance!.AddCoins(42);
        Host.Step();
        Assert.Equal("42", menu.MainMenuUI.moneyText!.Value);

        Tap(Key.Escape);
        Assert.False(store.IsOpen);
        // One Escape closes one layer: the store goes, and the quit confirmation stays closed
        // until another press.
        Assert.False(menu.MainMenuUI.ExitScreen!.ActiveSelf);
    }
}
