/*
 * Builds the garage's user interface in code and hands its parts to the menu, which switches and
 * fills them afterwards. Build makes one canvas, keeps its transform in root and then runs a
 * builder per screen; the purchase prompt gets a canvas of its own. Builders create controls
 * through UIBuilder, attach click handlers from the menu or a selection component, and store
 * references in fields of the menu, TrackSelection, LevelSelection or the kit's level grid. Labels
 * that follow a changing index are bound to functions instead of being set here. The menu needs
 * its camera, paint offers and rim offers before Build runs.
 */
using System.Globalization;
using System.Numerics;
using Trakka.Content.Career;
using Trakka.Content.Tracks;
using Trakka.Game.Career;
using Trakka.Game.Core;
using GameScenes = Trakka.Game.Core.Scenes;
using Trakka.Game.Garage;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Scenes;

/// <summary>
/// The garage's screens, built over the showroom and wired to the menu. The controls along the
/// bottom edge sit in rows that keep out of the banner's place.
/// </summary>
internal sealed class GarageScreens(MenuManager menu)
{
    /// <summary>
    /// Distance from the left and right edges of the screen. Controls anchored at the right use it
    /// negated, because a positive x moves away from the left.
    /// </summary>
    const float Margin = 32f;

    /// <summary>Height of the rows along the bottom edge (their tallest controls).</summary>
    const float RowHeight = 64f;
    /// <summary>
    /// Default fill of CardPanel. It is translucent so that the showroom stays visible behind the
    /// card.
    /// </summary>
    static readonly Color Card = Color.FromHex("#0E121ACC");
    /// <summary>
    /// Denser fill for cards that carry much text or lie over a scrim. Callers of CardPanel that
    /// want it replace the colour afterwards.
    /// </summary>
    static readonly Color CardRaised = Color.FromHex("#1A202CF2");

    /// <summary>
    /// Parent of the screens on the main canvas. It has no value until Build sets it, so the
    /// builders that use it must not run earlier.
    /// </summary>
    Transform root = null!;

    /// <summary>
    /// Meant to run once per menu, since another call would create a second canvas and overwrite
    /// the menu's references. The customisation step reads menu.bodyColors and menu.rims straight
    /// away, so those must be filled in. Of the screens made here, only the prompt is switched off
    /// by this class; showing and hiding the others is left to the holders of the references.
    /// </summary>
    public void Build()
    {
        var canvas = UIBuilder.Canvas("Garage Canvas");
        root = canvas.Transform;

        // An invisible surface that takes the drags for the orbiting camera. It comes first on the
        // canvas, so the controls built later lie over it and get their presses before it does.
        var orbitArea = UIBuilder.Panel(root, "Orbit Area", Color.Clear, 0f);
        orbitArea.GameObject.AddComponent<OrbitArea>().Camera = menu.menuCamera;
        menu.orbitArea = orbitArea.GameObject;

        // Darkening at the top and bottom edges, under the bars.
        var top = UIBuilder.Panel(root, "Top Shade", Color.Black.WithAlpha(0.55f), 0f).At(AnchorPreset.StretchTop, Vector2.Zero, new Vector2(0f, 120f));
        // The shade runs from 55% black at the screen's top edge to nothing 120 units lower, so it
        // ends without a visible line.
        top.GradientBottom = Color.Clear;
        // With raycasts off, a drag that starts on the shade still reaches the orbit area beneath
        // it.
        top.RaycastTarget = false;
        var bottom = UIBuilder.Panel(root, "Bottom Shade", Color.Clear, 0f).At(AnchorPreset.StretchBottom, Vector2.Zero, new Vector2(0f, 150f));
        // The reverse of the top shade: clear at its upper end and 60% black at the screen's edge.
        bottom.GradientBottom = Color.Black.WithAlpha(0.6f);
        bottom.RaycastTarget = false;

        BuildTopBar();
        BuildVehicleCard();
        BuildMainPanel();
        BuildShowroomPanel();
        BuildTrackPanel();
        BuildLevelPanel();
        BuildCustomizePanel();
        BuildSettingsPanel();
        BuildLoadingPanel();
        BuildPrompt();
    }

    // ---- shared parts --------------------------------------------------------------------------

    void BuildTopBar()
    {
        // Offsets given to At count to the right and downwards from the anchor. Controls anchored
        // at a right or bottom edge therefore take negative values to move inwards, and a negative
        // y from the centre moves up.
        var title = UIBuilder.Label(root, "GARAGE", UITheme.TitleSize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(Margin, 18f), new Vector2(420f, 52f));
        title.Bold = true;
        UIBuilder.Panel(root, "Title Accent", UITheme.Accent, 2f).At(AnchorPreset.TopLeft, new Vector2(Margin + 2f, 72f), new Vector2(64f, 4f)).RaycastTarget = false;
        // Stands on the accent's line: the accent ends at Margin + 66 and this text starts at
        // Margin + 78, which leaves 12 units between them.
        var state = UIBuilder.Label(root, "", UITheme.CaptionSize, TextAlignment.Left, "State").At(AnchorPreset.TopLeft, new Vector2(Margin + 78f, 64f), new Vector2(300f, 20f));
        state.Color = UITheme.TextMuted;
        state.Bold = true;
        menu.stateText = state;

        // The pill is 48 high with a corner radius of 24, half its height, which gives it round
        // ends.
        var pill = UIBuilder.Panel(root, "Coins", CardRaised, 24f).At(AnchorPreset.TopRight, new Vector2(-Margin, 22f), new Vector2(220f, 48f));
        pill.OutlineColor = UITheme.PanelOutline;
        pill.OutlineThickness = 1f;
        pill.RaycastTarget = false;
        UIBuilder.Picture(pill.Transform, GarageIcons.Coin, "Coin").At(AnchorPreset.Left, new Vector2(8f, 0f), new Vector2(34f, 34f));
        // The left inset of 48 keeps the amount clear of the coin, which takes up 8 to 42.
        var coins = UIBuilder.Label(pill.Transform, "0", UITheme.BodySize, TextAlignment.Right, "Amount").Fill(48f, 0f, 18f, 0f);
        coins.Bold = true;
        menu.currencyText = coins;

        // Placed left of the coin pill: the pill reaches 220 units in from the margin, so 236
        // leaves a gap of 16. Both have their middle at 46 from the top (28 + 18 and 22 + 24).
        var cart = UIBuilder.Picture(root, GarageIcons.Cart, "Cart").At(AnchorPreset.TopRight, new Vector2(-Margin - 236f, 28f), new Vector2(36f, 36f));
        cart.Color = UITheme.Accent;
        menu.cartIcon = cart.GameObject;
    }

