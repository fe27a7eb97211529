/*
 * Runs the in-game store from opening to purchase on a store built by Store from items made by
 * Item. OpenStore builds the item buttons, a click or QueuePurchaseVirtualItem starts a purchase,
 * and the outcome appears in a dialog one frame later. Balances live in the save record, so a test
 * sets them before opening the store.
 */
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Tests.Career;

public sealed class StoreTests : CareerTest
{
    /// <summary>
    /// The store is a persistent singleton, and a leftover instance would make the next store
    /// remove itself, so it is cleared before and after each test.
    /// </summary>
    public StoreTests() => SingletonPersistent<Loom_StoreManager>.ResetForTests();

    public override void Dispose()
    {
        SingletonPersistent<Loom_StoreManager>.ResetForTests();
        base.Dispose();
    }

    Loom_StoreManager Store(params VirtualItem[] items)
    {
        var go = new GameObject("Store");
        go.SetActive(false);
        var store = go.AddComponent<Loom_StoreManager>();
        store.StorePanel = new GameObject("Panel", go.Transform);
        store.Coins = new GameObject("Coins", go.Transform).AddComponent<Text>();
        store.Gems = new GameObject("Gems", go.Transform).AddComponent<Text>();
        store.VirtualButtonContainer = new GameObject("Buttons", go.Transform).Transform;
        // A template that the store copies for each item; it needs the button to click and the
        // price text to fill in.
        var template = GameObject.CreateTemplate("Item");
        template.AddComponent<Button>();
        template.AddComponent<Loom_StoreButton>().UIReferences.Price = new GameObject("Price", template.Transform).AddComponent<Text>();
        store.VirtualButtonTemplate = template;
        store.VirtualItems = [.. items];
        go.SetActive(true);
        Host.Step();
        return store;
    }

    static VirtualItem Item(string name, CurrencyTypes price, int priceAmount, CurrencyTypes gives, int givesAmount) => new()
    {
        Name = name,
        ItemToUse = new CurrencyData(price, priceAmount),
        ItemToGive = new CurrencyData(gives, givesAmount),
    };

    [Fact]
    public void Too_few_gems_bring_the_refusal_and_change_nothing()
    {
        Record.Gems = 99;
        // The price is 100 gems against a balance of 99, one short.
        var store = Store(Item("Coin Chest", CurrencyTypes.Gems, 100, CurrencyTypes.Coins, 5000));
        store.OpenStore(false);
        store.VirtualButtons[0].GetComponent<Button>()!.OnClick.Invoke();
        Host.Step();

        var dialog = Dialogs.Current!;
        Assert.Equal(("Uhh Ohh !", "You don't have enough Gems."), (dialog.Title!.Value, dialog.Message!.Value));
        // A refusal has nothing to confirm, so the dialog comes without a cancel button.
        Assert.Null(dialog.CancelButton);
        Assert.Equal((99, 0, -1), (Record.Gems, Record.Coins, store.tempID));
    }

    [Fact]
    public void A_confirmed_purchase_moves_both_currencies_and_shows_the_new_balances()
    {
        Record.Coins = 60;
        var store = Store(Item("Gem Pack", CurrencyTypes.Coins, 50, CurrencyTypes.Gems, 5));
        store.OpenStore(false);
        Assert.Equal(("60", "0"), (store.Coins!.Value, store.Gems!.Value));

        store.QueuePurchaseVirtualItem(0);
        Host.Step();
        Assert.Equal(("Confirm your purchase", "Do you want to buy Gem Pack for 50 Coins?"), (Dialogs.Current!.Title!.Value, Dialogs.Current.Message!.Value));
        // Queueing just asks; the currencies move after this answer. 60 coins less 50 leave 10,
        // and 0 gems plus 5 make 5.
        Dialogs.Current.Answer(true);
        Host.Step();

        Assert.Equal("Item Purchased", Dialogs.Current!.Title!.Value);
        Assert.Equal("Gem Pack has been purchased and 5 Gems have been to your inventory.", Dialogs.Current.Message!.Value);
        Assert.Equal(("10", "5"), (store.Coins.Value, store.Gems.Value));
        var stored = Reloaded();
        Assert.Equal((10, 5), (stored.Coins, stored.Gems));
    }

    [Fact]
    public void Opening_twice_builds_the_item_buttons_once_and_the_pause_speed_is_undone_on_close()
    {
        var store = Store(Item("A", CurrencyTypes.Coins, 1, CurrencyTypes.Gems, 1), Item("B", CurrencyTypes.Gems, 1, CurrencyTypes.Coins, 1));
        store.OpenStore(true);
        Assert.Equal(LoomSettings.GetPauseTimeScale(), Time.TimeScale);
        store.CloseStore();
        store.OpenStore(false);
        Assert.Equal(2, store.VirtualButtons.Count);
        // Counting the container's children as well would reveal copies left behind by a rebuilt
        // list.
        Assert.Equal(2, store.VirtualButtonContainer!.ChildCount);
        // The second opening passes false and leaves the time scale alone, so 1 here means that
        // closing undid the pause speed of the first.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("1", store.VirtualButtons[1].UIReferences.Price!.Value);
    }

    [Fact]
    public void A_second_store_removes_itself()
    {
        var first = Store();
        // Store runs a frame of its own after activation; the duplicate is gone by the step below,
        // while Instance still names the first.
        var second = Store();
        Host.Step();
        Assert.Same(first, Loom_StoreManager.Instance);
        Assert.True(second.IsDestroyed);
    }
}
