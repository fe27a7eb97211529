/*
 * Builds the card screens that lie over the race and the replay bar, and stores their panels and
 * changing texts in the RaceUI's fields. Each builder takes an inactive full-screen panel from
 * Screen, puts a card on it and fills the card with rows, texts and buttons from the small helpers
 * at the end. Nothing here switches a panel on or fills in race figures: that is left to the
 * holder of the stored fields. Offsets grow to the right and down, so pieces anchored at a bottom
 * edge take a negative y to move up into the card.
 */
using System.Numerics;
using Trakka.Game.Ads;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Race;

// The HUD's cards: the starting grid, pause, fail and result screens, and the replay bar.
public static partial class RaceHud
{
    /// <summary>Seconds from the grid's start button to the first count.</summary>
    public const float GridStartDelay = 1f;

    /// <summary>
    /// Makes ListLines rows of empty cells and appends them to ui.startingGrid, so the order of the
    /// list is the order on the card, top row first. The list is not cleared here: a second call
    /// would add a second set of rows behind the first.
    /// </summary>
    static void BuildStartingGrid(RaceUI ui, Transform root)
    {
        // Undimmed, so the view behind the card stays clear. Screen ties the raycast flag to the
        // dimming, so this panel also takes no clicks outside its card.
        var panel = Screen(root, "StartingGridPanel", dim: false);
        ui.startingGridPanel = panel;
        var card = CenterCard(panel.Transform, "Grid", new Vector2(760f, 520f), "STARTING GRID");
        // Left edges are measured from the card, not from the row. Header and Cell read the same
        // tuples, so changing a column here moves its title and its cells together.
        var columns = new[] { ("POS", 24f, 60f, TextAlignment.Center), ("DRIVER", 96f, 330f, TextAlignment.Left), ("VEHICLE", 436f, 280f, TextAlignment.Left) };
        Header(card.Transform, 78f, columns);
        for (var i = 0; i < ListLines; i++)
        {
            var row = ListRow(card.Transform, i, 110f, 760f);
            ui.startingGrid.Add(new RaceUI.RacerInfoUI
            {
                position = Cell(row, "Position", columns[0], bold: true),
                name = Cell(row, "Name", columns[1], bold: true),
                vehicleName = Cell(row, "VehicleName", columns[2], bold: false),
            });
        }
        UIBuilder.Button(card.Transform, "START RACE", () => ui.StartCountDown(GridStartDelay), ButtonStyle.Primary, "Start Button")
            .At(AnchorPreset.Bottom, new Vector2(0f, -24f), new Vector2(260f, 56f));
    }

    // The controls screen changes the one player's controls: two players keep their fixed keys, and no CONTROLS button.
    static void BuildPausePanel(RaceUI ui, Transform root, string hint = "Esc resumes", bool controls = true)
    {
        var panel = Screen(root, "PausePanel", dim: true);
        ui.pausePanel = panel;
        // The two heights differ by 74, one button step. With CONTROLS the hint lies at 480 to 504
        // of 532, without it at 406 to 430 of 458, so 28 stays free below it either way. A further
        // button needs another 74.
        var size = new Vector2(440f, controls ? 532f : 458f);
        var card = CenterCard(panel.Transform, "Pause", size, "PAUSED");
        // Who paused, in a race of two players (empty otherwise).
        ui.pausedByText = HudText(card.Transform, "PausedBy", 18f, TextAlignment.Center, bold: true, Look.Accent).At(AnchorPreset.Top, new Vector2(0f, 74f), new Vector2(400f, 28f));
        // At the left edge: the player's car, in the middle of the view, stays in sight behind the menu.
        card.RectTransform.Place(AnchorPreset.Left, new Vector2(56f, 0f), size);
        // The top of the button placed last, starting just below the paused-by line, which ends at
        // 102. It is raised inside each call's argument, so leaving out CONTROLS leaves no gap:
        // RESTART then lands at 258 instead of 332.
        var y = 110f;
        CardButton(card.Transform, "RESUME", ui.PauseResume, ButtonStyle.Primary, y);
        CardButton(card.Transform, "SETTINGS", ui.OpenSettings, ButtonStyle.Secondary, y += 74f);
        if (controls)
            CardButton(card.Transform, "CONTROLS", ui.OpenControls, ButtonStyle.Secondary, y += 74f);
        CardButton(card.Transform, "RESTART", ui.Restart, ButtonStyle.Secondary, y += 74f);
        CardButton(card.Transform, "EXIT", ui.Exit, ButtonStyle.Secondary, y += 74f);
        Caption(card.Transform, hint, y + 74f);
    }

