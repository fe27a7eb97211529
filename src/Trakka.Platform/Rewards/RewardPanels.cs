/*
 * Draws the modal panels of the two reward features and formats the times they show. Each panel's
 * static Build makes a modal card, attaches the panel component to it, stores the parts that
 * change later, subscribes to the reward source's Changed event and then calls Refresh for the
 * first paint. The panels keep no progress themselves: a button calls ClaimPrize on the source,
 * and Changed leads back to Refresh. Update also polls the source once a second, so the countdown
 * runs and a prize that opens while the panel is up is noticed. OnDestroy ends the subscription.
 */
using System.Globalization;
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Platform.Rewards;

/// <summary>
/// The daily calendar's panel: a card per day (claimed days ticked, today's lit and pulsing), a
/// countdown to the next prize, "Close" and "Claim". Escape closes it.
/// </summary>
public sealed class DailyRewardsPanel : UIComponent
{
    /// <summary>Label of the claiming button.</summary>
    public const string ClaimLabel = "CLAIM";

    /// <summary>Label of the closing button.</summary>
    public const string CloseLabel = "CLOSE";

    const float DayWidth = 128f;
    const float DayHeight = 176f;
    const float Gap = 12f;
    /// <summary>
    /// Upper limit of cards per row; a calendar with fewer prizes uses as many columns as it has
    /// prizes.
    /// </summary>
    const int Columns = 7;

    /// <summary>
    /// Build assigns these fields after AddComponent has created the component, so they are null
    /// until then; IsOpen and OnDestroy check for that.
    /// </summary>
    [NonSerialized] DailyRewards calendar = null!;
    [NonSerialized] ModalCard card = null!;
    /// <summary>
    /// Index i holds the card of day i + 1. Build fills the list once, and Refresh only restyles
    /// the cards in it.
    /// </summary>
    [NonSerialized] readonly List<DayCard> days = [];
    [NonSerialized] Button claim = null!;
    [NonSerialized] Text status = null!;
    [NonSerialized] Action refresh = null!;
    /// <summary>
    /// Unscaled time of the next poll; it starts at 0, so the first Update polls at once.
    /// </summary>
    [NonSerialized] float nextTick;

    /// <summary>
    /// The parts of a day's card that Refresh restyles; icon, value and unit are set once in Day
    /// and then left alone.
    /// </summary>
    sealed record DayCard(Image Background, Image Tick, Text Label, ControlGroup Group);

    /// <summary>True while the panel is on screen.</summary>
    public bool IsOpen => card != null && !card.IsClosed;

    /// <summary>The claiming button.</summary>
    public Button ClaimButton => claim;

    /// <summary>The countdown or hint under the days.</summary>
    public string StatusText => status.Value;

    internal static DailyRewardsPanel Build(DailyRewards calendar)
    {
        // At least 1, so an empty calendar still gets the space of one card instead of a negative
        // grid width.
        var count = Math.Max(1, calendar.rewards.Count);
        var columns = Math.Min(Columns, count);
        // Division rounded up: 7 prizes give 13 / 7 = 1 row, 8 give 14 / 7 = 2.
        var rows = (count + Columns - 1) / Columns;
        var gridSize = new Vector2(columns * DayWidth + (columns - 1) * Gap, rows * DayHeight + (rows - 1) * Gap);
        // The grid plus margins, never narrower than 640. Seven columns are 7 * 128 + 6 * 12 = 896
        // wide, so the card is 968; three columns need only 408 + 72 = 480 and get 640.
        var size = new Vector2(Math.Max(640f, gridSize.X + 72f), gridSize.Y + 290f);
        var card = ModalCard.Build("Daily Rewards", size, calendar.title);
        var panel = card.GameObject.AddComponent<DailyRewardsPanel>();
        panel.calendar = calendar;
        panel.card = card;
        card.Escaped = card.Close;
        var c = card.Card.Transform;

        var hint = UIBuilder.Label(c, "Come back every day: each day in a row brings a bigger prize.", UITheme.CaptionSize, TextAlignment.Left, "Hint")
            .At(AnchorPreset.TopLeft, new Vector2(36f, 94f), new Vector2(size.X - 72f, 26f));
        hint.Color = UITheme.TextMuted;

        var grid = UIBuilder.Node(c, "Days").Place(AnchorPreset.Top, new Vector2(0f, 136f), gridSize);
        var layout = grid.GameObject.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(DayWidth, DayHeight);
        layout.Spacing = new Vector2(Gap, Gap);
        // Must be the column count used for gridSize, or the cards would not fill the space
        // reserved for them.
        layout.Columns = columns;
        for (var i = 0; i < calendar.rewards.Count; i++)
            panel.days.Add(Day(grid.Transform, i + 1, calendar.rewards[i]));

        panel.status = UIBuilder.Label(c, "", UITheme.BodySize, TextAlignment.Center, "Status").At(AnchorPreset.Bottom, new Vector2(0f, -104f), new Vector2(size.X - 72f, 34f));
        panel.status.Color = UITheme.TextMuted;
        // The buttons are read back by position: 0 closes, 1 claims. The claim callback ignores
        // ClaimPrize's result, because a successful claim raises Changed and that redraws the
        // panel.
        var buttons = card.ButtonRow((CloseLabel, ButtonStyle.Secondary, card.Close), (ClaimLabel, ButtonStyle.Primary, () => calendar.ClaimPrize()));
        panel.claim = buttons[1];
        panel.refresh = panel.Refresh;
        calendar.Changed += panel.refresh;
        // Needs days, status and claim to be set, and must run before the focus line, which reads
        // the Interactable state it sets.
        panel.Refresh();
        // Focus goes to the claim button when there is something to claim, otherwise to the close
        // button.
        UISystem.Current.SetFocus(panel.claim.Interactable ? panel.claim : buttons[0], fromKeyboard: false);
        return panel;
    }