    /// <summary>The card at the left with the vehicle's name and stat bars (showroom and customisation).</summary>
    void BuildVehicleCard()
    {
        var card = CardPanel(root, "Vehicle Card").At(AnchorPreset.TopLeft, new Vector2(Margin, 104f), new Vector2(330f, 296f));
        // The menu's statBars is the whole card, so switching it also shows or hides the name and
        // the tagline.
        menu.statBars = card.GameObject;
        var name = UIBuilder.Label(card.Transform, "", UITheme.HeadingSize, TextAlignment.Left, "Name").At(AnchorPreset.TopLeft, new Vector2(22f, 16f), new Vector2(290f, 40f));
        name.Bold = true;
        name.Overflow = TextOverflow.Ellipsis;
        menu.vehicleNameText = name;
        var tagline = UIBuilder.Label(card.Transform, "", UITheme.CaptionSize, TextAlignment.Left, "Tagline").At(AnchorPreset.TopLeft, new Vector2(22f, 58f), new Vector2(290f, 22f));
        tagline.Color = UITheme.TextMuted;
        tagline.Overflow = TextOverflow.Ellipsis;
        // The tagline is looked up by the index of the vehicle on show. GarageScene fills
        // menu.menuVehicles from ShowroomVehicles.All in the same order, so one index fits both
        // lists. An index outside the list gives an empty text instead of an exception.
        card.GameObject.AddComponent<IndexedLabel>().Bind(tagline, () => menu.vehicleIndex,
            i => i >= 0 && i < ShowroomVehicles.All.Count ? ShowroomVehicles.All[i].Tagline : "");

        (string label, Color color)[] stats = [("SPEED", UITheme.Accent), ("ACCELERATION", Color.FromHex("#FFB020")), ("HANDLING", Color.FromHex("#3DD6A0")), ("BRAKING", Color.FromHex("#4AA3FF"))];
        // Filled by the loop in the order of stats. The assignments after the loop rely on that
        // order, so a stat that is moved or inserted above must be moved there too.
        var bars = new Image[stats.Length];
        for (var i = 0; i < stats.Length; i++)
        {
            // Rows are 48 apart, starting at 96. The fourth starts at 96 + 3 * 48 = 240 and its
            // bar ends at 240 + 26 + 10 = 276, inside the card's height of 296; a fifth row would
            // need a taller card.
            var y = 96f + i * 48f;
            var caption = UIBuilder.Label(card.Transform, stats[i].label, UITheme.CaptionSize, TextAlignment.Left, stats[i].label + " Label").At(AnchorPreset.TopLeft, new Vector2(22f, y), new Vector2(200f, 22f));
            caption.Bold = true;
            caption.Color = UITheme.TextMuted;
            UIBuilder.Bar(card.Transform, out bars[i], 0f, stats[i].color, stats[i].label + " Bar").At(AnchorPreset.TopLeft, new Vector2(22f, y + 26f), new Vector2(286f, 10f));
            if (i == 0)
                TopSpeed(card.Transform, y, () => menu.vehicleIndex);
        }
        // The bars start at 0 and are handed over by position: speed, acceleration, handling,
        // braking.
        menu.speedBar = bars[0];
        menu.accelerationBar = bars[1];
        menu.handlingBar = bars[2];
        menu.brakingBar = bars[3];
    }

    /// <summary>The design top speed at the right of the speed bar's caption, in the chosen unit.</summary>
    internal static void TopSpeed(Transform card, float y, Func<int> vehicleIndex)
    {
        // The box ends at 108 + 200 = 308, the same right edge as the bar below it (22 + 286). It
        // overlaps the caption's box, but the caption is aligned left and the figure right, so
        // short texts stay apart.
        var figure = UIBuilder.Label(card, "", UITheme.CaptionSize, TextAlignment.Right, "Top Speed").At(AnchorPreset.TopLeft, new Vector2(108f, y), new Vector2(200f, 22f));
        figure.Bold = true;
        // The label gets a function rather than a number, so the figure can follow the vehicle
        // index after the card is built.
        figure.GameObject.AddComponent<TopSpeedLabel>().Bind(figure, vehicleIndex);
    }

    // ---- main panel ----------------------------------------------------------------------------

