/*
 * Builds the split-screen setup page around a TwoPlayerSetup component that holds the choices.
 * Build creates that component on an inactive object, lets Offer fill its vehicle and track lists,
 * has the card methods store their labels in it, and activates it last. The arrow buttons report
 * back through setup.Step with the setting and a direction. Race is handed over as setup.start: it
 * turns the chosen track into a catalogue index, leaves the race in RaceScene.Next and heads for
 * the loading screen. Because that step looks the setup up again in the scene, it has to run while
 * this screen still exists.
 */
using System.Numerics;
using Trakka.Content.Boot;
using Trakka.Content.Career;
using Trakka.Content.Menu;
using Trakka.Content.Race;
using Trakka.Content.Tracks;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;
using GameScenes = Trakka.Game.Core.Scenes;

namespace Trakka.Content.Scenes;

/// <summary>
/// "Two players", off the main menu: two people at one machine set up a race on a split screen.
/// Each player's card shows the vehicle chosen (from the vehicles the save owns) and that
/// player's keys; the second player joins by pressing an arrow key or the game pad. Below, a quick
/// race's settings: the track (of those unlocked), the race type, laps, opponents and the AI's
/// difficulty. START RACE goes through the loading screen to the race scene with the two players'
/// race; the career's choice of vehicle, track and race is left as it was.
/// </summary>
public static class TwoPlayerScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = nameof(GameScenes.TwoPlayers);

    /// <summary>
    /// Side margin in a layout 1280 wide: the second player card ends at 644 + 580 = 1224 and the
    /// race card at 56 + 1168 = 1224, both 56 short of the right edge.
    /// </summary>
    const float Margin = 56f;
    static readonly Color cardColor = Color.FromHex("#121722E6");
    static readonly Color rowColor = Color.FromHex("#1A2030F0");

    /// <summary>The first player's keys, as the card shows them.</summary>
    public const string FirstKeys = "W A S D drive  ·  Space handbrake  ·  L-Shift nitro\nR respawn  ·  V camera  ·  Q E C look  ·  Esc pause";

    /// <summary>The second player's keys, as the card shows them.</summary>
    public const string SecondKeys = "Arrows drive  ·  R-Ctrl handbrake  ·  R-Shift nitro\nEnter respawn  ·  Home camera  ·  Backspace pause  ·  or a game pad";

    public static void Register() => SceneManager.Register(SceneName, () => Build());

    /// <summary>Builds the screen into the active scene and answers its behaviour.</summary>
    public static TwoPlayerSetup Build()
    {
        // Must precede the reads below, which take GameManager.Instance and SaveData.Instance as
        // present.
        RunObjects.Ensure();
        GameManager.Instance.InitializeGame();
        var record = SaveData.Instance!;
        var vehicles = ShowroomVehicles.All;
        // An index outside the vehicle list becomes null here, so a save that points past the
        // catalogue does not stop the screen from building.
        MenuBackdrop.Build(record.SelectedVehicleIndex >= 0 && record.SelectedVehicleIndex < vehicles.Count ? vehicles[record.SelectedVehicleIndex].ResourceName : null);
        if (GameManager.Instance.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.PlayMusicLoop(SoundType.MenusMusic);

        var canvas = UIBuilder.Canvas("Two Players Canvas");
        // A and D, and the arrows, choose the players' vehicles here: they do not move the focus.
        canvas.KeyboardNavigation = false;
        var root = canvas.Transform;
        var shade = UIBuilder.Panel(root, "Shade", Color.FromHex("#05070BB8"), 0f);
        shade.RaycastTarget = false;

        var holder = new GameObject("TwoPlayerSetup");
        // Kept inactive until the whole page is wired, so the component is not running while its
        // lists, delegates and labels are still unset. Anything it needs has to be assigned before
        // the SetActive(true) at the end.
        holder.SetActive(false);
        var setup = holder.AddComponent<TwoPlayerSetup>();
        // Fills the choices before any control that steps through them is made.
        Offer(setup, record);
        setup.start = Race;
        // Without a FadeSystem the call is skipped and the screen stays where it is.
        setup.back = () => FadeSystem.Instance?.LoadScene(MainMenuScene.Name);

        var title = UIBuilder.Label(root, "TWO PLAYERS", UITheme.TitleSize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(Margin, 30f), new Vector2(600f, 56f));
        title.Bold = true;
        UIBuilder.Panel(root, "Accent", UITheme.Accent, 2f).At(AnchorPreset.TopLeft, new Vector2(Margin + 2f, 88f), new Vector2(56f, 5f)).RaycastTarget = false;
        var subtitle = UIBuilder.Label(root, "One screen, two drivers: the window is split between you.", UITheme.BodySize, TextAlignment.Left, "Subtitle").At(AnchorPreset.TopLeft, new Vector2(Margin, 100f), new Vector2(900f, 30f));
        subtitle.Color = UITheme.TextMuted;

        PlayerCard(root, setup, 1, new Vector2(Margin, 144f));
        // Starts at 644, 8 beyond the first card's right edge at 56 + 580 = 636.
        PlayerCard(root, setup, 2, new Vector2(644f, 144f));
        RaceCard(root, setup);

        UIBuilder.Button(root, "BACK", setup.Back, ButtonStyle.Secondary, "Back Button").At(AnchorPreset.BottomLeft, new Vector2(Margin, -28f), new Vector2(180f, 58f));
        var message = UIBuilder.Label(root, "", UITheme.BodySize, TextAlignment.Center, "Message").At(AnchorPreset.Bottom, new Vector2(0f, -40f), new Vector2(660f, 34f));
        message.Color = UITheme.Accent;
        message.Bold = true;
        // The label starts empty and is handed over so that the setup can write to it later.
        setup.messageText = message;
        UIBuilder.Button(root, "START RACE", setup.StartRace, ButtonStyle.Primary, "Start Button").At(AnchorPreset.BottomRight, new Vector2(-Margin, -28f), new Vector2(260f, 58f));

        // The last step of the wiring: from here on the setup is live with its lists, delegates
        // and labels in place.
        holder.SetActive(true);
        return setup;
    }

    /// <summary>The vehicles the save owns (the first one at least) and the tracks it has unlocked (the first one at least).</summary>
    static void Offer(TwoPlayerSetup setup, SaveData record)
    {
        // The save's entries are matched to the catalogue by position, so entry i of PlayersData
        // must describe vehicle i. A catalogue order that changes would unlock the wrong vehicles.
        var vehicles = ShowroomVehicles.All;
        for (var i = 0; i < vehicles.Count; i++)
        {
            // The first vehicle is offered whatever the save says, so a filled catalogue never
            // yields an empty list. The count check covers a save shorter than the catalogue: with
            // 3 entries and 5 vehicles, positions 3 and 4 count as locked.
            if (i == 0 || (i < record.PlayersData.Count && record.PlayersData[i].isUnlocked))
            {
                // Names and labels are added in pairs, so one index serves both lists; adding to
                // just one would show the wrong label for a vehicle.
                setup.vehicleNames.Add(vehicles[i].ResourceName);
                setup.vehicleLabels.Add(vehicles[i].DisplayName);
            }
        }
        var tracks = TrackCatalog.All;
        for (var i = 0; i < tracks.Count; i++)
        {
            // Same rule as for vehicles. Skipping locked tracks makes the offered positions differ
            // from the catalogue's: with tracks 0 and 3 unlocked, track 3 sits at position 1. Race
            // undoes this by name.
            if (i == 0 || (i < record.TrackDataList.Count && record.TrackDataList[i].isUnlocked))
            {
                setup.trackNames.Add(tracks[i].Name);
                setup.trackLabels.Add(tracks[i].DisplayName);
            }
        }
        // The second player starts in another vehicle when there is one.
        setup.secondVehicle = Math.Min(1, setup.vehicleNames.Count - 1);
    }

    /// <summary>Hands the race to the race scene and goes there through the loading screen.</summary>
    static void Race(TwoPlayerRace race)
    {
        // The track index of the race is the catalogue's, not the list's of unlocked tracks.
        var offered = Objects.FindFirst<TwoPlayerSetup>();
        // Clamps the position into the offered list before reading it, so an index past the end
        // gives the last offered track.
        var name = offered != null && offered.trackNames.Count > 0 ? offered.trackNames[Math.Clamp(race.TrackIndex, 0, offered.trackNames.Count - 1)] : "";
        // Finds the name's place in the full catalogue: position 1 of the offered tracks 0 and 3
        // becomes 3. When nothing matches, FindIndex gives -1 and Max makes it 0, the first track.
        var index = Math.Max(0, TrackCatalog.All.ToList().FindIndex(t => t.Name == name));
        // Both with expressions copy: only TwoPlayers changes in Next, and only TrackIndex in the
        // race, so the other settings carry over as they were.
        RaceScene.Next = RaceScene.Next with { TwoPlayers = race with { TrackIndex = index } };
        var game = GameManager.Instance;
        game.SessionStartScene = GameScenes.TwoPlayers;
        // Set before the fade begins: the scene loaded next is the loading screen, and this names
        // the one to follow it.
        game.NextSceneToLoad = GameScenes.GamePlay;
        FadeSystem.Instance?.LoadScene(nameof(GameScenes.LoadingScreen));
    }

    /// <summary>
    /// Serves both seats, 1 and 2. The labels that change later are stored in the setup, so each
    /// seat must write to its own fields or one player's choice would appear on the other's card.
    /// </summary>
    static void PlayerCard(Transform root, TwoPlayerSetup setup, int seat, Vector2 position)
    {
        var card = UIBuilder.Panel(root, "Player " + seat + " Card", cardColor, 16f).At(AnchorPreset.TopLeft, position, new Vector2(580f, 250f));
        card.OutlineColor = Color.FromHex("#FFFFFF22");
        card.OutlineThickness = 1.5f;
        // Shares its colours with the minimap and the track map, so a change to either constant
        // also recolours the badge here.
        var colour = seat == 1 ? Minimap.PlayerColor : TrackMap.OtherPlayerColor;
        var badge = UIBuilder.Panel(card.Transform, "Badge", colour, 10f).At(AnchorPreset.TopLeft, new Vector2(20f, 18f), new Vector2(64f, 40f));
        badge.RaycastTarget = false;
        var tag = UIBuilder.Label(badge.Transform, "P" + seat, 24f, TextAlignment.Center, "Seat").Fill();
        tag.Bold = true;
        tag.Color = Color.FromHex("#0E121A");
        var heading = UIBuilder.Label(card.Transform, "PLAYER " + seat, UITheme.HeadingSize, TextAlignment.Left, "Heading").At(AnchorPreset.TopLeft, new Vector2(100f, 18f), new Vector2(260f, 40f));
        heading.Bold = true;
        // The first player is always in, so that text is fixed and no reference is kept. The
        // second seat's label starts empty and goes to the setup, which can then report on
        // joining.
        var status = UIBuilder.Label(card.Transform, seat == 1 ? "READY" : "", UITheme.CaptionSize, TextAlignment.Right, "Status " + seat).At(AnchorPreset.TopRight, new Vector2(-20f, 28f), new Vector2(300f, 24f));
        status.Color = seat == 1 ? UITheme.Accent : colour;
        status.Bold = true;
        status.Overflow = TextOverflow.Ellipsis;
        if (seat == 2)
            setup.secondStatusText = status;

        // Chosen once per card and captured by both arrow handlers, so they step this seat's
        // vehicle and not the other's.
        var setting = seat == 1 ? TwoPlayerSetting.FirstVehicle : TwoPlayerSetting.SecondVehicle;
        var row = UIBuilder.Panel(card.Transform, "Vehicle", rowColor, 12f).At(AnchorPreset.TopLeft, new Vector2(20f, 76f), new Vector2(540f, 70f));
        row.RaycastTarget = false;
        // Centred in a row of 540, the name spans 90 to 450. The arrows take 8 to 60 and 480 to
        // 532, which leaves 30 free on each side.
        var vehicle = UIBuilder.Label(row.Transform, "", 30f, TextAlignment.Center, "Vehicle Name " + seat).At(AnchorPreset.Center, Vector2.Zero, new Vector2(360f, 44f));
        vehicle.Bold = true;
        vehicle.Overflow = TextOverflow.Ellipsis;
        if (seat == 1)
            setup.firstVehicleText = vehicle;
        else
            setup.secondVehicleText = vehicle;
        Arrow(row.Transform, "<", () => setup.Step(setting, -1), AnchorPreset.Left, new Vector2(8f, 0f), "Previous Vehicle " + seat);
        Arrow(row.Transform, ">", () => setup.Step(setting, 1), AnchorPreset.Right, new Vector2(-8f, 0f), "Next Vehicle " + seat);
        // Plain text: editing this hint or the key list below does not change which keys work.
        var pick = UIBuilder.Label(card.Transform, seat == 1 ? "A / D choose" : "← / → choose", UITheme.CaptionSize, TextAlignment.Center, "Choose Hint").At(AnchorPreset.TopLeft, new Vector2(20f, 150f), new Vector2(540f, 22f));
        pick.Color = UITheme.TextMuted;

        var keys = UIBuilder.Label(card.Transform, seat == 1 ? FirstKeys : SecondKeys, UITheme.CaptionSize, TextAlignment.Left, "Keys").At(AnchorPreset.TopLeft, new Vector2(24f, 182f), new Vector2(532f, 56f));
        keys.Wrap = true;
        keys.Color = Color.FromHex("#D5DBE6");
    }

    /// <summary>
    /// Lays out the race settings shared by both players and stores each value label in the setup.
    /// </summary>
    static void RaceCard(Transform root, TwoPlayerSetup setup)
    {
        var card = UIBuilder.Panel(root, "Race Card", cardColor, 16f).At(AnchorPreset.TopLeft, new Vector2(Margin, 412f), new Vector2(1168f, 196f));
        card.OutlineColor = Color.FromHex("#FFFFFF22");
        card.OutlineThickness = 1.5f;
        var heading = UIBuilder.Label(card.Transform, "RACE", UITheme.BodySize, TextAlignment.Left, "Heading").At(AnchorPreset.TopLeft, new Vector2(24f, 14f), new Vector2(300f, 30f));
        heading.Bold = true;
        heading.Color = UITheme.TextMuted;
        // The two wide rows span 20 to 580 and 588 to 1148; the three narrow ones below start at
        // 20, 400 and 780 and also end at 1148, so both lines keep 20 from the card's edges.
        setup.trackText = Setting(card.Transform, "TRACK", TwoPlayerSetting.Track, setup, new Vector2(20f, 52f), 560f);
        setup.raceTypeText = Setting(card.Transform, "RACE", TwoPlayerSetting.RaceType, setup, new Vector2(588f, 52f), 560f);
        setup.lapsText = Setting(card.Transform, "LAPS", TwoPlayerSetting.Laps, setup, new Vector2(20f, 122f), 368f);
        setup.opponentsText = Setting(card.Transform, "OPPONENTS", TwoPlayerSetting.Opponents, setup, new Vector2(400f, 122f), 368f);
        setup.difficultyText = Setting(card.Transform, "AI", TwoPlayerSetting.Difficulty, setup, new Vector2(780f, 122f), 368f);
    }

    /// <summary>
    /// Builds one row of caption, arrow, value and arrow, and returns the value label. It starts
    /// empty; the caller must store it in the setup field that matches the setting.
    /// </summary>
    static Text Setting(Transform card, string label, TwoPlayerSetting setting, TwoPlayerSetup setup, Vector2 position, float width)
    {
        var row = UIBuilder.Panel(card, label + " Setting", rowColor, 12f).At(AnchorPreset.TopLeft, position, new Vector2(width, 60f));
        row.RaycastTarget = false;
        var caption = UIBuilder.Label(row.Transform, label, UITheme.CaptionSize, TextAlignment.Left, "Caption").At(AnchorPreset.Left, new Vector2(18f, 0f), new Vector2(130f, 26f));
        caption.Bold = true;
        caption.Color = UITheme.TextMuted;
        // Rows wider than 400 get more room for the value: the 560 ones use 260, the 368 ones 120.
        var valueWidth = width > 400f ? 260f : 120f;
        // Anchored left but worked out from the right so that it sits just before the value. At
        // width 560 that is 560 - 64 - 260 - 56 = 180; the button ends at 232 and the value begins
        // at 236.
        Arrow(row.Transform, "<", () => setup.Step(setting, -1), AnchorPreset.Left, new Vector2(width - 64f - valueWidth - 56f, 0f), "Previous " + label);
        var value = UIBuilder.Label(row.Transform, "", UITheme.BodySize, TextAlignment.Center, label + " Value").At(AnchorPreset.Right, new Vector2(-64f, 0f), new Vector2(valueWidth, 34f));
        value.Bold = true;
        value.Overflow = TextOverflow.Ellipsis;
        // Covers the last 8 to 60 units of the row, which is why the value is inset by 64.
        Arrow(row.Transform, ">", () => setup.Step(setting, 1), AnchorPreset.Right, new Vector2(-8f, 0f), "Next " + label);
        return value;
    }

    static void Arrow(Transform parent, string label, Action pressed, AnchorPreset preset, Vector2 position, string name)
    {
        var button = UIBuilder.Button(parent, label, pressed, ButtonStyle.Secondary, name).At(preset, position, new Vector2(52f, 48f));
        // Keeps the focus off the arrows, in line with the canvas, where A, D and the arrow keys
        // choose vehicles instead of moving between controls.
        button.Navigable = false;
    }
}