    /// <summary>
    /// Builds the fixed look of one card; day counts from 1. Whatever depends on progress is
    /// returned in the DayCard for Refresh to set.
    /// </summary>
    static DayCard Day(Transform parent, int day, Reward reward)
    {
        var background = UIBuilder.Panel(parent, "Day " + day, UITheme.PanelRaised, 12f);
        background.OutlineColor = UITheme.PanelOutline;
        background.OutlineThickness = 1f;
        background.RaycastTarget = false;
        var group = background.GameObject.AddComponent<ControlGroup>();
        var b = background.Transform;
        var label = UIBuilder.Label(b, "DAY " + day.ToString(CultureInfo.InvariantCulture), UITheme.CaptionSize, TextAlignment.Center, "Label").At(AnchorPreset.Top, new Vector2(0f, 10f), new Vector2(DayWidth - 12f, 24f));
        label.Bold = true;
        label.Color = UITheme.TextMuted;
        var icon = UIBuilder.Picture(b, reward.sprite ?? Painter.StarIcon, "Icon").At(AnchorPreset.Top, new Vector2(0f, 42f), new Vector2(64f, 64f));
        // Only the fallback star is tinted; a reward's own sprite keeps its colours.
        if (reward.sprite == null)
            icon.Color = UITheme.Warning;
        // A caption replaces both the number and the unit, so the unit label below is left blank
        // then. Without one, the number is grouped in the user's culture, such as 1,500 for 1500.
        var value = UIBuilder.Label(b, reward.caption.Length > 0 ? reward.caption : reward.reward.ToString("N0", CultureInfo.CurrentCulture), UITheme.BodySize, TextAlignment.Center, "Value")
            .At(AnchorPreset.Top, new Vector2(0f, 112f), new Vector2(DayWidth - 12f, 30f));
        value.Bold = true;
        value.Overflow = TextOverflow.Ellipsis;
        var unit = UIBuilder.Label(b, reward.caption.Length > 0 ? "" : reward.unit, UITheme.CaptionSize, TextAlignment.Center, "Unit").At(AnchorPreset.Top, new Vector2(0f, 142f), new Vector2(DayWidth - 12f, 24f));
        unit.Color = UITheme.TextMuted;
        unit.Overflow = TextOverflow.Ellipsis;
        var tick = UIBuilder.Picture(b, TickIcon, "Claimed").At(AnchorPreset.TopRight, new Vector2(-6f, 6f), new Vector2(30f, 30f));
        tick.Color = UITheme.Success;
        return new DayCard(background, tick, label, group);
    }