    void BuildMainPanel()
    {
        // The panel is a plain node with no background, so the showroom shows between the button
        // column and the ride card.
        var panel = UIBuilder.Node(root, "Main Panel");
        menu.mainPanel = panel.GameObject;
        var column = UIBuilder.Node(panel.Transform, "Buttons").Place(AnchorPreset.Left, new Vector2(Margin, 30f), new Vector2(300f, 420f));
        var layout = column.GameObject.AddComponent<VerticalLayout>();
        layout.Spacing = 12f;
        UIBuilder.Button(column.Transform, "RACE", menu.TrackSelect, ButtonStyle.Primary).Sized(-1f, 68f).GetComponentInChildren<Text>()!.FontSize = 30f;
        UIBuilder.Button(column.Transform, "SHOWROOM", menu.VehicleSelect, ButtonStyle.Secondary).Sized(-1f, UITheme.ButtonHeight);
        UIBuilder.Button(column.Transform, "CUSTOMIZE", menu.Customize, ButtonStyle.Secondary).Sized(-1f, UITheme.ButtonHeight);
        UIBuilder.Button(column.Transform, "STORE", OpenStore, ButtonStyle.Secondary).Sized(-1f, UITheme.ButtonHeight);
        UIBuilder.Button(column.Transform, "SETTINGS", menu.Settings, ButtonStyle.Secondary).Sized(-1f, UITheme.ButtonHeight);
        // Whether a main menu scene is registered decides the last button. If it is, Back on the
        // main panel leaves through the kit's level grid; if not, backFromMain is left alone and
        // the button reads QUIT. KitLevels is still null at this point because the level panel is
        // built later, so the lambda must read it when it is pressed and not capture its value
        // here.
        if (SceneManager.IsRegistered(nameof(GameScenes.MainMenu)))
        {
            // Escape on the main panel takes the same way out as the button: back to the main menu.
            menu.backFromMain = () => KitLevels?.BackButton();
            UIBuilder.Button(column.Transform, "MAIN MENU", menu.Back, ButtonStyle.Ghost).Sized(-1f, 48f);
        }
        else
            UIBuilder.Button(column.Transform, "QUIT", menu.Back, ButtonStyle.Ghost).Sized(-1f, 48f);

        var ride = CardPanel(panel.Transform, "Your Ride").At(AnchorPreset.BottomRight, new Vector2(-Margin, -Margin), new Vector2(330f, 92f));
        var caption = UIBuilder.Label(ride.Transform, "YOUR RIDE", UITheme.CaptionSize, TextAlignment.Left, "Caption").At(AnchorPreset.TopLeft, new Vector2(22f, 14f), new Vector2(280f, 22f));
        caption.Color = UITheme.TextMuted;
        caption.Bold = true;
        var name = UIBuilder.Label(ride.Transform, "", UITheme.HeadingSize, TextAlignment.Left, "Vehicle").At(AnchorPreset.TopLeft, new Vector2(22f, 38f), new Vector2(290f, 40f));
        name.Bold = true;
        // Shows the saved choice, not menu.vehicleIndex, so browsing the showroom without choosing
        // does not change this card. Without save data it falls back to index 0, and an index
        // outside menuVehicles gives an empty name.
        ride.GameObject.AddComponent<IndexedLabel>().Bind(name, () => SaveData.Instance?.SelectedVehicleIndex ?? 0,
            i => i >= 0 && i < menu.menuVehicles.Length ? menu.menuVehicles[i].name.ToUpperInvariant() : "");
    }

    /// <summary>
    /// With no store manager instance the press does nothing.
    /// </summary>
    static void OpenStore() => Loom_StoreManager.Instance?.OpenStore(false);

    // ---- showroom ------------------------------------------------------------------------------

    void BuildShowroomPanel()
    {
        var panel = UIBuilder.Node(root, "Vehicle Select Panel");
        menu.vehicleSelectPanel = panel.GameObject;
        BackButton(panel.Transform);

        // The shared bottom row: arrows round the price tag, and buy or choose.
        var bar = SafeRows.Bottom(root, "Action Bar", Margin, RowHeight);
        // The bar hangs under the root and not under the showroom panel, because the customisation
        // screen uses it as well. Hiding vehicleSelectPanel therefore does not hide it, and the
        // menu gets its own reference to it.
        menu.actionBar = bar.GameObject;
        // The arrows are 60 wide and centred 230 from the middle, so they cover 200 to 260 on
        // either side. The price tag reaches 150, which leaves 50 units between them.
        menu.previousArrow = ArrowButton(bar, GarageIcons.ArrowLeft, menu.PreviousArrow, new Vector2(-230f, 0f), "Previous").GameObject;
        menu.nextArrow = ArrowButton(bar, GarageIcons.ArrowRight, menu.NextArrow, new Vector2(230f, 0f), "Next").GameObject;

        var tag = CardPanel(bar, "Price Tag").At(AnchorPreset.Bottom, new Vector2(0f, -4f), new Vector2(300f, 56f));
        tag.RaycastTarget = false;
        var lockIcon = UIBuilder.Picture(tag.Transform, GarageIcons.Padlock, "Lock").At(AnchorPreset.Left, new Vector2(18f, 0f), new Vector2(30f, 30f));
        lockIcon.Color = UITheme.Warning;
        menu.lockIcon = lockIcon.GameObject;
        // The insets of 48 keep the price clear of the padlock at the left (18 + 30 = 48) and the
        // coin at the right (16 + 30 = 46), and leave it centred on the tag.
        var price = UIBuilder.Label(tag.Transform, "", UITheme.HeadingSize, TextAlignment.Center, "Price").Fill(48f, 0f, 48f, 0f);
        price.Bold = true;
        menu.priceText = price;
        var coin = UIBuilder.Picture(tag.Transform, GarageIcons.Coin, "Coin").At(AnchorPreset.Right, new Vector2(-16f, 0f), new Vector2(30f, 30f));
        // The coin picture is passed only to OwnedTag; the menu itself gets the price text and the
        // padlock.
        tag.GameObject.AddComponent<OwnedTag>().Bind(menu, price, coin.GameObject);

        // BUY, CHOOSE and APPLY share the same place and size, so no more than one of them should
        // be active at a time. The menu holds a reference to each for that.
        var buy = UIBuilder.Button(bar, "BUY", menu.Buy, ButtonStyle.Primary).At(AnchorPreset.BottomRight, new Vector2(-Margin, 0f), new Vector2(240f, 60f));
        menu.buyButton = buy.GameObject;
        var choose = UIBuilder.Button(bar, "CHOOSE", menu.ChooseVehicle, ButtonStyle.Primary).At(AnchorPreset.BottomRight, new Vector2(-Margin, 0f), new Vector2(240f, 60f));
        // Replaces the primary style's colour with the success colour, mixed 15% towards black, to
        // set choosing apart from buying.
        choose.GetComponent<Image>()!.Color = UITheme.Success.Lerp(Color.Black, 0.15f);
        menu.chooseButton = choose.GameObject;
        var apply = UIBuilder.Button(bar, "APPLY", menu.ApplyCustomizationChanges, ButtonStyle.Primary).At(AnchorPreset.BottomRight, new Vector2(-Margin, 0f), new Vector2(240f, 60f));
        menu.applyButton = apply.GameObject;
    }

