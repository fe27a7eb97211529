/*
 * Reads the career's static tables for levels, rewards, vehicles, pictures and store offers, and
 * checks them against each other without running a race. Tracks are matched by position: index t
 * means the same track in TrackCatalog, CareerLevels, CareerRewards and CareerPictures, so a
 * change of order in one table has to be made in the others. Rewards and the showroom refer to
 * tracks and vehicles by name, and those names are looked up in the catalogues.
 */
using Trakka.Content.Career;
using Trakka.Content.Tracks;
using Trakka.Content.Vehicles;
using Trakka.Game.Career;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;

namespace Trakka.Tests.Career;

/// <summary>The career's design data, checked as a whole: what must hold for the career to be playable to its end.</summary>
public sealed class CareerContentTests
{
    /// <summary>
    /// Race types run without opponents. Their opponent count has to be zero, and they are left out
    /// of the check that the field grows.
    /// </summary>
    static bool Solo(RaceType type) => type is RaceType.TimeTrial or RaceType.Drift;

    [Fact]
    public void Every_track_has_eight_or_more_playable_levels_and_all_race_types_appear()
    {
        Assert.Equal(TrackCatalog.All.Count, CareerLevels.Tracks.Count);
        var types = new HashSet<RaceType>();
        foreach (var levels in CareerLevels.Tracks)
        {
            Assert.True(levels.Count >= 8, $"Only {levels.Count} levels.");
            foreach (var level in levels)
            {
                types.Add(level.Type);
                Assert.InRange(level.Laps, 1, 10);
                // For a solo type the range shrinks to 0 to 0; for the others it is 1 to 9.
                Assert.True(level.Reward > 0);
                // The grids have ten slots: nine opponents at most.
                Assert.InRange(level.Ai, Solo(level.Type) ? 0 : 1, Solo(level.Type) ? 0 : 9);
                // A knockout runs as many laps as it has opponents, so five opponents means five
                // laps.
                if (level.Type == RaceType.LapKnockout)
                    Assert.Equal(level.Ai, level.Laps);
            }
        }
        // The set drops repeats, so equal counts mean that each race type turned up at least once.
        Assert.Equal(Enum.GetValues<RaceType>().Length, types.Count);
    }

    [Fact]
    public void Levels_rise_in_opponents_difficulty_and_reward_within_and_across_tracks()
    {
        var previousFirstReward = 0;
        var previousHardest = AiDifficulty.Custom;
        foreach (var levels in CareerLevels.Tracks)
        {
            // The largest field so far on this track. It starts afresh on each track, and solo
            // levels leave it alone: 3, solo, 5 passes, while 5, solo, 4 fails.
            var field = 0;
            for (var i = 0; i < levels.Count; i++)
            {
                if (i > 0)
                {
                    // Rewards must rise strictly, while the difficulty may stay level from one
                    // race to the next.
                    Assert.True(levels[i].Reward > levels[i - 1].Reward, $"Level {i + 1} pays less than the one before.");
                    Assert.True(levels[i].Difficulty >= levels[i - 1].Difficulty);
                }
                if (!Solo(levels[i].Type))
                {
                    Assert.True(levels[i].Ai >= field, $"Level {i + 1} has fewer opponents than an earlier one.");
                    field = levels[i].Ai;
                }
            }
            // Compared with the previous track's first reward and not its last, so a new track may
            // start below what the old one paid at its end.
            Assert.True(levels[0].Reward > previousFirstReward);
            // Difficulty never falls within a track, so the last level is its hardest. A track may
            // open easier than the previous one ended, provided it ends at least as hard.
            Assert.True(levels[0].Difficulty >= previousHardest || levels[^1].Difficulty >= previousHardest);
            previousFirstReward = levels[0].Reward;
            previousHardest = levels[^1].Difficulty;
        }
    }

    [Fact]
    public void A_time_trial_never_stands_in_the_way_of_an_unlock()
    {
        for (var t = 0; t < CareerLevels.Tracks.Count; t++)
        {
            var levels = CareerLevels.Tracks[t];
            // The last level is left out because no further level on the track waits behind it.
            for (var i = 0; i < levels.Count - 1; i++)
                Assert.NotEqual(RaceType.TimeTrial, levels[i].Type);
            // A negative result means that no level unlocks this track, so there is nothing to
            // check.
            if (CareerRewards.TrackUnlockLevel(t) is >= 0 and var opens)
                Assert.NotEqual(RaceType.TimeTrial, levels[opens].Type);
        }
        Assert.All(CareerRewards.VehicleUnlocks, u => Assert.NotEqual(RaceType.TimeTrial, CareerLevels.Tracks[u.Track][u.Level].Type));
    }

