/*
 * Builds the screen elements of a gameplay mode and hands them to the gameplay controller. Build
 * creates the canvas, binds each button straight to a controller method and stores the elements in
 * Interface, Controls and ResultTexts. It does not attach them: the caller assigns Interface to
 * the controller and Controls to its players, and fills in the briefing title. The ResultButtons
 * value picks labels, button actions and whether the loss card has result lines. MakeRoomFor is a
 * later, optional step for a race whose own HUD is on screen, and works only on a HUD that Build
 * has filled.
 */
using System.Numerics;
using Trakka.Content.Career;
using Trakka.Content.Race;
using Trakka.Game.Ads;
using Trakka.Game.Career;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Scenes;

/// <summary>What the result screen's buttons do in a mode.</summary>
public enum ResultButtons
{
    /// <summary>Career: next level (back to the garage on it), garage, retry.</summary>
    Career,

    /// <summary>Survival and sandbox: go on, retry, back to the vehicles.</summary>
    FreeDrive,
}

/// <summary>The gameplay controller's screen: pause button, timer, objective, briefing, pause menu and results.</summary>
public sealed class GameplayHud
{
    /// <summary>
    /// Shared by the timer, the objective and the body of each modal, so a change here recolours
    /// them together.
    /// </summary>
    static readonly Color Card = Color.FromHex("#121722F2");

    /// <summary>The screen elements the controller drives.</summary>
    public GamePlayUI Interface { get; } = new();

    /// <summary>The on-screen controls of the player (the pause button), shown for the player in play.</summary>
    public ControlGroup Controls { get; private set; } = null!;

    /// <summary>The result lines the race fills (place, coins and unlocks, best lap): one set on the win card, one on the loss card.</summary>
    public List<CareerRaceBridge.ResultLines> ResultTexts { get; } = [];

    /// <summary>
    /// Kept only so that MakeRoomFor can move these three after the layout is done. They are null
    /// until Build sets them.
    /// </summary>
    Button pauseButton = null!;
    Image timerCard = null!, objectiveCard = null!;

    /// <summary>The title of the briefing card.</summary>
    public Text BriefingTitle { get; private set; } = null!;