    /// <summary>A panel's BACK button at the bottom left, in a row of its own that keeps out of the banner's place.</summary>
    void BackButton(Transform panel)
    {
        // The row is a child of the panel, so the button appears and disappears with its screen.
        var row = SafeRows.Bottom(panel, "Back Row", Margin, RowHeight);
        UIBuilder.Button(row, "BACK", menu.Back, ButtonStyle.Secondary).At(AnchorPreset.BottomLeft, new Vector2(Margin, 0f), new Vector2(170f, UITheme.ButtonHeight));
    }

    /// <summary>
    /// Makes a round button with an icon in place of a caption. The caller gets the button back:
    /// the showroom hands its arrows to the menu, while the level panel needs no reference.
    /// </summary>
    static Button ArrowButton(Transform parent, Texture icon, Action onClick, Vector2 position, string name)
    {
        var button = UIBuilder.Button(parent, "", onClick, ButtonStyle.Secondary, name).At(AnchorPreset.Bottom, position, new Vector2(60f, 60f));
        var background = button.GetComponent<Image>()!;
        // Half of the 60-unit size, which turns the square button into a circle.
        background.CornerRadius = 30f;
        UIBuilder.Picture(button.Transform, icon, "Icon").At(AnchorPreset.Center, Vector2.Zero, new Vector2(30f, 30f));
        return button;
    }

    // ---- track panel ---------------------------------------------------------------------------

    void BuildTrackPanel()
    {
        var panel = UIBuilder.Node(root, "Track Panel");
        // This panel is not stored in the menu. The TrackSelection component on it holds the
        // reference to the panel and the list of its cards.
        var selection = panel.GameObject.AddComponent<TrackSelection>();
        selection.trackSelectionPanel = panel.GameObject;
        selection.numberOfTracksToUnlockByDefault = CareerLevels.TracksUnlockedByDefault;
        // Darkens the showroom behind the cards. With raycasts off it does not take presses
        // itself, unlike the prompt's scrim.
        UIBuilder.Panel(panel.Transform, "Scrim", Color.FromHex("#05070BB0"), 0f).RaycastTarget = false;

        var heading = UIBuilder.Label(panel.Transform, "CHOOSE A TRACK", UITheme.HeadingSize, TextAlignment.Center, "Heading").At(AnchorPreset.Top, new Vector2(0f, 118f), new Vector2(600f, 40f));
        heading.Bold = true;
        // Two rows of four cards between the heading and the BACK button.
        var row = UIBuilder.Node(panel.Transform, "Track Buttons").Place(AnchorPreset.Top, new Vector2(0f, 164f), new Vector2(4 * TrackCardSize.X + 3 * TrackCardGap, 2 * TrackCardSize.Y + TrackCardGap));
        var layout = row.GameObject.AddComponent<GridLayout>();
        layout.CellSize = TrackCardSize;
        layout.Spacing = new Vector2(TrackCardGap, TrackCardGap);
        layout.Columns = 4;
        var tracks = TrackCatalog.All;
        // Cards are added in catalogue order, so a card's position in trackButtonsArray is its
        // track index. Keep the two in step when the catalogue changes. The area is sized for two
        // rows of four; a ninth track would start a third row below it.
        for (var i = 0; i < tracks.Count; i++)
            selection.trackButtonsArray.Add(TrackCard(row.Transform, i));

        BackButton(panel.Transform);
    }

    /// <summary>
    /// With the gap of 12, the grid measures 4 * 280 + 3 * 12 = 1156 by 2 * 206 + 12 = 424. It
    /// starts at 164 and so ends at 588; a taller card moves it closer to the BACK button.
    /// </summary>
    static readonly Vector2 TrackCardSize = new(280f, 206f);
    const float TrackCardGap = 12f;

