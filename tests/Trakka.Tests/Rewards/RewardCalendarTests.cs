/*
 * Tests DailyRewards and TimedRewards by moving the clock with SetClock and claiming prizes. The
 * constructor subscribes two lists to the static claim events, and Dispose removes them again.
 * DailyRewards goes by calendar date and reports a day number counted from 1, while TimedRewards
 * counts hours since the last claim and reports an index into its rewards. The tests also cover
 * the calendar's saved file and the two panels.
 */
using Trakka.Content.Menu;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rewards;
using Trakka.Tests.Menu;

namespace Trakka.Tests.Rewards;

/// <summary>The platform's daily calendar and timed gift: days in a row, waits, their file and panels.</summary>
public sealed class RewardCalendarTests : MenuTest
{
    /// <summary>
    /// 20:30 leaves three and a half hours to midnight, the wait that the tests below expect.
    /// </summary>
    static readonly DateTimeOffset monday = new(2026, 12, 21, 20, 30, 0, TimeSpan.FromHours(2));

    readonly List<int> claimedDays = [];
    readonly List<int> prizes = [];

    public RewardCalendarTests()
    {
        SetClock(monday);
        DailyRewards.onClaimPrize += claimedDays.Add;
        TimedRewards.onClaimPrize += prizes.Add;
    }

    static DailyRewards Calendar(int days = 3, bool resetWhenMissed = true)
    {
        var calendar = new GameObject("Calendar").AddComponent<DailyRewards>();
        // Day 1 is worth 100, day 2 200 and so on.
        for (var i = 0; i < days; i++)
            calendar.rewards.Add(new Reward("Coins", 100 * (i + 1)));
        calendar.resetStreakWhenMissed = resetWhenMissed;
        return calendar;
    }

    [Fact]
    public void Days_in_a_row_give_each_day_once_and_the_calendar_starts_again_after_the_last()
    {
        var calendar = Calendar();
        var claims = new List<bool>();
        // The four times are the 21st at 20:30, the 22nd at 00:06, the 23rd at 20:30 and the 24th
        // at 00:06: four dates in a row, though the gaps are far from 24 hours. The second claim
        // on each date must fail, and with three rewards the fourth date gives day 1 again.
        for (var day = 0; day < 4; day++)
        {
            // Late evening, then just after midnight: a new calendar day, not a full day later.
            SetClock(monday.AddDays(day - day % 2).AddHours(day % 2 * 3.6));
            claims.Add(calendar.ClaimPrize());
            claims.Add(calendar.ClaimPrize());
        }

        Assert.Equal([true, false, true, false, true, false, true, false], claims);
        Assert.Equal([1, 2, 3, 1], claimedDays);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void A_missed_day_starts_again_at_day_one_unless_the_calendar_keeps_the_run(bool resetWhenMissed, int dayAfterTheGap)
    {
        var calendar = Calendar(resetWhenMissed: resetWhenMissed);
        calendar.ClaimPrize();
        SetClock(monday.AddDays(1));
        calendar.ClaimPrize();
        // Claims were made on the 21st and 22nd, so the 23rd is the missed day. A kept run goes on
        // to day 3; a reset one offers day 1.
        SetClock(monday.AddDays(3));
        Assert.Equal(dayAfterTheGap, calendar.AvailableDay);
    }

    [Fact]
    public void A_clock_set_back_gives_nothing_and_the_wait_is_until_the_next_midnight()
    {
        var calendar = Calendar();
        calendar.ClaimPrize();
        Assert.Equal(TimeSpan.FromHours(3.5), calendar.TimeUntilNextReward);
        SetClock(monday.AddDays(-2));
        // Zero means there is no day to claim.
        Assert.Equal(0, calendar.AvailableDay);
        Assert.False(calendar.ClaimPrize());
        Assert.Equal([1], claimedDays);
    }

    [Fact]
    public void The_calendar_remembers_its_day_in_its_own_file_and_a_damaged_file_starts_it_anew()
    {
        Calendar().ClaimPrize();
        // Drops the state held in memory, so the next calendar has to read its day from the file.
        DailyRewards.ResetForTests();
        SetClock(monday.AddDays(1));
        Assert.Equal(2, Calendar().AvailableDay);
        Assert.True(File.Exists(Path.Combine(DataDir, "RewardCalendar.json")));

        File.WriteAllText(Path.Combine(DataDir, "RewardCalendar.json"), "[broken");
        DailyRewards.ResetForTests();
        Assert.Equal(1, Calendar().AvailableDay);
        Assert.Contains(Messages(LogLevel.Error), m => m.Contains("is damaged", StringComparison.Ordinal));
        // The unreadable text is kept beside the original name instead of being lost.
        Assert.Equal("[broken", File.ReadAllText(Path.Combine(DataDir, "RewardCalendar.json.damaged")));
    }

    [Fact]
    public void The_gift_is_ready_at_once_then_after_its_hours_and_a_clock_set_back_waits_no_longer()
    {
        var gift = new GameObject("Gift").AddComponent<TimedRewards>();
        gift.rewards = [new Reward("Coins", 50), new Reward("Coins", 80)];
        gift.hoursToWait = 4f;
        gift.Random = new Random(1);

        Assert.True(gift.ClaimPrize());
        Assert.False(gift.ClaimPrize());
        SetClock(monday.AddHours(3.9));
        Assert.False(gift.IsReady);
        SetClock(monday.AddHours(4));
        Assert.True(gift.ClaimPrize());
        SetClock(monday.AddDays(-1));
        // The last claim was at four hours past the start, so counting from it would give 32
        // hours. The wait is held to hoursToWait instead.
        Assert.Equal(TimeSpan.FromHours(4), gift.TimeLeft);
        Assert.Equal(2, prizes.Count);
        Assert.All(prizes, p => Assert.InRange(p, 0, 1));
    }

    [Fact]
    public void The_panels_claim_with_their_buttons_and_show_what_is_next()
    {
        var (daily, timed) = MenuRewards.Create();
        daily.Open();
        Host.Step();
        var panel = daily.Panel!;
        Assert.True(panel.ClaimButton.Interactable);
        panel.ClaimButton.Click();
        Host.Step();
        Assert.Equal([1], claimedDays);
        Assert.False(panel.ClaimButton.Interactable);
        Assert.Equal("Next prize in 03:30:00", panel.StatusText);
        daily.Close();
        Host.Step();
        Assert.False(daily.IsOpen);

        timed.Random = new Random(5);
        timed.Open();
        Host.Step();
        timed.Panel!.OpenButton.Click();
        Host.Step();
        // The prize is drawn at random, so the expected text is built from the index that the
        // claim reported.
        Assert.Equal("You won " + timed.GetReward(prizes.Single())!.Describe() + "!", timed.Panel.WonText);
        Assert.StartsWith("Next gift in 04:00:00", timed.Panel.StatusText, StringComparison.Ordinal);
    }

    public override void Dispose()
    {
        // The events are static and would keep calling into this finished test. A new delegate on
        // the same list and method equals the one added, so this removes it.
        DailyRewards.onClaimPrize -= claimedDays.Add;
        TimedRewards.onClaimPrize -= prizes.Add;
        base.Dispose();
    }
}