    static void BuildFailPanel(RaceUI ui, Transform root)
    {
        var panel = Screen(root, "FailRacePanel", dim: true);
        ui.failRacePanel = panel;
        // The null title keeps CenterCard from adding its heading and rule, whose space (18 to 68
        // from the top) overlaps that of failTitle (36 to 100).
        var card = CenterCard(panel.Transform, "Fail", new Vector2(600f, 340f), null);
        var band = UIBuilder.Panel(card.Transform, "Band", Look.Redline, 12f).At(AnchorPreset.StretchTop, Vector2.Zero, new Vector2(0f, 8f));
        band.RaycastTarget = false;
        ui.failTitle = HudText(card.Transform, "FailTitle", 46f, TextAlignment.Center, bold: true, Look.Redline).At(AnchorPreset.Top, new Vector2(0f, 36f), new Vector2(560f, 64f));
        ui.failReason = HudText(card.Transform, "FailReason", 22f, TextAlignment.Center, bold: false, Look.Muted).At(AnchorPreset.Top, new Vector2(0f, 112f), new Vector2(540f, 70f));
        // Lets a reason of sentence length break into lines within its box, 540 wide and 70 high.
        ui.failReason.Wrap = true;
        UIBuilder.Button(card.Transform, "RESTART", ui.Restart, ButtonStyle.Primary, "Restart Button").At(AnchorPreset.Bottom, new Vector2(-140f, -36f), new Vector2(240f, 56f));
        UIBuilder.Button(card.Transform, "EXIT", ui.Exit, ButtonStyle.Secondary, "Exit Button").At(AnchorPreset.Bottom, new Vector2(140f, -36f), new Vector2(240f, 56f));
    }