    /// <summary>
    /// Builds one card from the catalogue and the career data. The same index is used in
    /// TrackCatalog.All and CareerLevels.Tracks, so both need an entry for it in the same place, or
    /// the lookup throws.
    /// </summary>
    TrackButton TrackCard(Transform row, int track)
    {
        var layout = TrackCatalog.All[track];
        // The button gets no click handler here; it is passed to TrackButton at the end of the
        // method, together with the track's name.
        var button = UIBuilder.Button(row, "", null, ButtonStyle.Secondary, layout.Name).Sized(TrackCardSize.X, TrackCardSize.Y);
        var background = button.GetComponent<Image>()!;
        background.Color = CardRaised;
        background.CornerRadius = 14f;
        // The map keeps its picture's proportions (16:9).
        var picture = UIBuilder.Panel(button.Transform, "Map", Color.White, 10f).At(AnchorPreset.Top, new Vector2(0f, 8f), new Vector2(180f, 101f));
        picture.Texture = CareerPictures.TrackMap(track);
        picture.RaycastTarget = false;
        var name = UIBuilder.Label(button.Transform, layout.DisplayName.ToUpperInvariant(), UITheme.BodySize, TextAlignment.Left, "Name").At(AnchorPreset.TopLeft, new Vector2(14f, 112f), new Vector2(252f, 28f));
        name.Bold = true;
        // The length is measured along the track's centre line and divided by 1000 for kilometres:
        // 3240 becomes 3.24 and is shown as 3.2. The current culture decides between a decimal
        // point and a comma.
        var length = new CenterLine(layout, 8f).Length / 1000f;
        var info = UIBuilder.Label(button.Transform, string.Format(CultureInfo.CurrentCulture, "{0:0.0} km  ·  {1} levels", length, CareerLevels.Tracks[track].Count), UITheme.CaptionSize, TextAlignment.Left, "Info").At(AnchorPreset.TopLeft, new Vector2(14f, 139f), new Vector2(252f, 22f));
        info.Color = UITheme.TextMuted;
        var progress = UIBuilder.Label(button.Transform, "", UITheme.CaptionSize, TextAlignment.Left, "Progress").At(AnchorPreset.TopLeft, new Vector2(14f, 164f), new Vector2(252f, 22f));
        progress.Color = UITheme.Success;
        progress.Bold = true;
        // The progress text starts empty and is left to this component, which knows the track and
        // how many levels it has.
        button.GameObject.AddComponent<TrackProgressLabel>().Bind(track, CareerLevels.Tracks[track].Count, progress);

        // A locked card stays readable under its veil: the padlock sits on the map, the way to
        // unlock it where the level count of an open track goes.
        var locked = UIBuilder.Panel(button.Transform, "Lock", Color.FromHex("#070A10B4"), 14f);
        // The veil covers the whole card, so it must let presses through to the button beneath it.
        locked.RaycastTarget = false;
        UIBuilder.Picture(locked.Transform, GarageIcons.Padlock, "Padlock").At(AnchorPreset.Top, new Vector2(0f, 32f), new Vector2(48f, 48f)).Color = UITheme.Warning;
        // A track is unlocked from the one before it. The first track has none, and the test keeps
        // the lookup from reading index -1.
        var unlockedBy = track > 0 ? TrackCatalog.All[track - 1].DisplayName.ToUpperInvariant() : "";
        // Level indices start at 0 and the player's numbers at 1, hence the + 1: an unlock level
        // of 4 reads "WIN LEVEL 5". The text may wrap in its 40 units of height and ends at 162 +
        // 40 = 202, just inside the card's 206.
        var hint = UIBuilder.Label(locked.Transform, $"WIN LEVEL {CareerRewards.TrackUnlockLevel(track - 1) + 1} OF {unlockedBy} TO UNLOCK", UITheme.CaptionSize, TextAlignment.Left, "Hint").At(AnchorPreset.TopLeft, new Vector2(14f, 162f), new Vector2(252f, 40f));
        hint.Wrap = true;
        hint.Color = UITheme.Warning;
        hint.Bold = true;

        var trackButton = button.GameObject.AddComponent<TrackButton>();
        trackButton.button = button;
        trackButton.lockImage = locked.GameObject;
        // This is the catalogue's Name and not the DisplayName written on the card, so the two
        // must not be swapped.
        trackButton.trackName = layout.Name;
        return trackButton;
    }

    // ---- level panel ---------------------------------------------------------------------------

    void BuildLevelPanel()
    {
        var panel = UIBuilder.Node(root, "Level Panel");
        var selection = panel.GameObject.AddComponent<LevelSelection>();
        selection.levelSelectionPanel = panel.GameObject;
        // One entry per track in catalogue order, so that a track index finds its own levels and
        // pictures in tracksDataList.
        for (var t = 0; t < TrackCatalog.All.Count; t++)
            selection.tracksDataList.Add(GarageScene.TrackLevels(t));
        UIBuilder.Panel(panel.Transform, "Scrim", Color.FromHex("#05070BB0"), 0f).RaycastTarget = false;

        // Above the middle: the level strip and the BACK button take the row under it.
        var card = CardPanel(panel.Transform, "Level Card").At(AnchorPreset.Center, new Vector2(0f, -34f), new Vector2(860f, 440f));
        card.Color = CardRaised;
        var track = UIBuilder.Label(card.Transform, "", UITheme.CaptionSize, TextAlignment.Left, "Track").At(AnchorPreset.TopLeft, new Vector2(28f, 22f), new Vector2(420f, 22f));
        track.Color = UITheme.TextMuted;
        track.Bold = true;
        // The track's name follows the current track in the save data, so the panel need not be
        // rebuilt for another track. Without save data it shows track 0.
        panel.GameObject.AddComponent<IndexedLabel>().Bind(track, () => SaveData.Instance?.CurrentTrackIndex ?? 0,
            i => i >= 0 && i < TrackCatalog.All.Count ? TrackCatalog.All[i].DisplayName.ToUpperInvariant() : "");
        var number = UIBuilder.Label(card.Transform, "", UITheme.TitleSize, TextAlignment.Left, "Level Number").At(AnchorPreset.TopLeft, new Vector2(28f, 44f), new Vector2(420f, 52f));
        number.Bold = true;
        selection.levelNumberText = number;

        // 448 by 252 is 16:9, the same proportions as the map on the track cards. Change both
        // sides together or the picture is distorted.
        var picture = UIBuilder.Panel(card.Transform, "Level Picture", Color.White, 12f).At(AnchorPreset.TopLeft, new Vector2(28f, 110f), new Vector2(448f, 252f));
        picture.RaycastTarget = false;
        selection.levelImage = picture;
        // The veil is a child of the picture and covers only that, so the facts at the right stay
        // readable for a locked level.
        var locked = UIBuilder.Panel(picture.Transform, "Lock", Color.FromHex("#05070BB8"), 12f);
        locked.RaycastTarget = false;
        UIBuilder.Picture(locked.Transform, GarageIcons.Padlock, "Padlock").At(AnchorPreset.Center, new Vector2(0f, -16f), new Vector2(72f, 72f)).Color = UITheme.Warning;
        var lockedText = UIBuilder.Label(locked.Transform, "WIN THE LEVEL BEFORE TO UNLOCK", UITheme.CaptionSize, TextAlignment.Center, "Hint").At(AnchorPreset.Center, new Vector2(0f, 46f), new Vector2(400f, 24f));
        lockedText.Bold = true;
        lockedText.Color = UITheme.TextMuted;
        selection.lockImage = locked.GameObject;

        // The order matters: the values are handed to the selection by position after the loop, so
        // a new caption needs its place there as well.
        string[] captions = ["RACE TYPE", "LAPS", "OPPONENTS", "DIFFICULTY", "BEST LAP"];
        var values = new Text[captions.Length];
        for (var i = 0; i < captions.Length; i++)
        {
            var y = 108f + i * 46f;
            var caption = UIBuilder.Label(card.Transform, captions[i], UITheme.CaptionSize, TextAlignment.Left, captions[i] + " Caption").At(AnchorPreset.TopLeft, new Vector2(506f, y + 6f), new Vector2(150f, 24f));
            caption.Color = UITheme.TextMuted;
            caption.Bold = true;
            // Values end at 640 + 192 = 832, in line with the rules (506 + 326) and with the right
            // edge of the PLAY button (860 - 28).
            values[i] = UIBuilder.Label(card.Transform, "", UITheme.BodySize, TextAlignment.Right, captions[i]).At(AnchorPreset.TopLeft, new Vector2(640f, y), new Vector2(192f, 34f));
            values[i].Bold = true;
            if (i < captions.Length - 1)
                UIBuilder.Panel(card.Transform, "Rule", UITheme.PanelOutline, 0f).At(AnchorPreset.TopLeft, new Vector2(506f, y + 40f), new Vector2(326f, 1f)).RaycastTarget = false;
        }
        selection.raceTypeText = values[0];
        selection.lapsText = values[1];
        selection.aiRacersCountText = values[2];
        selection.difficultyText = values[3];
        selection.bestTimeText = values[4];
        values[4].Color = UITheme.Warning;

        var play = UIBuilder.Button(card.Transform, "PLAY", selection.PlayLevel, ButtonStyle.Primary).At(AnchorPreset.BottomRight, new Vector2(-28f, -26f), new Vector2(326f, 60f));
        play.GetComponentInChildren<Text>()!.FontSize = 28f;
        selection.playButton = play;

        // These use the same menu handlers as the showroom's arrows, so the menu has to tell from
        // its state what to step through. The card reaches 430 from the middle and an arrow starts
        // at 472 - 30 = 442, which leaves 12 units between them.
        ArrowButton(panel.Transform, GarageIcons.ArrowLeft, menu.PreviousArrow, new Vector2(-472f, -364f), "Previous Level");
        ArrowButton(panel.Transform, GarageIcons.ArrowRight, menu.NextArrow, new Vector2(472f, -364f), "Next Level");
        // The row is made here and not through BackButton, because the level strip needs the same
        // row as its parent.
        var row = SafeRows.Bottom(panel.Transform, "Back Row", Margin, RowHeight);
        UIBuilder.Button(row, "BACK", menu.Back, ButtonStyle.Secondary).At(AnchorPreset.BottomLeft, new Vector2(Margin, 0f), new Vector2(170f, UITheme.ButtonHeight));
        LevelStrip(row, selection);
    }

