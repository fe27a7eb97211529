using System.Globalization;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Game.Career;

/// <summary>
/// The coin store: one button per virtual item, built the first time it opens; a purchase is
/// confirmed, then pays its price and gives its item in the save record. One store lives for the
/// whole run.
/// </summary>
public sealed class Loom_StoreManager : SingletonPersistent<Loom_StoreManager>, ICoinStore
{
    public bool isInitialized;
    public List<VirtualItem> VirtualItems = [];

    /// <summary>The template of an item button (carries a <see cref="Loom_StoreButton"/>).</summary>
    public GameObject? VirtualButtonTemplate;

    /// <summary>Where the item buttons go.</summary>
    public Transform? VirtualButtonContainer;

    public GameObject? StorePanel;
    public Text? Coins;
    public Text? Gems;
    public List<Loom_StoreButton> VirtualButtons = [];
    public int tempID = -1;
    public CurrencyTypes tempCurrency;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
            return;
        Show(false);
    }

    // A store on a canvas of its own takes the pointer and keys from the screens below only while it shows.
    void Show(bool visible)
    {
        StorePanel?.SetActive(visible);
        if (GetComponent<Canvas>() is { } canvas)
            canvas.BlocksInputBelow = visible;
    }

    /// <summary>Opens the store; with <paramref name="StopTime"/> the game slows to the pause time scale.</summary>
    public void OpenStore(bool StopTime)
    {
        if (!isInitialized)
            Initialize();
        UpdateCurrency();
        Show(true);
        ButtonPressed();
        if (StopTime)
            Time.TimeScale = LoomSettings.GetPauseTimeScale();
    }

    /// <summary>Closes the store and puts the game back to its normal speed.</summary>
    public void CloseStore()
    {
        UpdateCurrency();
        Show(false);
        Time.TimeScale = LoomSettings.GetDefaultTimeScale();
        ButtonPressed();
    }

    /// <summary>True while the store panel shows.</summary>
    public bool IsOpen => StorePanel != null && StorePanel.ActiveInHierarchy;

    /// <summary>Shows both balances.</summary>
    public void UpdateCurrency()
    {
        var record = SaveData.Instance;
        if (record == null)
            return;
        if (Coins != null)
            Coins.Value = record.Coins.ToString(CultureInfo.InvariantCulture);
        if (Gems != null)
            Gems.Value = record.Gems.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Builds one button per item, once.</summary>
    public void Initialize()
    {
        if (isInitialized)
            return;
        tempID = -1;
        UpdateCurrency();
        for (var i = 0; i < VirtualItems.Count; i++)
        {
            if (VirtualButtonTemplate == null || VirtualButtonContainer == null)
                break;
            var copy = Objects.Instantiate(VirtualButtonTemplate, VirtualButtonContainer);
            copy.Name = VirtualItems[i].Name;
            copy.SetActive(true);
            if (copy.GetComponent<Loom_StoreButton>() is not { } storeButton)
                continue;
            storeButton.Initialize(VirtualItems[i]);
            VirtualButtons.Add(storeButton);
            var id = i;
            (storeButton.button ?? copy.GetComponent<Button>())?.OnClick.SetListener(() => QueuePurchaseVirtualItem(id));
        }
        isInitialized = true;
    }

    /// <summary>True when the balance of <paramref name="currency"/> covers <paramref name="amount"/>.</summary>
    public static bool CurrencyCheck(int amount, CurrencyTypes currency)
    {
        var record = SaveData.Instance;
        return record != null && currency switch
        {
            CurrencyTypes.Coins => record.Coins >= amount,
            CurrencyTypes.Gems => record.Gems >= amount,
            _ => false,
        };
    }

    /// <summary>Offers item <paramref name="id"/> for purchase, or says that the balance does not cover it.</summary>
    public void QueuePurchaseVirtualItem(int id)
    {
        if (id < 0 || id >= VirtualItems.Count)
            return;
        var item = VirtualItems[id];
        if (CurrencyCheck(item.ItemToUse.Amount, item.ItemToUse.Currency))
        {
            tempID = id;
            ShowItemPurchasePrompt(item.Name, item.ItemToUse.Amount.ToString(CultureInfo.InvariantCulture), item.ItemToUse.Currency);
        }
        else
        {
            ShowDismissPrompt("Uhh Ohh !", "You don't have enough " + item.ItemToUse.Currency + ".");
        }
    }

    /// <summary>Asks to confirm the purchase.</summary>
    public void ShowItemPurchasePrompt(string itemName, string itemPrice, CurrencyTypes currency)
    {
        tempCurrency = currency;
        Dialogs.Show("Confirm your purchase", "Do you want to buy " + itemName + " for " + itemPrice + " " + currency + "?", "Purchase", PurchaseVirtualItem, "Cancel");
    }

    /// <summary>Pays for the queued item and gives it.</summary>
    public void PurchaseVirtualItem()
    {
        if (tempID < 0 || tempID >= VirtualItems.Count || SaveData.Instance is not { } record)
            return;
        // The balance was checked when the confirmation was offered; the dialog is modal, so
        // nothing can spend it before the answer.
        var item = VirtualItems[tempID];
        if (item.ItemToUse.Currency == CurrencyTypes.Gems)
            record.RemoveGems(item.ItemToUse.Amount);
        else
            record.RemoveCoins(item.ItemToUse.Amount);
        if (item.ItemToGive.Currency == CurrencyTypes.Gems)
            record.AddGems(item.ItemToGive.Amount);
        else
            record.AddCoins(item.ItemToGive.Amount);
        KitAudio.VirtualItemPurchased();
        ShowDismissPrompt("Item Purchased", item.Name + " has been purchased and " + item.ItemToGive.Amount.ToString(CultureInfo.InvariantCulture) + " " + item.ItemToGive.Currency + " have been to your inventory.");
        UpdateCurrency();
    }

    /// <summary>An alert with one button, "Ok".</summary>
    public static void ShowDismissPrompt(string title, string message) => Dialogs.Show(title, message, "Ok");

    /// <summary>The click sound.</summary>
    public void ButtonPressed() => KitAudio.ButtonPressed();
}
