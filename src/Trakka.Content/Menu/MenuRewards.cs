using Trakka.Content.Career;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Rewards;

namespace Trakka.Content.Menu;

/// <summary>
/// The game's reward calendar and timed gift, with the listeners that credit them: seven days of
/// growing coin prizes with the Roadster on day four, and a gift of coins every four hours.
/// </summary>
public static class MenuRewards
{
    /// <summary>Hours between two free gifts.</summary>
    public const float GiftHours = 4f;

    /// <summary>The showroom vehicle the calendar gives on day four (the Roadster).</summary>
    public const int PrizeVehicleIndex = 2;

    /// <summary>The daily calendar's prizes, day 1 first.</summary>
    public static List<Reward> DailyPrizes() =>
    [
        new("Coins", 100, GarageIcons.Coin),
        new("Coins", 150, GarageIcons.Coin),
        new("Coins", 250, GarageIcons.CoinStack),
        new("Car", PrizeVehicleIndex, MenuIcons.Car, ShowroomVehicles.All[PrizeVehicleIndex].DisplayName),
        new("Coins", 400, GarageIcons.CoinStack),
        new("Coins", 600, GarageIcons.CoinStack),
        new("Coins", 1000, GarageIcons.CoinStack),
    ];

    /// <summary>What a free gift may hold.</summary>
    public static List<Reward> GiftPrizes() =>
    [
        new("Coins", 50, GarageIcons.Coin),
        new("Coins", 100, GarageIcons.Coin),
        new("Coins", 150, GarageIcons.CoinStack),
        new("Coins", 250, GarageIcons.CoinStack),
    ];

    /// <summary>Places the calendar, the gift and their listeners in the active scene.</summary>
    public static (DailyRewards Daily, TimedRewards Timed) Create()
    {
        var go = new GameObject("Reward Calendar");
        var daily = go.AddComponent<DailyRewards>();
        daily.rewards = DailyPrizes();
        var timed = go.AddComponent<TimedRewards>();
        timed.rewards = GiftPrizes();
        timed.hoursToWait = GiftHours;
        go.AddComponent<IntegrationDailyRewards>();
        go.AddComponent<IntegrationTimedRewards>();
        return (daily, timed);
    }
}
