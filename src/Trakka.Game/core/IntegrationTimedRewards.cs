using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rewards;

namespace Trakka.Game.Core;

/// <summary>
/// Hears the timed gift: writes the prize to the log and credits a coin prize (a unit text that
/// contains <see cref="currencyRewardName"/>) to the save record, so that the gift's "You won"
/// is true. Other prizes of the gift are only logged.
/// </summary>
public sealed class IntegrationTimedRewards : Component
{
    public string currencyRewardName = "Coins";

    /// <inheritdoc/>
    protected override void OnEnable() => TimedRewards.onClaimPrize += OnClaimPrizeTimedRewards;

    /// <inheritdoc/>
    protected override void OnDisable() => TimedRewards.onClaimPrize -= OnClaimPrizeTimedRewards;

    /// <summary>Logs (and for coins, credits) the prize at <paramref name="index"/>.</summary>
    public void OnClaimPrizeTimedRewards(int index)
    {
        if (TimedRewards.Instance?.GetReward(index) is not { } reward)
        {
            Log.Warning($"The timed reward has no prize {index}.");
            return;
        }
        Log.Info($"Timed reward claimed: {reward.unit} {reward.reward}");
        if (SaveData.Instance is { } record && (reward.unit ?? "").Contains(currencyRewardName, StringComparison.Ordinal))
        {
            record.Coins += reward.reward;
            Loom_SaveSystem.SaveProgress();
            Loom_MainMenu.Instance?.UpdateMoneyText();
        }
    }
}
