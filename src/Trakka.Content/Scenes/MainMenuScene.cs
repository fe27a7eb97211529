/*
 * Registers the main menu scene and its showcase variants, and builds the whole screen in code.
 * Build prepares the run's objects and the save record, then creates the menu controller on an
 * inactive object, lets BuildScreen fill it, and activates it last. The helper methods create
 * buttons whose presses call the controller, and write the objects it has to reach into its
 * MainMenuUI, so the two sides meet in that one object. Two small components work after the build:
 * PanelOpener runs a showcase's action at Start, and RewardButtonStatus keeps the second line of a
 * reward button current.
 */
using System.Numerics;
using Trakka.Content.Boot;
using Trakka.Content.Career;
using Trakka.Content.Menu;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.Rewards;
using Trakka.Platform.UI;
using GameScenes = Trakka.Game.Core.Scenes;

namespace Trakka.Content.Scenes;

/// <summary>
/// "MainMenu", the hub after the splash: the player's vehicle at night on the start straight
/// (<see cref="MenuBackdrop"/>), the game's title, the coin balance with the store beside it, the
/// three play modes (career in the garage, survival and free drive through the kit's vehicle
/// selection), the daily reward calendar and the free gift, share, rate, more games and privacy,
/// the publisher's pages, quit with a confirmation and, in the testing stage, a progress reset
/// and the frame rate. The bottom middle stays free for the banner ad, and the right-hand column
/// between the free gift and the bottom row for the spotlight video (the mediation's panel).
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Taken from the enum member with nameof, so a rename there carries through here. The showcase
    /// scene names are built on it as well, for example "MainMenu.Daily".
    /// </summary>
    public const string Name = nameof(GameScenes.MainMenu);

    /// <summary>Left edge of the title and the menu's column.</summary>
    const float Margin = 56f;

    /// <summary>Width of the play mode cards.</summary>
    const float ModeWidth = 440f;

    // Four mode cards down the column.
    const float ModeTop = 184f, ModeHeight = 80f, ModeSpacing = 10f;

    /// <summary>
    /// The last two hex digits are the alpha: E6 is 230 of 255, about 90 percent, so a little of
    /// the backdrop shows through the cards.
    /// </summary>
    static readonly Color cardColor = Color.FromHex("#121722E6");
    /// <summary>
    /// 26 in hex is 38 of 255, a white line at about 15 percent.
    /// </summary>
    static readonly Color cardOutline = Color.FromHex("#FFFFFF26");

    /// <summary>The garage as it first opens from the main menu, with its tutorial (for looking at it and for screenshots).</summary>
    public const string GarageTutorialShowcase = GarageScene.SceneName + ".Tutorial";

    /// <summary>Scenes that open the main menu with one of its panels up (for looking at them and for screenshots).</summary>
    public static readonly IReadOnlyDictionary<string, Action<Loom_MainMenu>> Showcases = new Dictionary<string, Action<Loom_MainMenu>>
    {
        [Name + ".Daily"] = menu => menu.OpenDailyRewards(),
        [Name + ".Gift"] = menu => menu.OpenTimedRewards(),
        [Name + ".Share"] = menu => menu.ShareGame(),
        [Name + ".Rate"] = menu => menu.RateGame(),
        [Name + ".Quit"] = menu => menu.OpenExitScreen(),
        [Name + ".Store"] = menu => menu.OpenGameStore(),
        [Name + ".Settings"] = menu => menu.OpenSettingsScreen(),
    };

    /// <summary>
    /// Hands the scene manager a builder for each name; nothing is built until a builder runs. A
    /// showcase builds the normal menu first and then adds a PanelOpener to the controller's own
    /// object, because PanelOpener looks for the controller there.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(Name, () => Build());
        foreach (var (name, open) in Showcases)
            SceneManager.Register(name, () => Build().GameObject.AddComponent<PanelOpener>().Open = open);
        SceneManager.Register(GarageTutorialShowcase, () =>
        {
            // Written before the garage is built, so that whatever reads the session's start scene
            // during the build already finds the main menu there.
            GameManager.Instance.SessionStartScene = GameScenes.MainMenu;
            GarageScene.Build(null);
        });
    }

    /// <summary>Builds the menu into the active scene and answers its controller.</summary>
    public static Loom_MainMenu Build()
    {
        // Started directly (without the splash) the run's objects and the save record come first.
        RunObjects.Ensure();
        StoreScreen.Ensure();
        MenuReminder.Ensure();
        GameManager.Instance.InitializeGame();
        // Read after InitializeGame, because the record has to exist by now. The exclamation mark
        // only quiets the compiler: a missing record would throw two lines further down, where its
        // index is read.
        var record = SaveData.Instance!;
        var vehicles = ShowroomVehicles.All;
        // The saved index is checked at both ends before it is used. With five vehicles, 0 to 4
        // give a resource name, while -1 or 5 gives null, and the backdrop is then built without a
        // chosen vehicle instead of the lookup throwing.
        var chosen = record.SelectedVehicleIndex >= 0 && record.SelectedVehicleIndex < vehicles.Count ? vehicles[record.SelectedVehicleIndex].ResourceName : null;
        MenuBackdrop.Build(chosen);
        MenuRewards.Create();

        var holder = new GameObject("MainMenu");
        // Built inactive: the controller wakes with its design values and screen elements in place.
        holder.SetActive(false);
        var menu = holder.AddComponent<Loom_MainMenu>();
        menu.EnableLoadingScreen = false;
        menu.EnableLevelsMode = true;
        // Career leads to the level selection, whereas survival and free drive below both lead to
        // the vehicle selection scene.
        menu.LevelsModeScene = GameScenes.LevelSelection;
        menu.EnableSurvivalMode = true;
        menu.SurvivalModeScene = GameScenes.PlayerSelection;
        menu.EnableSandboxMode = true;
        menu.SandboxModeScene = GameScenes.PlayerSelection;
        menu.CurrentScene = GameScenes.MainMenu;
        menu.NextScene = GameScenes.LevelSelection;
        // Has to run before the object is activated, since it fills the MainMenuUI references that
        // the controller wakes with.
        BuildScreen(menu);
        holder.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Creates the two shades first, so they come before the texts and buttons among the canvas's
    /// children, and then the groups of controls. Positive offsets run right and down from the
    /// anchor, which is why items anchored at the right or the bottom use negative ones.
    /// </summary>
    static void BuildScreen(Loom_MainMenu menu)
    {
        var ui = menu.MainMenuUI;
        var canvas = UIBuilder.Canvas("Main Menu Canvas");
        var root = canvas.Transform;

        // A shade behind the column and along the bottom keeps the texts clear of the lit scene.
        var shade = UIBuilder.Picture(root, Shade, "Column Shade").At(AnchorPreset.StretchLeft, Vector2.Zero, new Vector2(640f, 0f));
        // The texture is 256 by 1 pixels. With its proportions kept, a width of 640 would leave a
        // strip only 2.5 units high instead of a shade over the full height.
        shade.PreserveAspect = false;
        // Clear at the top and black at about 66 percent (A8 is 168 of 255) at the bottom. It
        // takes no raycasts, so it does not catch presses meant for what lies along the bottom.
        var bottom = UIBuilder.Panel(root, "Bottom Shade", Color.FromHex("#00000000"), 0f).At(AnchorPreset.StretchBottom, Vector2.Zero, new Vector2(0f, 200f));
        bottom.GradientBottom = Color.FromHex("#000000A8");
        bottom.RaycastTarget = false;

        BuildTitle(root);
        BuildTopRight(root, menu);
        BuildModes(root, menu);
        BuildUtilities(root, menu);
        BuildRewards(root, menu);
        BuildBottomRight(root, menu);

        // Each stage other than PRODUCTION gets the counter. The label starts empty, and the
        // counter component sits on the same object as the text.
        if (LoomSettings.GetProjectStage() != Stage.PRODUCTION)
        {
            var fps = UIBuilder.Label(root, "", UITheme.CaptionSize, TextAlignment.Center, "Frame Rate").At(AnchorPreset.Top, new Vector2(0f, 12f), new Vector2(120f, 24f));
            fps.Color = UITheme.TextMuted.WithAlpha(0.7f);
            fps.GameObject.AddComponent<FrameRateCounter>();
        }
        var version = UIBuilder.Label(root, "v" + Application.Version, UITheme.CaptionSize, TextAlignment.Left, "Version").At(AnchorPreset.BottomLeft, new Vector2(Margin, -16f), new Vector2(160f, 22f));
        version.Color = UITheme.TextMuted.WithAlpha(0.6f);

        // The confirmation lives on a separate canvas, so the controller gets that canvas's object
        // as a whole, and one reference covers the scrim, the card and the buttons.
        ui.ExitScreen = BuildExitScreen(menu);
    }

    /// <summary>
    /// The accent bar and the subtitle share a centre line: the bar spans 130 to 136 and the
    /// subtitle's box 115 to 151, both centred on 133. The subtitle starts 80 units in, which
    /// leaves 16 after the 64 wide bar. Move them together.
    /// </summary>
    static void BuildTitle(Transform root)
    {
        var title = UIBuilder.Label(root, "TRAKKA", 84f, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(Margin - 4f, 36f), new Vector2(440f, 96f));
        title.Bold = true;
        title.ShadowColor = Color.FromHex("#00000099");
        title.ShadowOffset = new Vector2(0f, 4f);
        UIBuilder.Panel(root, "Title Bar", UITheme.Accent, 2f).At(AnchorPreset.TopLeft, new Vector2(Margin, 130f), new Vector2(64f, 6f)).RaycastTarget = false;
        var racing = UIBuilder.Label(root, "R A C I N G", 28f, TextAlignment.Left, "Subtitle").At(AnchorPreset.TopLeft, new Vector2(Margin + 80f, 115f), new Vector2(320f, 36f));
        racing.Bold = true;
        racing.Color = UITheme.Accent;
    }

    /// <summary>
    /// Works leftwards from the right margin: the gear button is 60 wide, and the coin pill is
    /// shifted by 76, which is that width plus a gap of 16. Widening the gear means changing the
    /// pill's offset too.
    /// </summary>
    static void BuildTopRight(Transform root, Loom_MainMenu menu)
    {
        var settings = IconButton(root, MenuIcons.Gear, menu.OpenSettingsScreen, "Settings Button").At(AnchorPreset.TopRight, new Vector2(-Margin, 40f), new Vector2(60f, 60f));
        // Half of the 60 unit side, which turns the square into a circle.
        settings.GetComponent<Image>()!.CornerRadius = 30f;

        var pill = UIBuilder.Panel(root, "Coin Balance", cardColor, 30f).At(AnchorPreset.TopRight, new Vector2(-Margin - 76f, 40f), new Vector2(236f, 60f));
        pill.OutlineColor = cardOutline;
        pill.OutlineThickness = 1f;
        UIBuilder.Picture(pill.Transform, GarageIcons.Coin, "Coin Icon").At(AnchorPreset.Left, new Vector2(12f, 0f), new Vector2(40f, 40f));
        var coins = UIBuilder.Label(pill.Transform, "0", 30f, TextAlignment.Left, "Coins").At(AnchorPreset.Left, new Vector2(62f, 0f), new Vector2(110f, 44f));
        coins.Bold = true;
        // The box ends at 62 + 110 = 172 and the plus button begins at 236 - 8 - 44 = 184, so a
        // long balance is cut with an ellipsis rather than running under the button.
        coins.Overflow = TextOverflow.Ellipsis;
        // The zero is a starting text; the controller holds this label so that it can write the
        // balance.
        menu.MainMenuUI.moneyText = coins;
        var more = IconButton(pill.Transform, MenuIcons.Plus, menu.OpenGameStore, "Buy Coins", ButtonStyle.Primary).At(AnchorPreset.Right, new Vector2(-8f, 0f), new Vector2(44f, 44f));
        more.GetComponent<Image>()!.CornerRadius = 22f;

        var reset = UIBuilder.Button(root, "RESET PROGRESS", menu.ConfirmResetGame, ButtonStyle.Ghost, "Reset Button").At(AnchorPreset.TopRight, new Vector2(-Margin, 112f), new Vector2(220f, 36f));
        var resetLabel = reset.GetComponentInChildren<Text>()!;
        resetLabel.FontSize = UITheme.CaptionSize;
        resetLabel.Color = UITheme.Danger;
        resetLabel.Bold = true;
        // The button is built at every stage. Unlike the frame rate above, its visibility is not
        // decided here, and the controller receives the object.
        menu.MainMenuUI.Reset = reset.GameObject;
    }

    /// <summary>
    /// The column is sized for four cards: 4 * 80 + 3 * 10 = 350, so it runs from 184 to 534.
    /// BuildUtilities repeats this sum to find its own top edge, so a fifth card means changing the
    /// count in both methods.
    /// </summary>
    static void BuildModes(Transform root, Loom_MainMenu menu)
    {
        var ui = menu.MainMenuUI;
        var column = UIBuilder.Node(root, "Modes").Place(AnchorPreset.TopLeft, new Vector2(Margin, ModeTop), new Vector2(ModeWidth, 4 * ModeHeight + 3 * ModeSpacing));
        var layout = column.GameObject.AddComponent<VerticalLayout>();
        layout.Spacing = ModeSpacing;
        layout.ControlSize = true;
        ui.LevelsButton = ModeCard(column.Transform, "CAREER", "Race the tracks, win coins, unlock levels", MenuIcons.Flag, menu.PlayLevelsMode, primary: true).GameObject;
        ui.SurvivalButton = ModeCard(column.Transform, "SURVIVAL", "Race the clock from gate to gate", MenuIcons.Stopwatch, menu.PlaySurvivalMode, primary: false).GameObject;
        ui.SandboxButton = ModeCard(column.Transform, "FREE DRIVE", "A day on the track, one task at a time", MenuIcons.Wheel, menu.PlaySandboxMode, primary: false).GameObject;
        // This card goes past the controller: it loads its scene straight through the fade system
        // and is not stored in the UI object. Without a FadeSystem instance the press does
        // nothing.
        ModeCard(column.Transform, "TWO PLAYERS", "Split screen: race a friend on one machine", MenuIcons.Car, () => FadeSystem.Instance?.LoadScene(TwoPlayerScene.SceneName), primary: false);
    }

    /// <summary>
    /// The button's own label is left empty because the card brings a heading and a caption of its
    /// own. The text starts at 100, which clears the badge ending at 20 + 56 = 76, and its width
    /// follows ModeWidth.
    /// </summary>
    static Button ModeCard(Transform parent, string title, string caption, Texture icon, Action pressed, bool primary)
    {
        var button = UIBuilder.Button(parent, "", pressed, primary ? ButtonStyle.Primary : ButtonStyle.Secondary, title + " Button").Sized(ModeWidth, ModeHeight);
        var background = button.GetComponent<Image>()!;
        background.CornerRadius = 14f;
        // The highlighted card keeps the colour of the Primary style and gains a darker lower
        // edge; the others swap the Secondary look for the menu's translucent card.
        if (primary)
        {
            background.GradientBottom = UITheme.AccentDark;
        }
        else
        {
            background.Color = cardColor;
            background.OutlineColor = cardOutline;
        }
        var b = button.Transform;
        var badge = UIBuilder.Panel(b, "Badge", primary ? Color.FromHex("#FFFFFF2E") : Color.FromHex("#FFFFFF12"), 12f).At(AnchorPreset.Left, new Vector2(20f, 0f), new Vector2(56f, 56f));
        // Decoration lying over the button takes no raycasts, so a press on it still belongs to
        // the button. The same goes for the heading and the caption.
        badge.RaycastTarget = false;
        UIBuilder.Picture(badge.Transform, icon, "Icon").At(AnchorPreset.Center, Vector2.Zero, new Vector2(40f, 40f)).Color = primary ? Color.White : UITheme.Accent;
        var heading = UIBuilder.Label(b, title, 28f, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(100f, 8f), new Vector2(ModeWidth - 142f, 36f));
        heading.Bold = true;
        heading.RaycastTarget = false;
        var text = UIBuilder.Label(b, caption, UITheme.CaptionSize, TextAlignment.Left, "Caption").At(AnchorPreset.TopLeft, new Vector2(100f, 44f), new Vector2(ModeWidth - 142f, 24f));
        text.Color = primary ? Color.FromHex("#FFFFFFD8") : UITheme.TextMuted;
        text.Overflow = TextOverflow.Ellipsis;
        text.RaycastTarget = false;
        var arrow = UIBuilder.Picture(b, GarageIcons.ArrowRight, "Arrow").At(AnchorPreset.Right, new Vector2(-20f, 0f), new Vector2(24f, 24f));
        arrow.Color = primary ? Color.White : UITheme.TextMuted;
        return button;
    }

    static void BuildUtilities(Transform root, Loom_MainMenu menu)
    {
        var ui = menu.MainMenuUI;
        // Starts 16 below the mode column: 184 + 350 + 16 = 550, and with a height of 76 the row
        // ends at 626.
        var row = UIBuilder.Node(root, "Utilities").Place(AnchorPreset.TopLeft, new Vector2(Margin, ModeTop + 4 * ModeHeight + 3 * ModeSpacing + 16f), new Vector2(ModeWidth, 76f));
        var layout = row.GameObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 10f;
        layout.Expand = true;
        Utility(row.Transform, "STORE", GarageIcons.Cart, menu.OpenGameStore);
        // Loaded through the fade system like the two player scene, so this press also has no
        // effect while there is no instance.
        Utility(row.Transform, "REPLAYS", MenuIcons.Film, () => FadeSystem.Instance?.LoadScene(ReplaysScene.Name));
        // Share, rate and more games are handed to the controller as objects; store, replays and
        // privacy are wired for presses but not stored.
        ui.Share = Utility(row.Transform, "SHARE", MenuIcons.Share, menu.ShareGame).GameObject;
        ui.RateUs = Utility(row.Transform, "RATE", MenuIcons.Star, menu.RateGame).GameObject;
        ui.MoreGames = Utility(row.Transform, "GAMES", MenuIcons.Grid, menu.OpenMoreGames).GameObject;
        Utility(row.Transform, "PRIVACY", MenuIcons.Shield, menu.PrivacyDialogue);
    }

    /// <summary>
    /// In the height of 76 the icon takes 10 to 42 and the caption 48 to 68. The given width of 80
    /// is a starting size inside the row's HorizontalLayout.
    /// </summary>
    static Button Utility(Transform parent, string label, Texture icon, Action pressed)
    {
        var button = UIBuilder.Button(parent, "", pressed, ButtonStyle.Secondary, label + " Button").Sized(80f, 76f);
        var background = button.GetComponent<Image>()!;
        background.Color = cardColor;
        background.OutlineColor = cardOutline;
        background.CornerRadius = 12f;
        UIBuilder.Picture(button.Transform, icon, "Icon").At(AnchorPreset.Top, new Vector2(0f, 10f), new Vector2(32f, 32f));
        var text = UIBuilder.Label(button.Transform, label, 13f, TextAlignment.Center, "Caption").At(AnchorPreset.Bottom, new Vector2(0f, -8f), new Vector2(80f, 20f));
        text.Bold = true;
        text.Color = UITheme.TextMuted;
        text.Overflow = TextOverflow.Ellipsis;
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// RewardButton returns the empty status label through its out parameter, and Bind passes it to
    /// the component on the same button, so each button refreshes its own line. The first button
    /// ends at 196 + 68 = 264 and the second starts at 276, 12 below.
    /// </summary>
    static void BuildRewards(Transform root, Loom_MainMenu menu)
    {
        var daily = RewardButton(root, "DAILY REWARD", MenuIcons.Calendar, menu.OpenDailyRewards, new Vector2(-Margin, 196f), out var dailyStatus);
        daily.GetComponent<Image>()!.OutlineColor = UITheme.Accent;
        daily.GetComponent<Image>()!.OutlineThickness = 2f;
        // The flag picks the source of the status: true reads the daily calendar, false the timed
        // gift.
        daily.GameObject.AddComponent<RewardButtonStatus>().Bind(dailyStatus, daily: true);
        menu.MainMenuUI.dailyRewardButton = daily.GameObject;
        var gift = RewardButton(root, "FREE GIFT", MenuIcons.Gift, menu.OpenTimedRewards, new Vector2(-Margin, 276f), out var giftStatus);
        gift.GameObject.AddComponent<RewardButtonStatus>().Bind(giftStatus, daily: false);
    }

    static Button RewardButton(Transform root, string title, Texture icon, Action pressed, Vector2 position, out Text status)
    {
        var button = UIBuilder.Button(root, "", pressed, ButtonStyle.Secondary, title + " Button").At(AnchorPreset.TopRight, position, new Vector2(260f, 68f));
        var background = button.GetComponent<Image>()!;
        background.Color = cardColor;
        background.OutlineColor = cardOutline;
        background.CornerRadius = 14f;
        var b = button.Transform;
        UIBuilder.Picture(b, icon, "Icon").At(AnchorPreset.Left, new Vector2(16f, 0f), new Vector2(42f, 42f)).Color = UITheme.Warning;
        var heading = UIBuilder.Label(b, title, UITheme.BodySize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(72f, 8f), new Vector2(176f, 30f));
        heading.Bold = true;
        heading.RaycastTarget = false;
        // Stays blank until the first Update of the bound RewardButtonStatus.
        status = UIBuilder.Label(b, "", UITheme.CaptionSize, TextAlignment.Left, "Status").At(AnchorPreset.TopLeft, new Vector2(72f, 38f), new Vector2(176f, 22f));
        status.Color = UITheme.TextMuted;
        status.RaycastTarget = false;
        return button;
    }

    static void BuildBottomRight(Transform root, Loom_MainMenu menu)
    {
        var quit = UIBuilder.Button(root, "QUIT", menu.OpenExitScreen, ButtonStyle.Secondary, "Quit Button").At(AnchorPreset.BottomRight, new Vector2(-Margin, -28f), new Vector2(168f, 56f));
        var background = quit.GetComponent<Image>()!;
        background.Color = cardColor;
        background.OutlineColor = cardOutline;
        var label = quit.GetComponentInChildren<Text>()!;
        // Moves the label's left edge to 48, exactly where the power icon ends (22 + 26), so text
        // and icon do not overlap.
        label.RectTransform.Stretch(48f, 0f, 12f, 0f);
        UIBuilder.Picture(quit.Transform, MenuIcons.Power, "Icon").At(AnchorPreset.Left, new Vector2(22f, 0f), new Vector2(26f, 26f)).Color = UITheme.Danger;

        var ui = menu.MainMenuUI;
        // The order counts twice: it sets the places from left to right, and the switch below uses
        // the index to choose the controller field. Reorder both together.
        var links = new (string Name, Texture Icon, string Url)[]
        {
            ("Facebook", MenuIcons.Facebook, MenuLinks.Facebook),
            ("Youtube", MenuIcons.Youtube, MenuLinks.Youtube),
            ("Instagram", MenuIcons.Instagram, MenuLinks.Instagram),
        };
        for (var i = 0; i < links.Length; i++)
        {
            // Declared inside the loop body, so each press handler captures its own url and not
            // the last one.
            var (name, icon, url) = links[i];
            // Places the buttons so that the last link ends up nearest to quit: the offsets are
            // -360, -300 and -240 for indexes 0, 1 and 2. The 184 is quit's width of 168 plus 16,
            // and steps of 60 leave 8 between buttons 52 wide.
            var button = IconButton(root, icon, () => menu.OpenLink(url), name + " Button", ButtonStyle.Ghost)
                .At(AnchorPreset.BottomRight, new Vector2(-Margin - 184f - (links.Length - 1 - i) * 60f, -30f), new Vector2(52f, 52f));
            // Depends on the child name "Icon" that IconButton gives its picture; rename it in
            // both places.
            button.Transform.Find("Icon")!.GetComponent<Image>()!.Color = UITheme.TextMuted;
            // The default branch covers each index from 2 up, so a fourth link needs a case of its
            // own or it would replace the Instagram reference.
            switch (i)
            {
                case 0: ui.Facebook = button.GameObject; break;
                case 1: ui.Youtube = button.GameObject; break;
                default: ui.Instagram = button.GameObject; break;
            }
        }
    }

    /// <summary>The quit confirmation: a card over the dimmed menu, on a canvas of its own that holds the pointer and keys while it shows.</summary>
    static GameObject BuildExitScreen(Loom_MainMenu menu)
    {
        var canvas = UIBuilder.Canvas("Exit Screen", 105);
        canvas.BlocksInputBelow = true;
        UIBuilder.Panel(canvas.Transform, "Scrim", UITheme.Scrim, 0f);
        var card = UIBuilder.Panel(canvas.Transform, "Card", Color.FromHex("#1D2331"), 18f).At(AnchorPreset.Center, Vector2.Zero, new Vector2(560f, 270f));
        card.GradientBottom = Color.FromHex("#151A24");
        card.OutlineColor = UITheme.PanelOutline;
        card.OutlineThickness = 1f;
        var c = card.Transform;
        // The content is 488 wide: the card's 560 less 36 on either side. The message and the
        // button row use the same width.
        var title = UIBuilder.Label(c, "QUIT THE GAME?", UITheme.HeadingSize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(36f, 28f), new Vector2(488f, 44f));
        title.Bold = true;
        UIBuilder.Panel(c, "Accent", UITheme.Accent, 2f).At(AnchorPreset.TopLeft, new Vector2(38f, 76f), new Vector2(56f, 4f)).RaycastTarget = false;
        var message = UIBuilder.Label(c, "Your coins, vehicles and best times are saved. See you on the track!", UITheme.BodySize, TextAlignment.Left, "Message").At(AnchorPreset.TopLeft, new Vector2(36f, 96f), new Vector2(488f, 64f));
        message.Wrap = true;
        message.Color = UITheme.TextMuted;
        var buttons = UIBuilder.Node(c, "Buttons").Place(AnchorPreset.Bottom, new Vector2(0f, -28f), new Vector2(488f, UITheme.ButtonHeight));
        var row = buttons.GameObject.AddComponent<HorizontalLayout>();
        row.Expand = true;
        row.Spacing = 16f;
        // STAY closes this card and QUIT calls ExitGame. The menu's corner button merely opens the
        // confirmation, so leaving takes two presses.
        UIBuilder.Button(buttons.Transform, "STAY", menu.CloseExitScreen, ButtonStyle.Secondary, "Stay");
        UIBuilder.Button(buttons.Transform, "QUIT", menu.ExitGame, ButtonStyle.Danger, "Quit");
        return canvas.GameObject;
    }

    /// <summary>
    /// Recolours just the Secondary style; Primary and Ghost keep their own look. Callers set the
    /// size afterwards, and the stretched picture follows it with 12 free on each side: a 60 unit
    /// button shows a 36 unit icon, a 44 unit one a 20 unit icon.
    /// </summary>
    static Button IconButton(Transform parent, Texture icon, Action pressed, string name, ButtonStyle style = ButtonStyle.Secondary)
    {
        var button = UIBuilder.Button(parent, "", pressed, style, name);
        var background = button.GetComponent<Image>()!;
        if (style == ButtonStyle.Secondary)
        {
            background.Color = cardColor;
            background.OutlineColor = cardOutline;
        }
        var picture = UIBuilder.Picture(button.Transform, icon, "Icon");
        picture.RectTransform.Stretch(12f, 12f, 12f, 12f);
        return button;
    }

    /// <summary>A horizontal shade, dark at the left edge and clear at the right.</summary>
    static Texture Shade => shade ??= MakeShade();

    /// <summary>
    /// Filled on the first read of Shade and kept in a static field, so building the menu again
    /// reuses the texture.
    /// </summary>
    static Texture? shade;

    /// <summary>
    /// Writes one row of four byte pixels, red, green, blue and alpha. The dark blue tint is
    /// constant and the alpha alone changes, since a single row is enough for a picture stretched
    /// vertically.
    /// </summary>
    static Texture MakeShade()
    {
        const int Width = 256;
        var pixels = new byte[Width * 4];
        for (var x = 0; x < Width; x++)
        {
            // Dividing by 255 as a float keeps the fraction and makes the last pixel exactly 1, so
            // the shade ends fully clear.
            var t = x / (Width - 1f);
            pixels[x * 4] = 4;
            pixels[x * 4 + 1] = 6;
            pixels[x * 4 + 2] = 12;
            // A smoothstep curve turned round, flat at both ends so that neither edge shows as a
            // line. Alpha is 200 at x = 0, 168 at x = 64, 99 at x = 128 and 0 at x = 255; the cast
            // drops the fraction.
            pixels[x * 4 + 3] = (byte)(200f * (1f - t * t * (3f - 2f * t)));
        }
        // Repeat is off so that filtering at the clear right edge does not pick up the dark left
        // one.
        return new Texture(Width, 1, pixels) { Name = "Menu Shade", Repeat = false };
    }

    /// <summary>Opens a panel of the menu once the menu has started (the showcase scenes).</summary>
    sealed class PanelOpener : Component
    {
        [NonSerialized] public Action<Loom_MainMenu>? Open;

        /// <summary>
        /// Waits for Start because the action needs a controller that is already awake. With no
        /// action set, nothing happens.
        /// </summary>
        protected override void Start() => Open?.Invoke(GetComponent<Loom_MainMenu>()!);
    }

    /// <summary>The reward buttons' second line: what is waiting, or how long until it is.</summary>
    sealed class RewardButtonStatus : Component
    {
        /// <summary>
        /// Null until Bind is called, and Update does nothing for as long as it is.
        /// </summary>
        [NonSerialized] Text? text;
        [NonSerialized] bool forDaily;
        /// <summary>
        /// Starts at zero, so the line is written on the first Update after Bind and not a second
        /// later.
        /// </summary>
        [NonSerialized] float nextUpdate;

        public void Bind(Text status, bool daily)
        {
            text = status;
            forDaily = daily;
        }

        /// <summary>
        /// Polls the reward systems about once a second instead of every frame. Unscaled time keeps
        /// the countdown moving when the game's time scale is zero.
        /// </summary>
        protected override void Update()
        {
            if (text == null || Time.UnscaledTime < nextUpdate)
                return;
            // Set before the sources are looked up, so a missing one is tried again after a
            // second. A refresh at 12.3 allows the next from 13.3 on.
            nextUpdate = Time.UnscaledTime + 1f;
            // Both branches test the flag as well as the instance, so a daily button without a
            // calendar keeps its old text and never falls through to the gift's.
            if (forDaily && DailyRewards.Instance is { } calendar)
            {
                // Above zero is the number of the day that can be claimed, so 3 gives "Day 3 is
                // ready!" in the warning colour; zero or less shows the muted countdown.
                var day = calendar.AvailableDay;
                text.Value = day > 0 ? "Day " + day + " is ready!" : "Next in " + RewardTexts.Countdown(calendar.TimeUntilNextReward);
                text.Color = day > 0 ? UITheme.Warning : UITheme.TextMuted;
            }
            else if (!forDaily && TimedRewards.Instance is { } gift)
            {
                text.Value = gift.IsReady ? "Ready to open!" : "Next in " + RewardTexts.Countdown(gift.TimeLeft);
                text.Color = gift.IsReady ? UITheme.Warning : UITheme.TextMuted;
            }
        }
    }
}