    /// <summary>
    /// Repaints every card from the calendar's current state. It runs from Build, from Changed, and
    /// from Update when availability has flipped.
    /// </summary>
    void Refresh()
    {
        // The subscription lasts until OnDestroy, so Changed can still arrive after the card was
        // closed.
        if (!IsOpen)
            return;
        var available = calendar.AvailableDay;
        var next = calendar.NextDay;
        // With day 3 available, days 1 and 2 are ticked. Once day 3 is claimed, available is 0 and
        // LastClaimedDay ticks days 1 to 3, while day 4 is outlined as next. A restart at day 1
        // makes this 0 and clears the ticks.
        var claimed = available > 0 ? available - 1 : calendar.LastClaimedDay;
        for (var i = 0; i < days.Count; i++)
        {
            var day = i + 1;
            var d = days[i];
            var isClaimed = day <= claimed;
            var isNext = day == next;
            d.Tick.Enabled = isClaimed;
            d.Group.Opacity = isClaimed ? 0.55f : 1f;
            d.Background.OutlineColor = isNext ? UITheme.Accent : UITheme.PanelOutline;
            d.Background.OutlineThickness = isNext ? 3f : 1f;
            d.Background.Color = isNext && available > 0 ? Color.FromHex("#2B2330") : UITheme.PanelRaised;
            d.Label.Color = isNext ? UITheme.Accent : UITheme.TextMuted;
            // Stops the pulse of an earlier refresh and restores full size first; otherwise a
            // claimed card could keep pulsing or stay at an in-between scale.
            Tween.Kill(d.Background.RectTransform);
            d.Background.RectTransform.Scale = Vector2.One;
            if (isNext && available > 0)
                Tween.Pulse(d.Background.RectTransform, 1.04f, 0.7f);
        }
        claim.Interactable = available > 0;
        UpdateStatus();
    }

    /// <summary>
    /// Rewrites only the status line, so the once-a-second tick can move the countdown without
    /// restyling cards or restarting the pulse.
    /// </summary>
    void UpdateStatus()
    {
        if (calendar.AvailableDay > 0)
        {
            status.Value = "Day " + calendar.AvailableDay.ToString(CultureInfo.InvariantCulture) + "'s prize is waiting for you.";
            return;
        }
        // An empty calendar also reports no available day, so it is told apart here before a
        // countdown is written.
        status.Value = calendar.rewards.Count == 0 ? "No prizes in this calendar." : "Next prize in " + RewardTexts.Countdown(calendar.TimeUntilNextReward);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // Unscaled time keeps the countdown moving when game time is slowed or stopped.
        if (Time.UnscaledTime < nextTick)
            return;
        // Counted from now, so a long frame causes one poll rather than several to catch up. The
        // button's Interactable holds what the last Refresh saw; a mismatch with the calendar
        // means a full repaint is due.
        nextTick = Time.UnscaledTime + 1f;
        // The day may turn while the panel is open.
        if (claim.Interactable != calendar.AvailableDay > 0)
            Refresh();
        else
            UpdateStatus();
    }

    /// <summary>Takes the panel off the screen.</summary>
    public void Close() => card.Close();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // Without this the calendar would keep the destroyed panel referenced and go on calling
        // its Refresh.
        if (calendar != null)
            calendar.Changed -= refresh;
    }

    /// <summary>A white tick.</summary>
    internal static Texture TickIcon => tick ??= Painter.Icon(48)
        .Fill(Shapes.Circle(new Vector2(0.5f), 0.48f), Color.White)
        .Erase(Shapes.Union(Shapes.Line(new Vector2(0.27f, 0.52f), new Vector2(0.43f, 0.68f), 0.11f), Shapes.Line(new Vector2(0.43f, 0.68f), new Vector2(0.74f, 0.35f), 0.11f)))
        .ToTexture("Tick");

    /// <summary>
    /// Drawn on first use and shared by all cards and later panels. The picture is a white disc
    /// with the tick's two strokes cut out, so a tint colours the disc.
    /// </summary>
    static Texture? tick;
}

/// <summary>
/// The timed reward's panel: the prizes the gift may hold, "Open gift" when it is ready or a
/// countdown when it is not, and the prize just won. Escape closes it.
/// </summary>
public sealed class TimedRewardsPanel : UIComponent
{
    /// <summary>Label of the opening button.</summary>
    public const string OpenLabel = "OPEN GIFT";

    /// <summary>Label of the closing button.</summary>
    public const string CloseLabel = "CLOSE";