    /// <summary>
    /// The race list and the drift figures share one card but hang under separate nodes, so either
    /// can be switched without the other while the rewards and buttons below serve both.
    /// </summary>
    static void BuildResultPanel(RaceUI ui, Transform root)
    {
        var panel = Screen(root, "RaceCompletePanel", dim: true);
        ui.raceCompletePanel = panel;
        var card = CenterCard(panel.Transform, "Results", new Vector2(1040f, 640f), "RACE RESULTS");

        var results = UIBuilder.Node(card.Transform, "RaceResultsPanel");
        ui.raceResultsPanel = results.GameObject;
        var columns = new[]
        {
            ("POS", 24f, 64f, TextAlignment.Center), ("DRIVER", 100f, 310f, TextAlignment.Left), ("VEHICLE", 420f, 220f, TextAlignment.Left),
            ("BEST LAP", 636f, 170f, TextAlignment.Right), ("TIME", 820f, 176f, TextAlignment.Right),
        };
        Header(results.Transform, 74f, columns);
        for (var i = 0; i < ListLines; i++)
        {
            var row = ListRow(results.Transform, i, 104f, 1040f);
            ui.raceResults.Add(new RaceUI.RacerInfoUI
            {
                position = Cell(row, "Position", columns[0], bold: true),
                name = Cell(row, "Name", columns[1], bold: true),
                vehicleName = Cell(row, "VehicleName", columns[2], bold: false),
                bestLapTime = Cell(row, "BestLapTime", columns[3], bold: false),
                totalTime = Cell(row, "TotalTime", columns[4], bold: true),
            });
        }

        BuildDriftResults(ui, card.Transform);

        // The reward texts stand 100 to 132 above the card's bottom edge, clear of the buttons,
        // which reach up to 28 + 56 = 84.
        var rewards = ui.rewardTexts;
        rewards.rewardCurrency = HudText(card.Transform, "RewardCurrency", 22f, TextAlignment.Left, bold: true, Look.Win).At(AnchorPreset.BottomLeft, new Vector2(28f, -100f), new Vector2(320f, 32f));
        rewards.rewardVehicle = HudText(card.Transform, "RewardVehicle", 20f, TextAlignment.Center, bold: true, RaceUI.PlayerYellow).At(AnchorPreset.Bottom, new Vector2(0f, -100f), new Vector2(340f, 32f));
        rewards.rewardTrack = HudText(card.Transform, "RewardTrack", 20f, TextAlignment.Right, bold: true, RaceUI.PlayerYellow).At(AnchorPreset.BottomRight, new Vector2(-28f, -100f), new Vector2(320f, 32f));
        // The three reward boxes are only 2 apart (28 to 348, 350 to 690, 692 to 1012), so a long
        // vehicle or track text is cut with dots before it reaches its neighbour.
        rewards.rewardVehicle.Overflow = TextOverflow.Ellipsis;
        rewards.rewardTrack.Overflow = TextOverflow.Ellipsis;

        // Shared by the whole button row, which fills the card's 1040 from the left as replay 28
        // to 248, save 258 to 468, restart 478 to 628, menu 650 to 800 and next 812 to 1012.
        // Widening one button means shifting the others.
        const float buttonY = -28f;
        // The manager is looked up at each press, not while building, so it may come into being
        // later. With no manager the press does nothing.
        var replay = UIBuilder.Button(card.Transform, "WATCH REPLAY", () => ReplayManager.instance?.ViewReplay(), ButtonStyle.Secondary, "Replay Button")
            .At(AnchorPreset.BottomLeft, new Vector2(28f, buttonY), new Vector2(220f, 56f));
        replay.GameObject.AddComponent<ReplayButton>().button = replay;
        // Made without a click action, because the component that handles the click needs the
        // finished button first. Its Save is attached once button and label are set.
        var save = UIBuilder.Button(card.Transform, "SAVE REPLAY", null, ButtonStyle.Secondary, "Save Replay Button")
            .At(AnchorPreset.BottomLeft, new Vector2(258f, buttonY), new Vector2(210f, 56f));
        var saver = save.GameObject.AddComponent<SaveReplayButton>();
        saver.button = save;
        saver.label = save.GetComponentInChildren<Text>(includeInactive: true);
        save.OnClick.AddListener(saver.Save);
        UIBuilder.Button(card.Transform, "RESTART", ui.Restart, ButtonStyle.Secondary, "Restart Button").At(AnchorPreset.BottomLeft, new Vector2(478f, buttonY), new Vector2(150f, 56f));
        UIBuilder.Button(card.Transform, "MENU", ui.Exit, ButtonStyle.Secondary, "Exit Button").At(AnchorPreset.BottomRight, new Vector2(-240f, buttonY), new Vector2(150f, 56f));
        // After a win the way on is the next level, chosen in the menu; otherwise a word on how to get there.
        ui.nextButton = UIBuilder.Button(card.Transform, "NEXT", ui.Exit, ButtonStyle.Primary, "Next Button").At(AnchorPreset.BottomRight, new Vector2(-28f, buttonY), new Vector2(200f, 56f)).GameObject;
        // Has the same anchor, offset and size as the NEXT button, so the two would overlap if
        // shown together. Each is handed to the RaceUI as an object of its own, to be switched
        // separately.
        var info = HudText(card.Transform, "InfoText", 17f, TextAlignment.Right, bold: false, Look.Muted).At(AnchorPreset.BottomRight, new Vector2(-28f, buttonY), new Vector2(200f, 56f));
        info.Value = "Win the race to\nunlock the next level";
        ui.infoTextObj = info.GameObject;
    }