    /// <summary>
    /// Moves the pause button, the timer and the objective out of the race HUD's way: the pause
    /// button takes the race's own place at the top centre (the race's is hidden: the controller
    /// pauses a career race), the timer goes under it and the objective to the bottom left.
    /// </summary>
    public void MakeRoomFor(RaceUI raceHud)
    {
        // Inactive buttons are searched too, so the race's pause button is found even while its
        // panel is off. It is matched by object name and switched off, not destroyed; with no
        // match the loop changes nothing.
        foreach (var button in raceHud.GameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.GameObject.Name == RaceHud.PauseButtonName)
                button.GameObject.SetActive(false);
        }
        // The top-centre stack has to stay clear of itself: the button starts 20 down and is 56
        // high, so it ends at 76, and the timer below starts at 88, leaving a gap of 12.
        pauseButton.At(AnchorPreset.Top, new Vector2(0f, 20f), new Vector2(56f, 56f));
        timerCard.At(AnchorPreset.Top, new Vector2(0f, 88f), new Vector2(180f, 56f));
        // Offsets grow to the right and downwards, so an element anchored to the bottom needs a
        // negative y to move up into view.
        objectiveCard.At(AnchorPreset.BottomLeft, new Vector2(24f, -44f), new Vector2(420f, 52f));
    }

    /// <summary>Builds the screen for <paramref name="controller"/> (its buttons call the controller).</summary>
    public static GameplayHud Build(Loom_GameController controller, ResultButtons buttons, int rewardLines)
    {
        var hud = new GameplayHud();
        var canvas = UIBuilder.Canvas("Gameplay Canvas", 20);
        canvas.KeyboardNavigation = false;
        var root = canvas.Transform;
        var ui = hud.Interface;

        var controls = UIBuilder.Node(root, "Player Controls");
        // The pause button hangs under this group and not directly under the canvas, so it is
        // shown and hidden together with the player's controls.
        hud.Controls = controls.GameObject.AddComponent<ControlGroup>();
        // The method is only bound here, not called, so the controller's object may still be
        // inactive while the screen is built. The same holds for the other buttons.
        var pause = UIBuilder.Button(controls.Transform, "II", controller.PauseGame, ButtonStyle.Secondary, "Pause").At(AnchorPreset.TopRight, new Vector2(-24f, 24f), new Vector2(56f, 56f));
        pause.GetComponent<Image>()!.CornerRadius = 28f;
        pause.KeepClearOfBanners();
        hud.pauseButton = pause;

        var timer = UIBuilder.Panel(root, "Timer", Card, 24f).At(AnchorPreset.Top, new Vector2(0f, 20f), new Vector2(180f, 56f));
        // Lets pointer input pass through the card, which only displays the time.
        timer.RaycastTarget = false;
        hud.timerCard = timer;
        var time = UIBuilder.Label(timer.Transform, "00:00", UITheme.HeadingSize, TextAlignment.Center, "Time").Fill();
        time.Bold = true;
        // The controller gets the card and its text separately: the card to show or hide as a
        // whole, the text to write the time into.
        ui.GameTimer = timer.GameObject;
        ui.TimerText = time;

        var objective = UIBuilder.Panel(root, "Objective", Card, 14f).At(AnchorPreset.TopLeft, new Vector2(24f, 24f), new Vector2(420f, 52f));
        objective.RaycastTarget = false;
        hud.objectiveCard = objective;
        UIBuilder.Panel(objective.Transform, "Accent", UITheme.Accent, 2f).At(AnchorPreset.Left, new Vector2(12f, 0f), new Vector2(5f, 28f)).RaycastTarget = false;
        // The left inset of 28 clears the accent bar, which covers 12 to 17. Text too long for the
        // card is cut with an ellipsis because the card has a fixed height.
        var instruction = UIBuilder.Label(objective.Transform, "", UITheme.BodySize, TextAlignment.Left, "Instruction").Fill(28f, 0f, 14f, 0f);
        instruction.Overflow = TextOverflow.Ellipsis;
        ui.ObjectiveText = instruction;

        // Briefing: what the level asks, before it starts.
        var brief = Modal(root, "Level Brief", new Vector2(620f, 300f), out var briefCard);
        // The text here is a default; callers replace it through BriefingTitle, for example with
        // the level number or "SURVIVAL RUN".
        hud.BriefingTitle = Title(briefCard, "BRIEFING");
        var briefing = UIBuilder.Label(briefCard, "", UITheme.BodySize, TextAlignment.TopLeft, "Briefing").At(AnchorPreset.TopLeft, new Vector2(34f, 84f), new Vector2(552f, 120f));
        briefing.Wrap = true;
        briefing.Color = UITheme.TextMuted;
        ui.BriefingText = briefing;
        UIBuilder.Button(briefCard, "GO", controller.HideLevelBrief, ButtonStyle.Primary).At(AnchorPreset.BottomRight, new Vector2(-30f, -28f), new Vector2(200f, 60f));
        ui.LevelBrief = brief;

        // At the left edge: the player's car, in the middle of the view, stays in sight behind the menu.
        var paused = Modal(root, "Pause Screen", new Vector2(420f, 420f), out var pauseCard, AnchorPreset.Left, new Vector2(56f, 0f));
        Title(pauseCard, "PAUSED");
        // Four buttons from 90 down at a step of 72 start at 90, 162, 234 and 306 on a card 420
        // high. Check the card's height before adding another. The last button calls the same
        // controller method in both modes; only its label changes.
        Column(pauseCard, 90f,
        [
            ("RESUME", controller.ResumeGame, ButtonStyle.Primary),
            ("SETTINGS", controller.OpenSettings, ButtonStyle.Secondary),
            ("RETRY", controller.LoadCurrentLevel, ButtonStyle.Secondary),
            (buttons == ResultButtons.Career ? "GARAGE" : "VEHICLES", controller.LoadPreviousLevel, ButtonStyle.Secondary),
        ]);
        ui.PauseScreen = paused;

        var complete = Modal(root, "Level Complete", new Vector2(640f, 440f), out var completeCard);
        var won = Title(completeCard, buttons == ResultButtons.Career ? "RACE WON" : "WELL DONE");
        won.Color = UITheme.Success;
        // Called before the loss card's call below, so the win card's set is the first in
        // ResultTexts. It is added in free drives too, where the labels stay empty unless someone
        // fills them.
        hud.ResultLines(completeCard);
        // The interface's own list is passed in and filled, so the controller reaches the amount
        // labels through RewardsText. With zero reward lines the panel is still created, but
        // without coins or amounts.
        ui.RewardsPanel = Rewards(completeCard, rewardLines, ui.RewardsText);
        // The order matters: Row puts the first entry at the right edge, as the main action.
        Row(completeCard, buttons == ResultButtons.Career
            ? [("NEXT LEVEL", controller.PlayNextLevel, ButtonStyle.Primary), ("GARAGE", controller.GotoMainMenu, ButtonStyle.Secondary), ("RETRY", controller.LoadCurrentLevel, ButtonStyle.Secondary)]
            : [("CONTINUE", controller.LoadNextLevel, ButtonStyle.Primary), ("RETRY", controller.LoadCurrentLevel, ButtonStyle.Secondary)]);
        ui.LevelComplete = complete;

        var finale = Modal(root, "Game Complete", new Vector2(640f, 440f), out var finaleCard);
        Title(finaleCard, "TRACK COMPLETE").Color = UITheme.Warning;
        var finaleLines = UIBuilder.Label(finaleCard, "Every level of the track is behind you.", UITheme.BodySize, TextAlignment.TopLeft, "Finale").At(AnchorPreset.TopLeft, new Vector2(34f, 90f), new Vector2(560f, 40f));
        finaleLines.Color = UITheme.TextMuted;
        Row(finaleCard, buttons == ResultButtons.Career
            ? [("GARAGE", controller.GotoMainMenu, ButtonStyle.Primary), ("RETRY", controller.LoadCurrentLevel, ButtonStyle.Secondary)]
            : [("CONTINUE", controller.LoadNextLevel, ButtonStyle.Primary), ("RETRY", controller.LoadCurrentLevel, ButtonStyle.Secondary)]);
        ui.GameComplete = finale;

        var failed = Modal(root, "Level Failed", new Vector2(640f, 440f), out var failedCard);
        Title(failedCard, "RACE OVER").Color = UITheme.Danger;
        // Only a career adds a second set of lines, so ResultTexts holds two entries in a career
        // and one in a free drive.
        if (buttons == ResultButtons.Career)
            hud.ResultLines(failedCard);
        // Starts at 236, just under the best-lap line, which ends at 230. The rewards panel uses
        // the same place on the win card; they never meet because each has its own card.
        var reason = UIBuilder.Panel(failedCard, "Reason", Color.FromHex("#FF3B4722"), 12f).At(AnchorPreset.TopLeft, new Vector2(34f, 236f), new Vector2(572f, 56f));
        reason.RaycastTarget = false;
        ui.ReasonIcon = UIBuilder.Picture(reason.Transform, null, "Icon").At(AnchorPreset.Left, new Vector2(14f, 0f), new Vector2(32f, 32f));
        ui.ReasonIcon.Color = Color.FromHex("#FF6B73");
        // The left inset of 58 clears the icon, which spans 14 to 46.
        ui.ReasonText = UIBuilder.Label(reason.Transform, "", UITheme.BodySize, TextAlignment.Left, "Text").Fill(58f, 0f, 14f, 0f);
        ui.ReasonPanel = reason.GameObject;
        Row(failedCard, [("RETRY", controller.LoadCurrentLevel, ButtonStyle.Primary), (buttons == ResultButtons.Career ? "GARAGE" : "VEHICLES", controller.LoadPreviousLevel, ButtonStyle.Secondary)]);
        ui.LevelFailed = failed;
        return hud;
    }

    /// <summary>
    /// Each call adds one more set to ResultTexts, so call it once per card. The lines stack
    /// without overlapping: place 84 to 124, rewards 132 to 196, best lap 198 to 230. The rewards
    /// text wraps within its 64 units of height.
    /// </summary>
    void ResultLines(Transform card)
    {
        var place = UIBuilder.Label(card, "", UITheme.HeadingSize, TextAlignment.Left, "Place").At(AnchorPreset.TopLeft, new Vector2(34f, 84f), new Vector2(572f, 40f));
        place.Bold = true;
        var reward = UIBuilder.Label(card, "", UITheme.BodySize, TextAlignment.TopLeft, "Rewards").At(AnchorPreset.TopLeft, new Vector2(34f, 132f), new Vector2(572f, 64f));
        reward.Color = UITheme.Warning;
        reward.Wrap = true;
        var bestLap = UIBuilder.Label(card, "", UITheme.BodySize, TextAlignment.Left, "Best Lap").At(AnchorPreset.TopLeft, new Vector2(34f, 198f), new Vector2(572f, 32f));
        bestLap.Color = UITheme.TextMuted;
        ResultTexts.Add(new CareerRaceBridge.ResultLines { place = place, reward = reward, bestLap = bestLap });
    }

    /// <summary>
    /// Each line takes 190 across: coins at 14, 204 and 394, amounts at 54, 244 and 434. The third
    /// amount ends at 564 inside the 572 wide panel, so a fourth would fall outside it.
    /// </summary>
    static GameObject Rewards(Transform card, int lines, List<Text> texts)
    {
        var panel = UIBuilder.Panel(card, "Rewards Panel", Color.FromHex("#FFD23F1A"), 12f).At(AnchorPreset.TopLeft, new Vector2(34f, 236f), new Vector2(572f, 56f));
        panel.RaycastTarget = false;
        for (var i = 0; i < lines; i++)
        {
            UIBuilder.Picture(panel.Transform, GarageIcons.Coin, "Coin").At(AnchorPreset.Left, new Vector2(14f + i * 190f, 0f), new Vector2(30f, 30f));
            var amount = UIBuilder.Label(panel.Transform, "0", UITheme.HeadingSize, TextAlignment.Left, "Reward " + i).At(AnchorPreset.Left, new Vector2(54f + i * 190f, 0f), new Vector2(130f, 40f));
            amount.Bold = true;
            amount.Color = UITheme.Warning;
            texts.Add(amount);
        }
        return panel.GameObject;
    }

    /// <summary>
    /// Returns the outer scrim panel, which is what the controller shows or hides, so the backdrop
    /// and the card switch together. Content belongs on the card given back through the out
    /// parameter, whose coordinates the callers use.
    /// </summary>
    static GameObject Modal(Transform root, string name, Vector2 size, out Transform card, AnchorPreset anchor = AnchorPreset.Center, Vector2 position = default)
    {
        var panel = UIBuilder.Panel(root, name, UITheme.Scrim, 0f);
        var body = UIBuilder.Panel(panel.Transform, name + " Card", Card, 18f).At(anchor, position, size);
        body.OutlineColor = UITheme.PanelOutline;
        body.OutlineThickness = 1f;
        card = body.Transform;
        return panel.GameObject;
    }

    static Text Title(Transform card, string text)
    {
        var title = UIBuilder.Label(card, text, UITheme.TitleSize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(34f, 22f), new Vector2(560f, 54f));
        title.Bold = true;
        return title;
    }

    /// <summary>
    /// Places buttons from top to bottom in array order, centred across the card; top is the offset
    /// of the first one.
    /// </summary>
    static void Column(Transform card, float top, (string Label, Action OnClick, ButtonStyle Style)[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, onClick, style) = buttons[i];
            UIBuilder.Button(card, label, onClick, style).At(AnchorPreset.Top, new Vector2(0f, top + i * 72f), new Vector2(340f, UITheme.ButtonHeight));
        }
    }

    /// <summary>
    /// Places buttons from right to left along the card's bottom edge, at x -34, -228 and -422.
    /// Three of them reach 602 in from the right, which fits the 640 wide cards; a fourth would
    /// reach 796 and leave the card.
    /// </summary>
    static void Row(Transform card, (string Label, Action OnClick, ButtonStyle Style)[] buttons)
    {
        const float width = 180f;
        const float gap = 14f;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, onClick, style) = buttons[i];
            // The first button, the main action, stands at the right.
            var x = -34f - i * (width + gap);
            UIBuilder.Button(card, label, onClick, style).At(AnchorPreset.BottomRight, new Vector2(x, -28f), new Vector2(width, UITheme.ButtonHeight));
        }
    }
}
