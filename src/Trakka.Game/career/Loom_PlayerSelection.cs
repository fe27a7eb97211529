using System.Globalization;
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.UI;
using Trakka.Records;

namespace Trakka.Game.Career;

/// <summary>How a selectable vehicle is obtained.</summary>
public enum ItemPurchaseTypes
{
    None = 0,
    LevelBased = 1,
    VirtualItem = 2,
}

/// <summary>One selectable vehicle of the kit's selection screen.</summary>
[Serializable]
public sealed class PlayerAttributes
{
    public string PlayerName = "";
    public GameObject? PlayerObject;

    /// <summary>Shown while the vehicle is locked.</summary>
    public string PlayerInfo = "";

    /// <summary>Values 0..100, one per attribute bar.</summary>
    public List<int> Attributes = [];

    public ItemPurchaseTypes PurchaseType;
    public int VirtualItemPrice;
    public int LevelRequired;

    public string GetPlayerName() => PlayerName;

    public bool LevelBasedUnlock() => PurchaseType == ItemPurchaseTypes.LevelBased;

    public bool VirtualItemBasedUnlock() => PurchaseType == ItemPurchaseTypes.VirtualItem;
}

/// <summary>The selection screen's elements.</summary>
[Serializable]
public sealed class Selection_UI
{
    public Text? PlayerName;
    public Text? PlayerInfoText;
    public GameObject? PlayerInfoObject;
    public Text? CoinsAmount;
    public Button? PurchaseButton_Virtual;
    public Text? PurchaseAmount_Virtual;
    public List<Image> AtrributeFillBars = [];
    public Button? PlayLevel;
    public Button? NextPlayer;
    public Button? PreviousPlayer;
}

/// <summary>
/// The kit's vehicle selection: pages through the selectable vehicles with their name, attribute
/// bars and, while locked, their description and price; buys a locked one with coins and goes on
/// with the chosen one (<see cref="GameManager.CurrentPlayer"/>).
/// </summary>
public sealed class Loom_PlayerSelection : Component
{
    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.GamePlay;
    public bool EnableLoadingScreen = true;
    public bool EnablePlayerInfo = true;
    public List<PlayerAttributes> Players = [];
    public Selection_UI SelectionUI = new();
    public int currentPlayer;
    public bool StartLoadNextScene;
    public Scenes CurrentScene = Scenes.PlayerSelection;

