/*
 * Checks the kit's level grid and vehicle selection on small hand-built object trees instead of
 * the game's scenes. Grid and Selection each build their tree switched off, fill in the references
 * and activate it last, so the component sets itself up from complete data. Settings and the save
 * record must therefore be prepared before either helper is called. The tests then press buttons
 * or call the component, and read the result from the widgets, from GameManager or, through
 * Reloaded, from the save file.
 */
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.UI;

namespace Trakka.Tests.Career;

/// <summary>The kit's level grid and vehicle selection.</summary>
public sealed class KitSelectionTests : CareerTest
{
    /// <summary>
    /// One instance shared by the whole process, so a value changed here would leak into other
    /// tests unless Dispose puts it back.
    /// </summary>
    readonly LoomSettings settings = LoomSettings.Instance;
    /// <summary>
    /// The lock settings as they stood before the test, taken in the constructor and written back
    /// in Dispose.
    /// </summary>
    readonly (bool lockLevels, int playable, bool lockPlayers) designed;

    readonly bool logs;

    public KitSelectionTests()
    {
        designed = (settings.LockLevels, settings.PlayableLevels, settings.LockPlayers);
        logs = settings.EnableLogs;
        // The kit's warnings are written only while its logs are on.
        settings.EnableLogs = true;
    }

    public override void Dispose()
    {
        (settings.LockLevels, settings.PlayableLevels, settings.LockPlayers) = designed;
        // Restored from its own field, since the constructor itself turns the logs on for every
        // test in this class.
        settings.EnableLogs = logs;
        base.Dispose();
    }

    /// <summary>
    /// The design callback runs while the grid is still inactive, the last chance to set options
    /// such as LevelInfo or NextScene before the grid sets itself up.
    /// </summary>
    Loom_LevelSelection Grid(int buttons, Action<Loom_LevelSelection>? design = null)
    {
        var go = new GameObject("Levels");
        // Activating the object at the end is what starts the set-up; on an active object the
        // component would wake before LevelsPanel and HighlightState were assigned.
        go.SetActive(false);
        var grid = go.AddComponent<Loom_LevelSelection>();
        var panel = new GameObject("Panel", go.Transform);
        for (var i = 0; i < buttons; i++)
        {
            var button = new GameObject("Button", panel.Transform);
            button.AddComponent<RectTransform>();
            button.AddComponent<Button>();
            new GameObject("Label", button.Transform).AddComponent<Text>();
        }
        grid.LevelsPanel = panel;
        grid.HighlightState = new GameObject("Highlight", go.Transform).AddComponent<RectTransform>();
        design?.Invoke(grid);
        go.SetActive(true);
        return grid;
    }

    /// <summary>
    /// A locked level's label is switched off, and a search that left out inactive objects would
    /// return null for it. ActiveSelf reads the label's own switch, whatever its parents are set
    /// to.
    /// </summary>
    static bool LabelShown(Button button) => button.GetComponentInChildren<Text>(includeInactive: true)!.GameObject.ActiveSelf;

    [Fact]
    public void Levels_beyond_the_one_reached_are_locked_and_the_reached_one_is_chosen()
    {
        // Ten levels are playable but only three reached, so buttons 1 to 3 open and 4 to 12 stay
        // locked: the lower limit decides.
        settings.PlayableLevels = 10;
        Record.Level = 3;
        var grid = Grid(12);

        Assert.Equal(["1", "2", "3"], grid.LevelButtons.Take(3).Select(b => b.GetComponentInChildren<Text>()!.Value));
        for (var i = 0; i < 12; i++)
        {
            Assert.Equal(i < 3, grid.LevelButtons[i].Interactable);
            Assert.Equal(i < 3, LabelShown(grid.LevelButtons[i]));
        }
        Assert.Equal(3, GameManager.Instance.CurrentLevel);
        // The highlight marks a level by becoming a child of its button. Levels count from 1 and
        // the list from 0, so level 3 is button 2.
        Assert.Same(grid.LevelButtons[2].Transform, grid.HighlightState!.Transform.Parent);

        grid.LevelButtons[0].OnClick.Invoke();
        Assert.Equal(1, GameManager.Instance.CurrentLevel);
        Assert.Same(grid.LevelButtons[0].Transform, grid.HighlightState.Transform.Parent);
    }

    /// <summary>
    /// With locking on, 15 reached is cut to the 10 playable levels and level 10 is preselected.
    /// With locking off, progress is not used and level 1 is preselected. Both cases leave 10 of
    /// the 12 buttons usable.
    /// </summary>
    [Theory]
    [InlineData(true, 15, 10)]
    [InlineData(false, 15, 1)]
    public void The_preselected_level_is_the_one_reached_but_no_further_than_the_playable_ones(bool lockLevels, int reached, int expected)
    {
        settings.PlayableLevels = 10;
        settings.LockLevels = lockLevels;
        Record.Level = reached;
        var grid = Grid(12);
        Assert.Equal(expected, GameManager.Instance.CurrentLevel);
        Assert.Equal(10, grid.LevelButtons.Count(b => b.Interactable));
    }