    /// <summary>
    /// Like the daily panel's fields, these are null until Build has assigned them.
    /// </summary>
    [NonSerialized] TimedRewards gift = null!;
    [NonSerialized] ModalCard card = null!;
    [NonSerialized] Button open = null!;
    [NonSerialized] Text status = null!;
    [NonSerialized] Text won = null!;
    [NonSerialized] Image giftIcon = null!;
    [NonSerialized] Action refresh = null!;
    [NonSerialized] float nextTick;

    /// <summary>True while the panel is on screen.</summary>
    public bool IsOpen => card != null && !card.IsClosed;

    /// <summary>The opening button.</summary>
    public Button OpenButton => open;

    /// <summary>The countdown or prompt.</summary>
    public string StatusText => status.Value;

    /// <summary>The line naming the prize just won (empty before).</summary>
    public string WonText => won.Value;

    /// <summary>
    /// Same order as the daily panel: create the parts, subscribe, refresh, then choose the focus
    /// from the refreshed button state.
    /// </summary>
    internal static TimedRewardsPanel Build(TimedRewards gift)
    {
        var size = new Vector2(680f, 470f);
        var card = ModalCard.Build("Timed Reward", size, gift.title);
        var panel = card.GameObject.AddComponent<TimedRewardsPanel>();
        panel.gift = gift;
        panel.card = card;
        card.Escaped = card.Close;
        var c = card.Card.Transform;

        panel.giftIcon = UIBuilder.Picture(c, GiftIcon, "Gift").At(AnchorPreset.TopLeft, new Vector2(40f, 104f), new Vector2(120f, 120f));
        panel.giftIcon.Color = UITheme.Accent;
        var hint = UIBuilder.Label(c, "A free gift every " + RewardTexts.Hours(gift.hoursToWait) + ". It holds one of these:", UITheme.CaptionSize, TextAlignment.Left, "Hint")
            .At(AnchorPreset.TopLeft, new Vector2(184f, 100f), new Vector2(460f, 26f));
        hint.Color = UITheme.TextMuted;

        var list = UIBuilder.Node(c, "Prizes").Place(AnchorPreset.TopLeft, new Vector2(184f, 136f), new Vector2(460f, 96f));
        var layout = list.GameObject.AddComponent<GridLayout>();
        // Three columns of 148 with two gaps of 8 fill the node's 460 width; three rows of 28 with
        // two gaps of 6 fill its 96 height, so nine prizes fit exactly.
        layout.CellSize = new Vector2(148f, 28f);
        layout.Spacing = new Vector2(8f, 6f);
        layout.Columns = 3;
        foreach (var reward in gift.rewards)
        {
            var line = UIBuilder.Label(list.Transform, "\u2022 " + reward.Describe(), UITheme.CaptionSize, TextAlignment.Left, "Prize");
            line.Overflow = TextOverflow.Ellipsis;
        }

        panel.won = UIBuilder.Label(c, "", UITheme.HeadingSize, TextAlignment.Center, "Won").At(AnchorPreset.Top, new Vector2(0f, 252f), new Vector2(size.X - 72f, 44f));
        panel.won.Bold = true;
        panel.won.Color = UITheme.Warning;
        panel.status = UIBuilder.Label(c, "", UITheme.BodySize, TextAlignment.Center, "Status").At(AnchorPreset.Bottom, new Vector2(0f, -104f), new Vector2(size.X - 72f, 34f));
        panel.status.Color = UITheme.TextMuted;
        var buttons = card.ButtonRow((CloseLabel, ButtonStyle.Secondary, card.Close), (OpenLabel, ButtonStyle.Primary, panel.OpenGift));
        panel.open = buttons[1];
        panel.refresh = panel.Refresh;
        gift.Changed += panel.refresh;
        panel.Refresh();
        // The pulse is started here, not in Refresh; OpenGift ends it after a successful claim.
        if (gift.IsReady)
            Tween.Pulse(panel.giftIcon.RectTransform, 1.06f, 0.6f);
        UISystem.Current.SetFocus(panel.open.Interactable ? panel.open : buttons[0], fromKeyboard: false);
        return panel;
    }