    /// <inheritdoc/>
    protected override void Awake()
    {
        GameManager.Instance.StartScreen(InitializeController);
        AdsManager.ShowAds(PlacementNames.PlayerSelection);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => GameManager.Instance.OnGameInitialized.Remove(InitializeController);

    /// <inheritdoc/>
    protected override void Start()
    {
        KitAudio.MenuMusic();
        AdsManager.SceneLoadEvent(CurrentScene);
    }

    /// <summary>The game is ready: set the screen up.</summary>
    public void InitializeController()
    {
        GameManager.Instance.OnGameInitialized.Remove(InitializeController);
        CurrentScene = Scenes.PlayerSelection;
        UpdateCoinsAmount();
        InitializePlayers();
        GetPlayerInfo();
    }

    public void InitializeScene() => UpdateCoinsAmount();

    /// <summary>Shows the coin balance.</summary>
    public void UpdateCoinsAmount()
    {
        if (SelectionUI.CoinsAmount != null)
            SelectionUI.CoinsAmount.Value = Record.Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Gives every vehicle an ownership entry in the save: a new save owns the first one.</summary>
    public void InitializePlayers()
    {
        LoomSettings.SetTotalPlayers(Players.Count);
        var owned = Record.PlayersData;
        var fresh = owned.Count == 0;
        while (owned.Count < Players.Count)
            owned.Add(new PlayerData(fresh && owned.Count == 0));
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>True when the vehicle on show may be played.</summary>
    public bool IsPlayerUnlocked()
    {
        if (currentPlayer < 0 || currentPlayer >= Players.Count)
            return false;
        var player = Players[currentPlayer];
        return player.PurchaseType switch
        {
            ItemPurchaseTypes.VirtualItem => currentPlayer < Record.PlayersData.Count && Record.PlayersData[currentPlayer].isUnlocked,
            ItemPurchaseTypes.LevelBased => Record.Level >= player.LevelRequired,
            _ => true,
        };
    }

    /// <summary>Shows the vehicle on show: its model, name, bars, and what unlocks it.</summary>
    public void GetPlayerInfo()
    {
        var ui = SelectionUI;
        if (EnablePlayerInfo)
            ui.PlayerInfoObject?.SetActive(true);
        for (var i = 0; i < Players.Count; i++)
        {
            var shown = i == currentPlayer;
            Players[i].PlayerObject?.SetActive(shown);
            if (shown && ui.PlayerName != null)
                ui.PlayerName.Value = Players[i].PlayerName;
        }
        if (currentPlayer < 0 || currentPlayer >= Players.Count)
            return;
        var player = Players[currentPlayer];
        if (ui.AtrributeFillBars.Count == player.Attributes.Count)
        {
            for (var i = 0; i < player.Attributes.Count; i++)
                ui.AtrributeFillBars[i].FillAmount = player.Attributes[i] / 100f;
        }
        else
        {
            Log.Error("Quanitity of UI attribute fillbars and Player # " + (currentPlayer + 1) + " atrributes do not match !");
        }
        ui.PurchaseButton_Virtual?.GameObject.SetActive(false);
        var unlocked = true;
        if (LoomSettings.GetLockPlayers())
        {
            unlocked = IsPlayerUnlocked();
            if (unlocked)
            {
                ui.PlayerInfoObject?.SetActive(false);
            }
            else
            {
                ui.PlayerInfoObject?.SetActive(true);
                if (ui.PlayerInfoText != null)
                    ui.PlayerInfoText.Value = player.PlayerInfo;
                if (player.VirtualItemBasedUnlock() && ui.PurchaseButton_Virtual != null)
                {
                    ui.PurchaseButton_Virtual.OnClick.SetListener(PurchasePlayerVirtual);
                    ui.PurchaseButton_Virtual.GameObject.SetActive(true);
                    if (ui.PurchaseAmount_Virtual != null)
                        ui.PurchaseAmount_Virtual.Value = player.VirtualItemPrice.ToString(CultureInfo.InvariantCulture);
                }
            }
            if (ui.PlayLevel != null)
                ui.PlayLevel.Interactable = unlocked;
        }
        else if (ui.PlayLevel != null)
        {
            ui.PlayLevel.Interactable = true;
        }
        SetSelectionButtonsState();
    }

    /// <summary>Previous and Next react only where there is a vehicle to go to.</summary>
    public void SetSelectionButtonsState()
    {
        if (SelectionUI.PreviousPlayer != null)
            SelectionUI.PreviousPlayer.Interactable = currentPlayer > 0;
        if (SelectionUI.NextPlayer != null)
            SelectionUI.NextPlayer.Interactable = currentPlayer < Players.Count - 1;
    }

    public void SelectNext()
    {
        ButtonPressed();
        if (currentPlayer >= Players.Count - 1)
            return;
        currentPlayer++;
        GetPlayerInfo();
    }

    public void SelectPrevious()
    {
        ButtonPressed();
        if (currentPlayer <= 0)
            return;
        currentPlayer--;
        GetPlayerInfo();
    }

    /// <summary>Buys the vehicle on show with coins, or says how many it takes.</summary>
    public void PurchasePlayerVirtual()
    {
        if (currentPlayer < 0 || currentPlayer >= Players.Count)
            return;
        var player = Players[currentPlayer];
        var record = Record;
        if (record.Coins < player.VirtualItemPrice)
        {
            Dialogs.Show("Purchase Failed", "You need " + player.VirtualItemPrice.ToString(CultureInfo.InvariantCulture) + " coins to buy this item.", "Ok");
        }
        else
        {
            record.Coins -= player.VirtualItemPrice;
            if (currentPlayer < record.PlayersData.Count)
                record.PlayersData[currentPlayer].isUnlocked = true;
            KitAudio.VirtualItemPurchased();
            Dialogs.Show("Player Unlocked", "You have unlocked " + player.PlayerName + ".", "Ok");
        }
        Loom_SaveSystem.SaveProgress();
        UpdateCoinsAmount();
        GetPlayerInfo();
    }

    /// <summary>Goes on with the vehicle on show; later presses are ignored.</summary>
    public void NextButton()
    {
        if (StartLoadNextScene)
            return;
        ButtonPressed();
        StartLoadNextScene = true;
        var manager = GameManager.Instance;
        manager.CurrentPlayer = currentPlayer + 1;
        manager.SessionStartScene = CurrentScene;
        KitNavigation.Go(NextScene, EnableLoadingScreen);
    }

    /// <summary>Back to <see cref="PreviousScene"/> in level mode, to the main menu otherwise.</summary>
    public void BackButton()
    {
        if (StartLoadNextScene)
            return;
        ButtonPressed();
        StartLoadNextScene = true;
        KitNavigation.Load(GameManager.Instance.CurrentGameMode == GameMode.LevelMode ? PreviousScene.ToString() : nameof(Scenes.MainMenu));
    }

    /// <summary>The click sound, when the audio controller exists.</summary>
    public void ButtonPressed() => KitAudio.ButtonPressed();

    static SaveData Record => SaveData.Instance ?? throw new InvalidOperationException("The save record is not loaded yet.");
}
