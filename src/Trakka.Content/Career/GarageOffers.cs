using Trakka.Game.Career;
using Trakka.Game.Garage;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Career;

/// <summary>The garage's paint and rim offers and the coin store's items.</summary>
public static class GarageOffers
{
    /// <summary>Paint offers: name, colour, price in coins.</summary>
    public static readonly (string Name, string Hex, int Price)[] Paints =
    [
        ("Racing Red", "#D7263D", 300), ("Midnight Blue", "#1B3A8C", 300), ("Lime Rush", "#7BD13B", 400), ("Pearl White", "#EEF1F4", 450),
        ("Carbon Black", "#1A1C20", 450), ("Sunburst", "#FF8C1A", 500), ("Violet Storm", "#6C3FC2", 550), ("Teal Wave", "#11A3A3", 550),
    ];

    /// <summary>Rim offers: name, colour, price in coins.</summary>
    public static readonly (string Name, string Hex, int Price)[] Rims =
    [
        ("Silver", "#C8CDD4", 150), ("Gunmetal", "#4A4F57", 200), ("Gold", "#D4A528", 400), ("Black Chrome", "#202228", 300), ("Bronze", "#A0673A", 250),
    ];

    /// <summary>The paint offers for the showroom's vehicles.</summary>
    public static VisualUpgrade[] PaintOffers() => Offers(Paints, "Paint");

    /// <summary>The rim offers for the showroom's vehicles.</summary>
    public static VisualUpgrade[] RimOffers() => Offers(Rims, "Rims");

    static VisualUpgrade[] Offers((string Name, string Hex, int Price)[] designs, string part) =>
    [
        .. designs.Select((d, i) =>
        {
            // One texture per offer serves every vehicle: the paint is a plain colour.
            var texture = GarageIcons.Solid(Color.FromHex(d.Hex), part + " " + d.Name);
            return new VisualUpgrade
            {
                name = d.Name,
                ID = i,
                price = d.Price,
                visualUpgrade = [.. ShowroomVehicles.All.Select(v => new BodyColorAndRims { vehicle_name = v.ResourceName, texture = texture })],
            };
        }),
    ];

    /// <summary>The gems a new save is given: a Coin Bag's worth, or two Coin Pouches.</summary>
    public const int StarterGems = 10;

    /// <summary>The coin store's items: gems bought with coins, and coins bought with gems.</summary>
    public static List<VirtualItem> StoreItems() =>
    [
        Item("Gem Pack", "Ten gems for your coins.", CurrencyTypes.Coins, 2_000, CurrencyTypes.Gems, 10),
        Item("Coin Pouch", "A pouch of coins for a handful of gems.", CurrencyTypes.Gems, 5, CurrencyTypes.Coins, 800),
        Item("Coin Bag", "A bag of coins, better value.", CurrencyTypes.Gems, 10, CurrencyTypes.Coins, 1_800),
        Item("Coin Chest", "A chest of coins: the best value.", CurrencyTypes.Gems, 25, CurrencyTypes.Coins, 4_750),
    ];

    static VirtualItem Item(string name, string description, CurrencyTypes price, int priceAmount, CurrencyTypes gives, int givesAmount) => new()
    {
        Name = name,
        Description = description,
        Icon = gives == CurrencyTypes.Gems ? GarageIcons.Gem : GarageIcons.CoinStack,
        ItemToUse = new CurrencyData(price, priceAmount),
        ItemToGive = new CurrencyData(gives, givesAmount),
    };
}