    [Fact]
    public void Too_few_level_texts_warn_at_every_choice_and_leave_the_text()
    {
        settings.PlayableLevels = 4;
        var text = new GameObject("Info").AddComponent<Text>();
        text.Value = "unchanged";
        var grid = Grid(4, g =>
        {
            // Two texts for four levels: the mismatch makes the grid warn and leave InfoText
            // alone, even for level 2, which has a text of its own.
            g.EnableLevelInfo = true;
            g.LevelInfo = ["one", "two"];
            g.InfoText = text;
        });
        // Counted after the grid is up, because its set-up already chooses a level and may have
        // warned. The next choice must add exactly one.
        var warnings = Messages(LogLevel.Info).Count(m => m.Contains("LevelInfo text string must be equal to the number of levels defined."));
        grid.SelectLevel(2);
        Assert.Equal(warnings + 1, Messages(LogLevel.Info).Count(m => m.Contains("LevelInfo text string must be equal to the number of levels defined.")));
        Assert.Equal("unchanged", text.Value);
    }

    [Fact]
    public void The_first_press_of_next_leaves_through_the_loading_screen_and_later_presses_do_nothing()
    {
        var grid = Grid(3, g => g.NextScene = Scenes.GamePlay);
        // The first press fixes the target; neither the second press nor the back button may
        // replace it. The fade leads to the loading screen, while the real destination waits in
        // NextSceneToLoad. A single entry in OnSceneLoaded shows that the later presses started no
        // further change.
        grid.NextButton();
        grid.NextButton();
        grid.BackButton();
        Assert.Equal((Scenes.GamePlay, Scenes.LevelSelection), (GameManager.Instance.NextSceneToLoad, GameManager.Instance.SessionStartScene));
        Assert.Equal("LoadingScreen", FadeSystem.Instance!.SceneName);
        Assert.Single(FadeSystem.Instance.OnSceneLoaded);
    }

    // ---- vehicle selection ----------------------------------------------------------------------

    Loom_PlayerSelection Selection(params (ItemPurchaseTypes type, int price)[] vehicles)
    {
        var go = new GameObject("Selection");
        go.SetActive(false);
        var selection = go.AddComponent<Loom_PlayerSelection>();
        GameObject Part(string name) => new(name, go.Transform);
        // The attributes are percentages: 50 and 80 fill the two bars to 0.5 and 0.8.
        selection.Players = [.. vehicles.Select((v, i) => new PlayerAttributes
        {
            PlayerName = "Vehicle " + (i + 1),
            PlayerObject = Part("Model " + i),
            PlayerInfo = "Info " + i,
            Attributes = [50, 80],
            PurchaseType = v.type,
            VirtualItemPrice = v.price,
        })];
        selection.SelectionUI = new Selection_UI
        {
            PlayerName = Part("Name").AddComponent<Text>(),
            PlayerInfoText = Part("Info Text").AddComponent<Text>(),
            PlayerInfoObject = Part("Info"),
            CoinsAmount = Part("Coins").AddComponent<Text>(),
            PurchaseButton_Virtual = Part("Buy").AddComponent<Button>(),
            PurchaseAmount_Virtual = Part("Price").AddComponent<Text>(),
            AtrributeFillBars = [Part("Bar 1").AddComponent<Image>(), Part("Bar 2").AddComponent<Image>()],
            PlayLevel = Part("Play").AddComponent<Button>(),
            NextPlayer = Part("Next").AddComponent<Button>(),
            PreviousPlayer = Part("Previous").AddComponent<Button>(),
        };
        go.SetActive(true);
        return selection;
    }