    /// <summary>
    /// The kit's level grid under the level card: one numbered button per level of the track, the
    /// locked ones greyed; a press shows that level. It is also what leaves for the race.
    /// </summary>
    void LevelStrip(Transform bottomRow, LevelSelection selection)
    {
        var holder = new GameObject("Kit Level Selection", bottomRow);
        // The holder stays inactive while the kit's component is added and its fields are set, so
        // that it wakes with its panel, highlight and scenes in place. Setting it active must
        // remain the last step after Bind.
        holder.SetActive(false);
        // A button of 50 and a gap of 8 make 58 per level, so the holder is as wide as ten levels.
        // More levels than that would run past it.
        holder.AddComponent<RectTransform>().Place(AnchorPreset.Bottom, new Vector2(0f, -6f), new Vector2(10f * 58f, 52f));
        var strip = UIBuilder.Node(holder.Transform, "Levels");
        var row = strip.GameObject.AddComponent<HorizontalLayout>();
        row.Spacing = 8f;
        // The layout only places the buttons and leaves them at their own size of 50 by 50.
        row.ControlSize = false;
        // One strip serves all the tracks, so it gets as many buttons as the longest track has
        // levels: with tracks of 8 and 10 levels it has 10. Max throws if there are no tracks.
        var count = CareerLevels.Tracks.Max(t => t.Count);
        for (var i = 0; i < count; i++)
        {
            var button = UIBuilder.Button(strip.Transform, "", null, ButtonStyle.Secondary, "Level " + (i + 1)).Sized(50f, 50f);
            // The holder is inactive at this point, so the search must include inactive objects to
            // find the label.
            var label = button.GetComponentInChildren<Text>(includeInactive: true)!;
            label.FontSize = UITheme.BodySize;
            label.RectTransform.Stretch();
            var padlock = UIBuilder.Picture(button.Transform, GarageIcons.Padlock, "Lock").At(AnchorPreset.Center, Vector2.Zero, new Vector2(20f, 20f));
            padlock.Color = UITheme.TextMuted.WithAlpha(0.6f);
        }
        // The frame is a sibling of the strip and not a child, so the horizontal layout does not
        // give it a place in the row or push the buttons aside for it.
        var frame = UIBuilder.Panel(holder.Transform, "Highlight", Color.Clear, 12f);
        frame.OutlineColor = UITheme.Accent;
        frame.OutlineThickness = 3f;
        frame.RaycastTarget = false;

        var kit = holder.AddComponent<Loom_LevelSelection>();
        // PreviousScene is where leaving the garage leads and NextScene where a race starts. The
        // main panel's way back goes through this component too, so it matters beyond the level
        // panel.
        kit.PreviousScene = GameScenes.MainMenu;
        kit.NextScene = GameScenes.GamePlay;
        kit.EnableLoadingScreen = true;
        kit.HighlightOffset = 4f;
        kit.LevelsPanel = strip.GameObject;
        kit.HighlightState = frame.RectTransform;
        holder.AddComponent<GarageLevelStrip>().Bind(kit, selection);
        holder.SetActive(true);
        // From here on the main panel's back action has something to call; until now KitLevels was
        // null and the action did nothing.
        KitLevels = kit;
    }