    /// <summary>
    /// Fills the fields of ui.driftResults, which has to exist already. The node is switched off by
    /// itself, apart from the surrounding panel, so showing the result card alone does not bring up
    /// the drift figures.
    /// </summary>
    static void BuildDriftResults(RaceUI ui, Transform card)
    {
        var panel = UIBuilder.Node(card, "DriftResultsPanel");
        ui.driftResultsPanel = panel.GameObject;
        var results = ui.driftResults;
        // The medals occupy one and the same rectangle and start hidden, so only one should be
        // switched on at a time. They end at x = 120 + 220 = 340, left of the texts at 420.
        results.gold = Medal(panel.Transform, "Gold", Look.Gold, "1");
        results.silver = Medal(panel.Transform, "Silver", Look.Silver, "2");
        results.bronze = Medal(panel.Transform, "Bronze", Look.Bronze, "3");
        results.totalPoints = HudText(panel.Transform, "TotalPoints", 36f, TextAlignment.Left, bold: true).At(AnchorPreset.TopLeft, new Vector2(420f, 120f), new Vector2(560f, 52f));
        results.driftRaceTime = HudText(panel.Transform, "DriftRaceTime", 24f, TextAlignment.Left, bold: false).At(AnchorPreset.TopLeft, new Vector2(420f, 190f), new Vector2(560f, 38f));
        results.bestDrift = HudText(panel.Transform, "BestDrift", 24f, TextAlignment.Left, bold: false).At(AnchorPreset.TopLeft, new Vector2(420f, 236f), new Vector2(560f, 38f));
        results.longestDrift = HudText(panel.Transform, "LongestDrift", 24f, TextAlignment.Left, bold: false).At(AnchorPreset.TopLeft, new Vector2(420f, 282f), new Vector2(560f, 38f));
        panel.GameObject.SetActive(false);
    }

    static Image Medal(Transform parent, string name, Color color, string place)
    {
        // The corner radius of 110 is half the side of 220, which turns the square panel into a
        // disc. Change both together.
        var medal = UIBuilder.Panel(parent, name, color, 110f).At(AnchorPreset.TopLeft, new Vector2(120f, 110f), new Vector2(220f, 220f));
        medal.RaycastTarget = false;
        medal.OutlineColor = Color.White.WithAlpha(0.7f);
        medal.OutlineThickness = 4f;
        var label = HudText(medal.Transform, "Place", 96f, TextAlignment.Center, bold: true, Look.Card).Fill();
        label.ShadowColor = Color.Clear;
        label.Value = place;
        // A positive y from the bottom edge hangs the caption below the disc: its box, 32 high,
        // lies 8 to 40 under the edge.
        var caption = HudText(medal.Transform, "Caption", 22f, TextAlignment.Center, bold: true, color).At(AnchorPreset.Bottom, new Vector2(0f, 40f), new Vector2(220f, 32f));
        caption.Value = name.ToUpperInvariant();
        medal.GameObject.SetActive(false);
        return medal;
    }

    static void BuildReplayBar(RaceUI ui, Transform root)
    {
        var panel = Screen(root, "ReplayPanel", dim: false);
        ui.replayPanel = panel;

        var badge = Card(panel.Transform, "ReplayBadge", AnchorPreset.TopLeft, new Vector2(20f, 20f), new Vector2(200f, 56f));
        var dot = UIBuilder.Panel(badge.Transform, "Dot", Look.Redline, 8f).At(AnchorPreset.Left, new Vector2(20f, 0f), new Vector2(16f, 16f));
        dot.RaycastTarget = false;
        var title = HudText(badge.Transform, "Title", 26f, TextAlignment.Left, bold: true).At(AnchorPreset.Left, new Vector2(54f, 0f), new Vector2(140f, 40f));
        title.Value = "REPLAY";

        // ReplayBar knows nothing of the RaceUI, so the way out is passed in and the returned fill
        // is stored here for the progress display.
        ui.progressBar = ReplayBar(panel.Transform, "EXIT REPLAY", () => ReplayManager.instance?.ExitReplay());
    }