    /// <summary>
    /// Claims the gift and, on success, plays the icon's animation. The button, the prize line and
    /// the status are left to Refresh.
    /// </summary>
    void OpenGift()
    {
        if (!gift.ClaimPrize())
            return;
        // The pulse has to end before the pop starts, or two tweens would drive the same scale.
        Tween.Kill(giftIcon.RectTransform);
        giftIcon.RectTransform.Scale = Vector2.One;
        // Jumps to 1.25 and settles at 1 within 0.4 seconds; OutBack overshoots the target
        // slightly before it comes to rest.
        Tween.Scale(giftIcon.RectTransform, 1f, 0.4f).From(new Vector2(1.25f)).SetEase(Ease.OutBack);
    }

    void Refresh()
    {
        if (!IsOpen)
            return;
        open.Interactable = gift.IsReady;
        // GetReward returning null leaves the line empty.
        won.Value = gift.GetReward(gift.LastPrize) is { } prize ? "You won " + prize.Describe() + "!" : "";
        UpdateStatus();
    }

    /// <summary>
    /// The empty check comes first, so a gift without prizes is never announced as ready or counted
    /// down.
    /// </summary>
    void UpdateStatus() => status.Value = gift.rewards.Count == 0 ? "No prizes in this gift."
        : gift.IsReady ? "Your gift is ready." : "Next gift in " + RewardTexts.Countdown(gift.TimeLeft);

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Time.UnscaledTime < nextTick)
            return;
        nextTick = Time.UnscaledTime + 1f;
        // The button remembers readiness as of the last Refresh; only a change needs the full
        // refresh, otherwise the countdown text is enough.
        if (open.Interactable != gift.IsReady)
            Refresh();
        else
            UpdateStatus();
    }

    /// <summary>Takes the panel off the screen.</summary>
    public void Close() => card.Close();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The null check covers a component destroyed before Build gave it its gift.
        if (gift != null)
            gift.Changed -= refresh;
    }

    /// <summary>A white gift box with a bow.</summary>
    public static Texture GiftIcon => giftTexture ??= Painter.Icon(96)
        .Fill(Shapes.Box(new Vector2(0.5f, 0.66f), new Vector2(0.7f, 0.5f), 0.04f), Color.White)
        .Fill(Shapes.Box(new Vector2(0.5f, 0.37f), new Vector2(0.82f, 0.16f), 0.04f), Color.White)
        .Erase(Shapes.Box(new Vector2(0.5f, 0.455f), new Vector2(0.9f, 0.035f)))
        .Erase(Shapes.Box(new Vector2(0.5f, 0.65f), new Vector2(0.14f, 0.6f)))
        .Fill(Shapes.Box(new Vector2(0.5f, 0.65f), new Vector2(0.09f, 0.6f)), Color.White)
        .Fill(Shapes.Ring(new Vector2(0.37f, 0.2f), 0.09f, 0.05f), Color.White)
        .Fill(Shapes.Ring(new Vector2(0.63f, 0.2f), 0.09f, 0.05f), Color.White)
        .ToTexture("Gift");

    /// <summary>
    /// Drawn once and reused. The paint order matters: a slot 0.14 wide is erased first and a
    /// ribbon 0.09 wide is filled into it, leaving a gap of 0.025 on either side.
    /// </summary>
    static Texture? giftTexture;
}

/// <summary>How the reward panels write times.</summary>
public static class RewardTexts
{
    /// <summary>"HH:MM:SS" (hours beyond a day keep counting).</summary>
    public static string Countdown(TimeSpan left)
    {
        // Rounded up, so 0.2 seconds left still shows 00:00:01 and zero appears only when the time
        // is over; negative spans count as zero.
        var seconds = Math.Max(0L, (long)Math.Ceiling(left.TotalSeconds));
        // Hours are not wrapped at 24: 90061 seconds give 25:01:01.
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");
    }

    /// <summary>"4 hours", "1 hour", "30 minutes".</summary>
    public static string Hours(float hours)
    {
        // Shorter waits are written in whole minutes, at least 1: 0.5 becomes 30 minutes.
        if (hours < 1f)
            return Math.Max(1, (int)MathF.Round(hours * 60f)).ToString(CultureInfo.InvariantCulture) + " minutes";
        // Rounded before the singular is chosen, so 1.04 reads "1 hour" and 1.5 reads "1.5 hours".
        var whole = MathF.Round(hours, 1);
        return whole.ToString("0.#", CultureInfo.InvariantCulture) + (whole == 1f ? " hour" : " hours");
    }
}