    /// <summary>The garage's kit level grid (leaves for the race and back to the main menu).</summary>
    public Loom_LevelSelection? KitLevels { get; private set; }

    // ---- customisation -------------------------------------------------------------------------

    void BuildCustomizePanel()
    {
        var panel = UIBuilder.Node(root, "Customize Panel");
        menu.customizePanel = panel.GameObject;
        BackButton(panel.Transform);

        var card = CardPanel(panel.Transform, "Offers").At(AnchorPreset.TopRight, new Vector2(-Margin, 104f), new Vector2(380f, 470f));
        // Despite its name, colorPanel holds both the paints and the rims.
        menu.colorPanel = card.GameObject;
        // Two rows of paints end at 18 + 30 + 100 + 90 = 238, just above the rims at 250, and two
        // rows of rims end at 470, the card's full height. More than eight offers in either group
        // would need a new layout.
        Swatches(card.Transform, "PAINT", 18f, menu.bodyColors, GarageOffers.Paints, menu.SelectColor);
        Swatches(card.Transform, "RIMS", 250f, menu.rims, GarageOffers.Rims, menu.SelectRim);
    }

    /// <summary>
    /// Lays out one group of offers, four to a row. The offers and the designs are paired by index,
    /// so designs must be in the same order and at least as long as offers.
    /// </summary>
    static void Swatches(Transform card, string heading, float top, VisualUpgrade[] offers, (string Name, string Hex, int Price)[] designs, Action<int> select)
    {
        var caption = UIBuilder.Label(card, heading, UITheme.CaptionSize, TextAlignment.Left, heading).At(AnchorPreset.TopLeft, new Vector2(22f, top), new Vector2(300f, 22f));
        caption.Bold = true;
        caption.Color = UITheme.TextMuted;
        for (var i = 0; i < offers.Length; i++)
        {
            var column = i % 4;
            var row = i / 4;
            // For example, offer 5 falls in column 1 and row 1, which puts it at x = 22 + 86 = 108
            // and y = top + 30 + 100.
            var position = new Vector2(22f + column * 86f, top + 30f + row * 100f);
            // A copy for the lambda. Capturing i itself would make every swatch select the loop's
            // final value.
            var index = i;
            var swatch = UIBuilder.Button(card, "", () => select(index), ButtonStyle.Secondary, designs[i].Name).At(AnchorPreset.TopLeft, position, new Vector2(76f, 68f));
            var face = UIBuilder.Panel(swatch.Transform, "Colour", Color.FromHex(designs[i].Hex), 8f).Fill(6f, 6f, 6f, 6f);
            face.RaycastTarget = false;
            face.GradientBottom = Color.FromHex(designs[i].Hex).Lerp(Color.Black, 0.45f);
            // The price box is 12 wider than the swatch and starts 6 further left, so the text is
            // centred under it.
            var price = UIBuilder.Label(card, "", UITheme.CaptionSize, TextAlignment.Center, designs[i].Name + " Price").At(AnchorPreset.TopLeft, position + new Vector2(-6f, 70f), new Vector2(88f, 20f));
            price.Color = UITheme.TextMuted;
            // Gives the offer its label; the text stays empty until the price is written through
            // that reference.
            offers[i].priceText = price;
        }
    }

    // ---- settings ------------------------------------------------------------------------------

    void BuildSettingsPanel()
    {
        var panel = UIBuilder.Node(root, "Settings Panel");
        menu.settingsPanel = panel.GameObject;
        UIBuilder.Panel(panel.Transform, "Scrim", Color.FromHex("#05070BB0"), 0f).RaycastTarget = false;
        var card = CardPanel(panel.Transform, "Settings Card").At(AnchorPreset.Center, new Vector2(0f, 10f), new Vector2(600f, 470f));
        card.Color = CardRaised;
        var heading = UIBuilder.Label(card.Transform, "SETTINGS", UITheme.HeadingSize, TextAlignment.Left, "Heading").At(AnchorPreset.TopLeft, new Vector2(30f, 22f), new Vector2(400f, 40f));
        heading.Bold = true;

        // Top of the next settings row. NextRow captures this variable and moves it on, so the
        // order of the calls below is the order on the card, and the card's height follows from
        // where it ends.
        var y = 92f;
        Transform NextRow(string caption)
        {
            var row = Row(card.Transform, caption, y);
            // A control is 52 high, so a step of 66 leaves 14 units between rows.
            y += 66f;
            return row;
        }
        menu.masterVolumeSlider = UIBuilder.Slider(NextRow("MASTER VOLUME"), 0f, 1f, 1f).Fill();
        menu.playerNameField = UIBuilder.InputField(NextRow("PLAYER NAME"), "Your name", "", InputContentType.Name, 16).Fill();
        menu.graphicsDropdown = UIBuilder.Dropdown(NextRow("GRAPHICS"), QualitySettings.Names).Fill();
        var units = NextRow("SPEED IN");
        // The group ties the two toggles together so that one unit is chosen at a time.
        var unitGroup = units.GameObject.AddComponent<ToggleGroup>();
        menu.kphToggle = UIBuilder.Toggle(units, "km/h").At(AnchorPreset.Left, Vector2.Zero, new Vector2(150f, 40f));
        menu.kphToggle.Group = unitGroup;
        menu.mphToggle = UIBuilder.Toggle(units, "mph").At(AnchorPreset.Left, new Vector2(160f, 0f), new Vector2(150f, 40f));
        menu.mphToggle.Group = unitGroup;
        // Touch and tilt steering only where there is a touch screen to steer on.
        if (Display.HasTouchScreen)
        {
            // Without a touch screen this block is skipped: touchToggle and tiltToggle are not
            // assigned and the rows below move up, so code that uses the two toggles must allow
            // for their absence.
            var steering = NextRow("STEERING");
            var group = steering.GameObject.AddComponent<ToggleGroup>();
            menu.touchToggle = UIBuilder.Toggle(steering, "Touch").At(AnchorPreset.Left, Vector2.Zero, new Vector2(150f, 40f));
            menu.touchToggle.Group = group;
            menu.tiltToggle = UIBuilder.Toggle(steering, "Tilt").At(AnchorPreset.Left, new Vector2(160f, 0f), new Vector2(150f, 40f));
            menu.tiltToggle.Group = group;
        }
        menu.autoAccelToggle = UIBuilder.Toggle(NextRow("AUTO ACCELERATE"), "On").At(AnchorPreset.Left, Vector2.Zero, new Vector2(150f, 40f));
        var more = UIBuilder.Node(card.Transform, "More").Place(AnchorPreset.TopLeft, new Vector2(30f, y + 4f), new Vector2(540f, UITheme.ButtonHeight));
        var moreRow = more.GameObject.AddComponent<HorizontalLayout>();
        moreRow.Expand = true;
        moreRow.Spacing = 16f;
        UIBuilder.Button(more.Transform, "DISPLAY", menu.OpenDisplaySettings, ButtonStyle.Secondary, "Display Button");
        UIBuilder.Button(more.Transform, "CONTROLS", menu.OpenControls, ButtonStyle.Secondary, "Controls Button");
        // Replaces the provisional height of 470. Five rows end at y = 92 + 5 * 66 = 422, six with
        // steering at 488. The buttons start 4 below y, so adding 34 leaves 30 units under them,
        // the same as the side margins.
        card.RectTransform.SizeDelta = new Vector2(600f, y + UITheme.ButtonHeight + 34f);

        BackButton(panel.Transform);
    }