    /// <summary>
    /// The replay's controls at the bottom of the screen (the race's replay and the replays screen's
    /// player share them): progress, pause, back 10 s, ½×, 1×, 2× and 4×, the camera, the speed in
    /// words and the exit button (<paramref name="exitLabel"/>, <paramref name="exit"/>). Answers the progress bar's fill.
    /// </summary>
    public static Image ReplayBar(Transform parent, string exitLabel, Action exit)
    {
        var bar = Card(parent, "ReplayBar", AnchorPreset.Bottom, new Vector2(0f, -20f), new Vector2(1100f, 96f));
        bar.KeepClearOfBanners();
        // The out parameter yields the moving fill, starting at 0. That image, not the bar's
        // frame, is what the method returns.
        UIBuilder.Bar(bar.Transform, out var progress, 0f, Look.Accent, "Progress").At(AnchorPreset.Top, new Vector2(0f, 14f), new Vector2(1052f, 10f));
        // Each x is a button's centre, counted from the bar's middle. Neighbouring buttons stand
        // 10 apart: PAUSE ends at -461 + 65 = -396 and the next begins at -331 - 55 = -386. The
        // row runs from -526 to 526, exactly the 1052 of the progress bar above it.
        var pause = BarButton(bar.Transform, "PAUSE", () => ReplayManager.instance?.PauseReplay(), -461f, 130f);
        BarButton(bar.Transform, "–10 S", () => ReplayManager.instance?.JumpBack(), -331f, 110f);
        BarButton(bar.Transform, "½×", () => ReplayManager.instance?.SlowPlayback(), -226f, 80f);
        BarButton(bar.Transform, "1×", () => ReplayManager.instance?.NormalPlayback(), -141f, 70f);
        BarButton(bar.Transform, "2×", () => ReplayManager.instance?.AdjustPlaybackSpeed(2), -61f, 70f);
        BarButton(bar.Transform, "4×", () => ReplayManager.instance?.AdjustPlaybackSpeed(4), 19f, 70f);
        BarButton(bar.Transform, "CAMERA", () => Trakka.Game.Vehicles.CameraManager.instance?.SwicthBetweenReplayCameras(), 129f, 130f);
        var speed = HudText(bar.Transform, "Speed", 20f, TextAlignment.Left, bold: true, Look.Muted).At(AnchorPreset.Bottom, new Vector2(266f, -14f), new Vector2(124f, 48f));
        var state = speed.GameObject.AddComponent<ReplayBarState>();
        state.speedText = speed;
        // The race's replay panel is inactive while its bar is built, so the search must include
        // inactive objects to find the label.
        state.pauseLabel = pause.GetComponentInChildren<Text>(includeInactive: true);
        UIBuilder.Button(bar.Transform, exitLabel, exit, ButtonStyle.Primary, "Exit Replay Button")
            .At(AnchorPreset.Bottom, new Vector2(431f, -14f), new Vector2(190f, 52f));
        return progress;
    }

    // ---- pieces ---------------------------------------------------------------------------------------