    [Fact]
    public void Rewards_pay_less_further_down_and_unlock_only_things_that_exist()
    {
        // The grids have ten slots, so each finishing place needs a share of its own.
        Assert.True(CareerRewards.Shares.Length >= 10);
        for (var i = 1; i < CareerRewards.Shares.Length; i++)
            Assert.True(CareerRewards.Shares[i] <= CareerRewards.Shares[i - 1]);
        var trackNames = TrackCatalog.All.Select(t => t.Name).ToHashSet();
        var forSale = ShowroomVehicles.All.Where(v => v.Price > 0).Select(v => v.ResourceName).ToHashSet();
        var opened = new HashSet<string>();
        for (var t = 0; t < TrackCatalog.All.Count; t++)
        {
            for (var l = 0; l < CareerLevels.Tracks[t].Count; l++)
            {
                var rewards = CareerRewards.For(t, l);
                // Only the winner's entry, at index 0, may carry an unlock.
                Assert.All(rewards.Skip(1), r => Assert.True(r.trackUnlock.Length == 0 && r.vehicleUnlock.Length == 0));
                if (rewards[0].trackUnlock.Length > 0)
                    Assert.Contains(rewards[0].trackUnlock, trackNames);
                // An unlock must be a vehicle with a price; one that is free from the start would
                // be an empty prize.
                if (rewards[0].vehicleUnlock.Length > 0)
                    Assert.Contains(rewards[0].vehicleUnlock, forSale);
                // Gathered over all tracks first, because a track may be unlocked by a level on
                // any other one.
                opened.Add(rewards[0].trackUnlock);
            }
        }
        // Every track after the first ones a new save has can be won open.
        Assert.All(TrackCatalog.All.Skip(CareerLevels.TracksUnlockedByDefault), t => Assert.Contains(t.Name, opened));
    }

    [Fact]
    public void Showroom_vehicles_are_race_templates_cheapest_first_with_stats_in_range()
    {
        var names = ShowroomVehicles.All.Select(v => v.ResourceName).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // A showroom name missing from the vehicle catalogue could be bought but would have no
        // template to race with.
        Assert.All(names, n => Assert.Contains(n, VehicleCatalog.Names));
        // The first vehicle costs nothing, so a player without money still has a car.
        Assert.Equal(0, ShowroomVehicles.All[0].Price);
        // Vehicles added after the first release keep the saves' places: they follow, for sale.
        for (var i = 1; i < ShowroomVehicles.FirstRelease; i++)
            Assert.True(ShowroomVehicles.All[i].Price > ShowroomVehicles.All[i - 1].Price);
        Assert.All(ShowroomVehicles.All.Skip(ShowroomVehicles.FirstRelease), v => Assert.True(v.Price > 0));
        Assert.All(ShowroomVehicles.All, v =>
        {
            foreach (var stat in new[] { v.Speed, v.Acceleration, v.Handling, v.Braking })
                Assert.InRange(stat, 0.05f, 1f);
        });
    }

    [Fact]
    public void Each_level_has_its_picture_and_each_track_its_map()
    {
        for (var t = 0; t < TrackCatalog.All.Count; t++)
        {
            Assert.Equal((CareerPictures.Width, CareerPictures.Height), (CareerPictures.TrackMap(t).Width, CareerPictures.TrackMap(t).Height));
            var pictures = CareerPictures.Levels(t);
            Assert.Equal(CareerLevels.Tracks[t].Count, pictures.Count);
            // Four bytes for each pixel, so a picture of the wrong size or format fails here.
            Assert.All(pictures, p => Assert.Equal(CareerPictures.Width * CareerPictures.Height * 4, p.Pixels!.Length));
        }
    }

    [Fact]
    public void Store_items_cannot_be_traded_round_for_a_profit()
    {
        var items = GarageOffers.StoreItems();
        Assert.All(items, i => Assert.True(i.ItemToUse.Amount > 0 && i.ItemToGive.Amount > 0 && i.ItemToUse.Currency != i.ItemToGive.Currency));
        // The cheapest way in: the fewest coins paid for one gem.
        var gemPrice = items.Where(i => i.ItemToGive.Currency == CurrencyTypes.Gems).Min(i => i.ItemToUse.Amount / (float)i.ItemToGive.Amount);
        // The best way out: the most coins paid back for one gem. If 100 coins buy 10 gems, a gem
        // costs 10; if 5 gems fetch 40 coins, it returns 8, and each round trip loses 2 coins a
        // gem.
        var gemValue = items.Where(i => i.ItemToUse.Currency == CurrencyTypes.Gems).Max(i => i.ItemToGive.Amount / (float)i.ItemToUse.Amount);
        Assert.True(gemValue < gemPrice, $"Gems bought at {gemPrice} coins sell back for {gemValue}.");
    }
}