    /// <summary>
    /// Puts a caption at the left and returns the empty control area beside it, which the caller
    /// fills. The caption's middle, y + 14 + 12, matches the middle of the 52-unit control.
    /// </summary>
    static Transform Row(Transform card, string caption, float y)
    {
        var label = UIBuilder.Label(card, caption, UITheme.CaptionSize, TextAlignment.Left, caption).At(AnchorPreset.TopLeft, new Vector2(30f, y + 14f), new Vector2(200f, 24f));
        label.Bold = true;
        label.Color = UITheme.TextMuted;
        return UIBuilder.Node(card, caption + " Control").Place(AnchorPreset.TopLeft, new Vector2(230f, y), new Vector2(340f, 52f)).Transform;
    }

    // ---- loading and prompt --------------------------------------------------------------------

    void BuildLoadingPanel()
    {
        // Added last to the main canvas, so it covers the other screens, and it keeps its raycasts
        // on so that presses stop at it.
        var panel = UIBuilder.Panel(root, "Loading Panel", Color.FromHex("#05070BE0"), 0f);
        var label = UIBuilder.Label(panel.Transform, "LOADING RACE...", UITheme.HeadingSize, TextAlignment.Center, "Label").At(AnchorPreset.Center, Vector2.Zero, new Vector2(600f, 50f));
        label.Bold = true;
        menu.loadingPanel = panel.GameObject;
    }

    void BuildPrompt()
    {
        // The prompt can appear over different screens, so it has its own canvas instead of a
        // place under root. BlocksInputBelow keeps presses from the garage while it is open.
        var canvas = UIBuilder.Canvas("Garage Prompt", 500);
        canvas.BlocksInputBelow = true;
        // The menu switches the whole canvas, not just the card, so the scrim and the input block
        // come and go with it.
        menu.promptPanel = canvas.GameObject;
        UIBuilder.Panel(canvas.Transform, "Scrim", UITheme.Scrim, 0f);
        var card = CardPanel(canvas.Transform, "Prompt Card").At(AnchorPreset.Center, Vector2.Zero, new Vector2(560f, 270f));
        card.Color = CardRaised;
        UIBuilder.Panel(card.Transform, "Accent", UITheme.Accent, 2f).At(AnchorPreset.TopLeft, new Vector2(30f, 26f), new Vector2(6f, 34f)).RaycastTarget = false;
        var title = UIBuilder.Label(card.Transform, "", UITheme.HeadingSize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(48f, 24f), new Vector2(480f, 40f));
        title.Bold = true;
        menu.promptTitle = title;
        var text = UIBuilder.Label(card.Transform, "", UITheme.BodySize, TextAlignment.TopLeft, "Text").At(AnchorPreset.TopLeft, new Vector2(30f, 84f), new Vector2(500f, 80f));
        text.Wrap = true;
        text.Color = UITheme.TextMuted;
        menu.promptText = text;
        // Both buttons are made without a handler, since what accepting means depends on the
        // question. The menu gets the buttons themselves and can attach the action for the prompt
        // at hand.
        menu.acceptButton = UIBuilder.Button(card.Transform, "ACCEPT", null, ButtonStyle.Primary).At(AnchorPreset.BottomRight, new Vector2(-30f, -26f), new Vector2(200f, UITheme.ButtonHeight));
        menu.cancelButton = UIBuilder.Button(card.Transform, "CANCEL", null, ButtonStyle.Secondary).At(AnchorPreset.BottomRight, new Vector2(-246f, -26f), new Vector2(180f, UITheme.ButtonHeight));
        // Switched off last, once the references are handed over, so the garage opens without a
        // prompt.
        canvas.GameObject.SetActive(false);
    }

    /// <summary>
    /// Gives the cards a common fill, outline and corner radius. A change here reaches the cards on
    /// all the screens, except for the fill where a caller sets CardRaised.
    /// </summary>
    static Image CardPanel(Transform parent, string name)
    {
        var card = UIBuilder.Panel(parent, name, Card, 16f);
        card.OutlineColor = UITheme.PanelOutline;
        card.OutlineThickness = 1f;
        return card;
    }
}
