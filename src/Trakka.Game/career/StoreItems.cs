using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Career;

/// <summary>The game's two currencies.</summary>
public enum CurrencyTypes
{
    Coins = 0,
    Gems = 1,
}

/// <summary>An amount of one currency.</summary>
[Serializable]
public sealed class CurrencyData
{
    public CurrencyTypes Currency;
    public int Amount;

    public CurrencyData()
    {
    }

    public CurrencyData(CurrencyTypes currency, int amount)
    {
        Currency = currency;
        Amount = amount;
    }
}

/// <summary>An item of the coin store: what it costs and what it gives.</summary>
[Serializable]
public sealed class VirtualItem
{
    public string Name = "";
    public string Description = "";
    public Texture? Icon;
    public CurrencyData ItemToUse = new();
    public CurrencyData ItemToGive = new();
}

/// <summary>The button of one store item.</summary>
public sealed class Loom_StoreButton : Component
{
    /// <summary>The button's labels and picture.</summary>
    [Serializable]
    public sealed class ButtonUI
    {
        public Text? Name;
        public Image? Icon;
        public Text? Price;

        /// <summary>The description under the name (may be absent).</summary>
        public Text? Description;

        /// <summary>The icon of the price's currency (may be absent).</summary>
        public Image? PriceIcon;

        /// <summary>What the purchase gives, "+800" (may be absent).</summary>
        public Text? Gives;

        /// <summary>The icon of the currency it gives (may be absent).</summary>
        public Image? GivesIcon;
    }

    public ButtonUI UIReferences = new();
    public VirtualItem? virtualData;

    /// <summary>The button pressed to buy.</summary>
    public Button? button;

    /// <summary>Icons of the two currencies, shown beside the price.</summary>
    public Texture? coinIcon;
    public Texture? gemIcon;

    /// <summary>Shows <paramref name="data"/> on the button.</summary>
    public void Initialize(VirtualItem data)
    {
        virtualData = data;
        if (UIReferences.Name != null)
            UIReferences.Name.Value = data.Name;
        if (UIReferences.Icon != null)
            UIReferences.Icon.Texture = data.Icon;
        if (UIReferences.Price != null)
            UIReferences.Price.Value = CoinPurse.Text(data.ItemToUse.Amount);
        if (UIReferences.Description != null)
            UIReferences.Description.Value = data.Description;
        if (UIReferences.PriceIcon != null)
            UIReferences.PriceIcon.Texture = data.ItemToUse.Currency == CurrencyTypes.Gems ? gemIcon : coinIcon;
        if (UIReferences.Gives != null)
            UIReferences.Gives.Value = "+" + CoinPurse.Text(data.ItemToGive.Amount);
        if (UIReferences.GivesIcon != null)
            UIReferences.GivesIcon.Texture = data.ItemToGive.Currency == CurrencyTypes.Gems ? gemIcon : coinIcon;
    }
}
