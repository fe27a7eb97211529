using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rewards;

namespace Trakka.Game.Core;

/// <summary>
/// Turns a claimed day of the daily reward calendar into progress: coins, a vehicle, a track, or
/// everything at once, by the prize's unit text (the first name it contains decides). The save
/// record is saved after every claim. A vehicle or track index outside the saved lists is ignored.
/// </summary>
public sealed class IntegrationDailyRewards : Component
{
    public string currencyRewardName = "Coins";
    public string unlockCarRewardName = "Car";
    public string unlockTrackRewardName = "Track";
    public string megaRewardName = "Mega";

    /// <summary>The level count a mega prize unlocks on every track.</summary>
    public const int MegaLevelsUnlocked = 100;

    /// <inheritdoc/>
    protected override void OnEnable() => DailyRewards.onClaimPrize += OnClaimPrizeDailyRewards;

    /// <inheritdoc/>
    protected override void OnDisable() => DailyRewards.onClaimPrize -= OnClaimPrizeDailyRewards;

    /// <summary>Credits the prize of <paramref name="day"/>.</summary>
    public void OnClaimPrizeDailyRewards(int day)
    {
        var record = SaveData.Instance;
        var reward = DailyRewards.Instance?.GetReward(day);
        if (record == null || reward == null)
        {
            Log.Warning($"The daily prize of day {day} cannot be credited: {(record == null ? "the save record is not loaded" : "the calendar has no such day")}.");
            return;
        }
        var unit = reward.unit ?? "";
        if (unit.Contains(currencyRewardName, StringComparison.Ordinal))
        {
            record.Coins += reward.reward;
            Loom_MainMenu.Instance?.UpdateMoneyText();
        }
        else if (unit.Contains(unlockCarRewardName, StringComparison.Ordinal))
        {
            if (reward.reward >= 0 && reward.reward < record.PlayersData.Count)
                record.PlayersData[reward.reward].isUnlocked = true;
            else
                Log.Warning($"The daily prize names vehicle {reward.reward}, which the save record does not have: nothing is unlocked.");
        }
        else if (unit.Contains(unlockTrackRewardName, StringComparison.Ordinal))
        {
            if (reward.reward >= 0 && reward.reward < record.TrackDataList.Count)
                record.TrackDataList[reward.reward].isUnlocked = true;
            else
                Log.Warning($"The daily prize names track {reward.reward}, which the save record does not have: nothing is unlocked.");
        }
        else if (unit.Contains(megaRewardName, StringComparison.Ordinal))
        {
            foreach (var vehicle in record.PlayersData)
                vehicle.isUnlocked = true;
            foreach (var track in record.TrackDataList)
            {
                track.isUnlocked = true;
                track.levelsUnlocked = MegaLevelsUnlocked;
            }
        }
        Loom_SaveSystem.SaveProgress();
    }
}