    [Fact]
    public void A_first_visit_owns_the_first_vehicle_and_pages_from_it()
    {
        var selection = Selection((ItemPurchaseTypes.VirtualItem, 0), (ItemPurchaseTypes.VirtualItem, 500), (ItemPurchaseTypes.VirtualItem, 900));
        var ui = selection.SelectionUI;
        // Read back from the file, so the first visit must have saved its new entries. The first
        // vehicle is owned although it is of the purchasable type, here at price 0.
        Assert.Equal([true, false, false], Reloaded().PlayersData.Select(p => p.isUnlocked));
        Assert.Equal(3, LoomSettings.GetTotalPlayers());
        Assert.Equal(("Vehicle 1", true, false), (ui.PlayerName!.Value, selection.Players[0].PlayerObject!.ActiveSelf, selection.Players[1].PlayerObject!.ActiveSelf));
        Assert.Equal((false, true), (ui.PreviousPlayer!.Interactable, ui.NextPlayer!.Interactable));
        Assert.Equal((0.5f, 0.8f), (ui.AtrributeFillBars[0].FillAmount, ui.AtrributeFillBars[1].FillAmount));

        selection.SelectNext();
        Assert.Equal(("Vehicle 2", "500", true), (ui.PlayerName.Value, ui.PurchaseAmount_Virtual!.Value, ui.PurchaseButton_Virtual!.GameObject.ActiveSelf));
        // A vehicle not yet owned can be looked at and bought, but not played.
        Assert.False(ui.PlayLevel!.Interactable);
        Assert.Equal("Info 1", ui.PlayerInfoText!.Value);
    }

    [Fact]
    public void A_single_vehicle_leaves_nowhere_to_page_to()
    {
        // The only vehicle is both first and last, so both paging buttons are off, yet it can
        // still be played.
        var selection = Selection((ItemPurchaseTypes.None, 0));
        Assert.False(selection.SelectionUI.PreviousPlayer!.Interactable);
        Assert.False(selection.SelectionUI.NextPlayer!.Interactable);
        Assert.True(selection.SelectionUI.PlayLevel!.Interactable);
    }

    [Fact]
    public void Buying_with_499_coins_fails_and_with_800_unlocks_for_good()
    {
        // One coin below the price of 500, the closest amount that must still be refused.
        Record.Coins = 499;
        var selection = Selection((ItemPurchaseTypes.None, 0), (ItemPurchaseTypes.VirtualItem, 500));
        selection.SelectNext();
        // With the file gone, finding it again after the refused purchase proves that the attempt
        // saved the record, with coins and lock unchanged.
        File.Delete(Loom_SaveSystem.GetSavePath());

        selection.SelectionUI.PurchaseButton_Virtual!.OnClick.Invoke();
        Host.Step();
        Assert.Equal(("Purchase Failed", "You need 500 coins to buy this item."), (Dialogs.Current!.Title!.Value, Dialogs.Current.Message!.Value));
        Assert.True(File.Exists(Loom_SaveSystem.GetSavePath()));
        Assert.Equal((499, false), (Reloaded().Coins, Reloaded().PlayersData[1].isUnlocked));
        // The refusal has to be closed first, so that the dialog read next is the one from the
        // second purchase.
        Dialogs.CloseAll();

        // 800 less the price of 500 leaves 300, which must show on screen and also stand in the
        // file.
        Record.Coins = 800;
        selection.PurchasePlayerVirtual();
        Host.Step();
        Assert.Equal("Player Unlocked", Dialogs.Current!.Title!.Value);
        Assert.Equal("You have unlocked Vehicle 2.", Dialogs.Current.Message!.Value);
        Assert.Equal(("300", true), (selection.SelectionUI.CoinsAmount!.Value, selection.SelectionUI.PlayLevel!.Interactable));
        Assert.False(selection.SelectionUI.PurchaseButton_Virtual.GameObject.ActiveSelf);
        var stored = Reloaded();
        Assert.Equal((300, true), (stored.Coins, stored.PlayersData[1].isUnlocked));
    }

    [Fact]
    public void With_locking_off_every_vehicle_plays_and_none_is_sold()
    {
        // Set before the selection is built, which reads it. The three vehicles cover the free,
        // the sold and the level-based type, and all must be playable without a buy button.
        settings.LockPlayers = false;
        var selection = Selection((ItemPurchaseTypes.None, 0), (ItemPurchaseTypes.VirtualItem, 500), (ItemPurchaseTypes.LevelBased, 0));
        for (var i = 0; i < 3; i++)
        {
            Assert.True(selection.SelectionUI.PlayLevel!.Interactable);
            Assert.False(selection.SelectionUI.PurchaseButton_Virtual!.GameObject.ActiveSelf);
            selection.SelectNext();
        }
    }

    [Fact]
    public void Going_on_hands_the_vehicle_over_once()
    {
        var selection = Selection((ItemPurchaseTypes.None, 0), (ItemPurchaseTypes.None, 0));
        // Moves to the second vehicle, handed over as player 2 because CurrentPlayer counts from
        // 1. The second press of NextButton must not queue another scene change.
        selection.SelectNext();
        selection.NextButton();
        selection.NextButton();
        Assert.Equal((2, Scenes.PlayerSelection, Scenes.GamePlay), (GameManager.Instance.CurrentPlayer, GameManager.Instance.SessionStartScene, GameManager.Instance.NextSceneToLoad));
        Assert.Single(FadeSystem.Instance!.OnSceneLoaded);
    }
}