    /// <summary>A full-screen panel (dimmed behind its card when <paramref name="dim"/>), hidden until its race state.</summary>
    static GameObject Screen(Transform root, string name, bool dim)
    {
        var panel = UIBuilder.Panel(root, name, dim ? Look.Scrim : Color.Clear, 0f);
        // A dimmed panel catches the pointer over the whole screen, so controls behind it cannot
        // be clicked. A clear one lets clicks through.
        panel.RaycastTarget = dim;
        // Switched off before the caller adds any contents, so everything on the screen is built
        // under an inactive parent.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>A centred card with an optional title at its top.</summary>
    static Image CenterCard(Transform parent, string name, Vector2 size, string? title)
    {
        var card = Card(parent, name + " Card", AnchorPreset.Center, Vector2.Zero, size);
        card.Color = Look.Card.WithAlpha(0.96f);
        // The heading takes 18 to 64 from the top and the rule 64 to 68, so the contents of a
        // titled card have to start below 68. With null the caller has that space to itself.
        if (title != null)
        {
            var heading = HudText(card.Transform, "Title", 34f, TextAlignment.Center, bold: true).At(AnchorPreset.Top, new Vector2(0f, 18f), new Vector2(size.X - 48f, 46f));
            heading.Value = title;
            var rule = UIBuilder.Panel(card.Transform, "Rule", Look.Accent, 2f).At(AnchorPreset.Top, new Vector2(0f, 64f), new Vector2(72f, 4f));
            rule.RaycastTarget = false;
        }
        return card;
    }

    /// <summary>
    /// The object's name keeps the first letter and lowers the rest, so "RESUME" becomes "Resume
    /// Button". The label must not be empty, since taking its first character would throw.
    /// </summary>
    static void CardButton(Transform card, string label, Action onClick, ButtonStyle style, float y) =>
        UIBuilder.Button(card, label, onClick, style, label[..1] + label[1..].ToLowerInvariant() + " Button").At(AnchorPreset.Top, new Vector2(0f, y), new Vector2(300f, 58f));

    /// <summary>
    /// At 52 high and 14 above the bottom edge, a button begins 30 below the top of the 96 high
    /// bar, just under the progress bar, which ends at 24.
    /// </summary>
    static Button BarButton(Transform bar, string label, Action onClick, float x, float width) =>
        UIBuilder.Button(bar, label, onClick, ButtonStyle.Secondary, label + " Button").At(AnchorPreset.Bottom, new Vector2(x, -14f), new Vector2(width, 52f));

    static void Caption(Transform card, string text, float y)
    {
        var caption = HudText(card, "Hint", 16f, TextAlignment.Center, bold: false, Look.Muted).At(AnchorPreset.Top, new Vector2(0f, y), new Vector2(360f, 24f));
        caption.Value = text;
    }

    /// <summary>
    /// The x values count from the parent's left edge, so the parent has to start where the card
    /// does for the titles to stand over their cells.
    /// </summary>
    static void Header(Transform parent, float y, (string Title, float X, float Width, TextAlignment Align)[] columns)
    {
        foreach (var (title, x, width, align) in columns)
        {
            var text = HudText(parent, title + " Header", 15f, align, bold: true, Look.Muted).At(AnchorPreset.TopLeft, new Vector2(x, y), new Vector2(width, 24f));
            text.Value = title;
        }
    }

    static Transform ListRow(Transform parent, int index, float top, float width)
    {
        // Rows repeat every 36 and are 32 high, which leaves 4 between them: with top 104, index 3
        // starts at 104 + 3 * 36 = 212. Rows with an odd index get a fainter background, so
        // neighbouring lines can be told apart.
        var row = UIBuilder.Panel(parent, "Row " + (index + 1), index % 2 == 0 ? Look.CardRaised : Look.CardRaised.WithAlpha(0.55f), 6f)
            .At(AnchorPreset.TopLeft, new Vector2(24f, top + index * 36f), new Vector2(width - 48f, 32f));
        row.RaycastTarget = false;
        return row.Transform;
    }

    static Text Cell(Transform row, string name, (string Title, float X, float Width, TextAlignment Align) column, bool bold)
    {
        // The row itself starts 24 inside the card, so that margin is taken off the column's card
        // position: DRIVER at 96 goes to 72 within the row, which is 96 on the card again, under
        // its header. The 24 has to match the one in ListRow.
        var text = HudText(row, name, 19f, column.Align, bold).At(AnchorPreset.Left, new Vector2(column.X - 24f, 0f), new Vector2(column.Width, 32f));
        text.Overflow = TextOverflow.Ellipsis;
        return text;
    }
}
