using System.Numerics;
using Trakka.Game.Ads;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Race;

/// <summary>
/// The race HUD's layout: one canvas in the 1280×720 reference space with the racing panel
/// (position and lap at the top left, standings below, times at the top right, the speedometer at
/// the bottom right, messages and the countdown in the middle), the drift panel, the starting
/// grid, pause, fail and result cards and the replay bar; a fade canvas above everything; and the
/// templates of the name labels and the racer markers, and the direction arrow.
/// Edge-anchored parts follow the window's edges; the cards stay centred.
/// </summary>
public static partial class RaceHud
{
    /// <summary>Drawing order of the HUD canvas.</summary>
    public const int HudOrder = 10;

    /// <summary>Drawing order of the name labels (below the HUD).</summary>
    public const int LabelOrder = 5;

    /// <summary>Drawing order of the screen fade (above every widget and the HUD's cards).</summary>
    public const int FadeOrder = 150;

    /// <summary>Name of the pause button's object.</summary>
    public const string PauseButtonName = "Pause Button";

    /// <summary>Lines of the standings and the result list: the most racers a grid holds.</summary>
    public const int ListLines = 10;

    /// <summary>The HUD's look.</summary>
    public static class Look
    {
        public static readonly Color Card = Color.FromHex("#0E121AE6");
        public static readonly Color CardRaised = Color.FromHex("#1A2030F0");
        public static readonly Color Row = Color.FromHex("#0E121AB8");
        public static readonly Color Outline = Color.FromHex("#FFFFFF22");
        public static readonly Color Scrim = Color.FromHex("#05070BB0");
        public static readonly Color Muted = Color.FromHex("#A9B2C3");
        public static readonly Color Shadow = Color.FromHex("#000000C0");
        public static readonly Color Nitro = Color.FromHex("#2FD4FF");
        public static readonly Color Gold = Color.FromHex("#F5C542");
        public static readonly Color Silver = Color.FromHex("#C9D1DC");
        public static readonly Color Bronze = Color.FromHex("#C8794A");
        public static readonly Color Redline = Color.FromHex("#FF3B47");
        public static readonly Color Win = Color.FromHex("#3DDC84");

        /// <summary>The accent of buttons, the needle and highlights.</summary>
        public static Color Accent => UITheme.Accent;
    }

    /// <summary>
    /// Builds the HUD for <paramref name="manager"/>'s race and gives the race manager the label
    /// and marker templates. Answers the HUD.
    /// </summary>
    public static RaceUI Build(RaceManager manager)
    {
        var canvas = UIBuilder.Canvas("RaceUI", HudOrder);
        canvas.KeyboardNavigation = false;
        var ui = canvas.GameObject.AddComponent<RaceUI>();
        // The racing menu of this game is the garage scene.
        ui.menuScene = Scenes.GarageScene.SceneName;
        var root = canvas.Transform;

        BuildRacePanel(ui, root);
        BuildStartingGrid(ui, root);
        BuildPausePanel(ui, root);
        BuildFailPanel(ui, root);
        BuildResultPanel(ui, root);
        BuildReplayBar(ui, root);
        BuildFramerate(root);
        BuildFade(ui);

        manager.racerName = NameLabelTemplate();
        manager.playerPointer = Minimap.Marker("PlayerPointer", Minimap.PlayerColor, 11f);
        manager.opponentPointer = Minimap.Marker("OpponentPointer", Minimap.OpponentColor, 9f);
        DirectionArrow();
        return ui;
    }

    // ---- racing panel ---------------------------------------------------------------------------------

    static void BuildRacePanel(RaceUI ui, Transform root, bool standings = true)
    {
        var panel = UIBuilder.Node(root, "RacePanel");
        ui.racePanel = panel.GameObject;
        var racing = ui.racingUI;

        // Position and lap, top left.
        var position = Card(panel.Transform, "Position", AnchorPreset.TopLeft, new Vector2(20f, 20f), new Vector2(250f, 106f));
        Stripe(position.Transform);
        racing.rank = HudText(position.Transform, "Rank", 40f, TextAlignment.Left, bold: true).At(AnchorPreset.TopLeft, new Vector2(24f, 8f), new Vector2(216f, 54f));
        racing.lap = HudText(position.Transform, "Lap", 24f, TextAlignment.Left, bold: true, Look.Muted).At(AnchorPreset.TopLeft, new Vector2(24f, 62f), new Vector2(216f, 36f));

        if (standings)
            BuildStandings(racing, panel.Transform);

        // Times, top right.
        var times = Card(panel.Transform, "Times", AnchorPreset.TopRight, new Vector2(-20f, 20f), new Vector2(330f, 146f));
        racing.currentLapTime = HudText(times.Transform, "CurrentLapTime", 27f, TextAlignment.Right, bold: true).At(AnchorPreset.TopRight, new Vector2(-20f, 10f), new Vector2(300f, 40f));
        racing.totalTime = HudText(times.Transform, "TotalTime", 21f, TextAlignment.Right, bold: false).At(AnchorPreset.TopRight, new Vector2(-20f, 50f), new Vector2(300f, 30f));
        racing.previousLapTime = HudText(times.Transform, "PreviousLapTime", 19f, TextAlignment.Right, bold: false, Look.Muted).At(AnchorPreset.TopRight, new Vector2(-20f, 80f), new Vector2(300f, 28f));
        racing.bestLapTime = HudText(times.Transform, "BestLapTime", 19f, TextAlignment.Right, bold: false, Look.Gold).At(AnchorPreset.TopRight, new Vector2(-20f, 108f), new Vector2(300f, 28f));

        // Pause, top centre.
        var pause = UIBuilder.Button(panel.Transform, "II", ui.PauseResume, ButtonStyle.Secondary, PauseButtonName).At(AnchorPreset.Top, new Vector2(0f, 20f), new Vector2(64f, 52f));
        pause.Navigable = false;
        pause.KeepClearOfBanners();

        // Messages, the countdown, the wrong-way warning and the finish, in the middle.
        // Between the corner cards: a long message shrinks rather than running under them.
        racing.raceInfo = HudText(panel.Transform, "RaceInfo", 34f, TextAlignment.Center, bold: true).At(AnchorPreset.Top, new Vector2(0f, 90f), new Vector2(560f, 50f));
        racing.raceInfo.AutoSize = true;
        racing.raceInfo.MinSize = 20f;
        racing.raceInfo.MaxSize = 34f;
        var countdown = UIBuilder.Node(panel.Transform, "Countdown");
        countdown.Place(AnchorPreset.Center, new Vector2(0f, -40f), new Vector2(400f, 200f));
        racing.countdownParent = countdown.GameObject;
        racing.countdown = HudText(countdown.Transform, "CountdownText", 150f, TextAlignment.Center, bold: true).Fill();
        racing.countdown.OutlineColor = Look.Shadow;
        racing.countdown.OutlineThickness = 5f;

        var wrongWay = UIBuilder.Panel(panel.Transform, "WrongWay", Look.Redline.WithAlpha(0.88f), 14f).At(AnchorPreset.Center, new Vector2(0f, -150f), new Vector2(420f, 84f));
        wrongWay.RaycastTarget = false;
        wrongWay.OutlineColor = Color.White.WithAlpha(0.6f);
        wrongWay.OutlineThickness = 2f;
        racing.wrongWayUI = wrongWay.GameObject;
        racing.wrongwayText = HudText(wrongWay.Transform, "WrongWayText", 44f, TextAlignment.Center, bold: true).Fill();
        racing.wrongwayText.GameObject.AddComponent<TextAlpha>();
        wrongWay.GameObject.SetActive(false);

        racing.finishedText = HudText(panel.Transform, "FinishedText", 72f, TextAlignment.Center, bold: true, Look.Gold).At(AnchorPreset.Center, new Vector2(0f, -60f), new Vector2(1100f, 110f));
        racing.finishedText.OutlineColor = Look.Shadow;
        racing.finishedText.OutlineThickness = 4f;

        BuildSpeedometer(ui, panel.Transform);
        BuildDriftPanel(ui, panel.Transform);
    }

    /// <summary>The standings under the position card: a row per racer, the row is the parent of its position text.</summary>
    static void BuildStandings(RaceUI.RacingUI racing, Transform panel)
    {
        var standings = UIBuilder.Node(panel, "Standings");
        standings.Place(AnchorPreset.TopLeft, new Vector2(20f, 138f), new Vector2(290f, ListLines * 30f));
        for (var i = 0; i < ListLines; i++)
        {
            var row = UIBuilder.Panel(standings.Transform, "Row " + (i + 1), Look.Row, 6f).At(AnchorPreset.TopLeft, new Vector2(0f, i * 30f), new Vector2(290f, 27f));
            row.RaycastTarget = false;
            var badge = UIBuilder.Panel(row.Transform, "Badge", Look.CardRaised, 6f).At(AnchorPreset.Left, Vector2.Zero, new Vector2(36f, 27f));
            badge.RaycastTarget = false;
            var line = new RaceUI.RacerInfoUI
            {
                position = HudText(row.Transform, "Position", 17f, TextAlignment.Center, bold: true).At(AnchorPreset.Left, Vector2.Zero, new Vector2(36f, 27f)),
                name = HudText(row.Transform, "Name", 17f, TextAlignment.Left, bold: false).At(AnchorPreset.Left, new Vector2(46f, 0f), new Vector2(236f, 27f)),
            };
            line.name.Overflow = TextOverflow.Ellipsis;
            racing.inRaceStandings.Add(line);
            // Shown by the race once it knows how many racers there are (none with a single racer).
            row.GameObject.SetActive(false);
        }
    }

    static void BuildSpeedometer(RaceUI ui, Transform parent)
    {
        const float size = 250f;
        const float radius = size / 2f;
        var vehicle = ui.vehicleUI;
        var gauge = UIBuilder.Node(parent, "Speedometer");
        gauge.Place(AnchorPreset.BottomRight, new Vector2(-24f, -52f), new Vector2(size, size));

        var dial = UIBuilder.Panel(gauge.Transform, "Dial", Look.Card, radius);
        dial.RaycastTarget = false;
        dial.OutlineColor = Look.Outline;
        dial.OutlineThickness = 2f;

        // Ticks every 10 and numbers every 40 of the scale the needle sweeps (0 to 259).
        var full = vehicle.maxNeedleAngle / vehicle.rotationMultiplier;
        for (var speed = 0; speed <= 250; speed += 10)
        {
            var major = speed % 40 == 0;
            var angle = DialAngle(vehicle, speed);
            var direction = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f));
            var length = major ? 16f : 9f;
            var tick = UIBuilder.Panel(gauge.Transform, "Tick " + speed, speed >= 200 ? Look.Redline : Color.White.WithAlpha(major ? 0.95f : 0.55f), 0f)
                .At(AnchorPreset.Center, direction * (radius - 10f - length / 2f), new Vector2(length, major ? 4f : 2f));
            tick.RaycastTarget = false;
            tick.RectTransform.Rotation = -angle;
            if (major && speed < full)
            {
                var mark = HudText(gauge.Transform, "Mark " + speed, 15f, TextAlignment.Center, bold: true, Look.Muted)
                    .At(AnchorPreset.Center, direction * (radius - 46f), new Vector2(44f, 22f));
                mark.Value = speed.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        var needle = UIBuilder.Panel(gauge.Transform, "Needle", Look.Accent, 0f).At(AnchorPreset.Center, Vector2.Zero, new Vector2(radius - 18f, 6f));
        needle.RaycastTarget = false;
        needle.RectTransform.Pivot = new Vector2(1f, 0.5f);
        needle.RectTransform.AnchoredPosition = Vector2.Zero;
        vehicle.needle = needle.RectTransform;
        var hub = UIBuilder.Panel(gauge.Transform, "Hub", Look.CardRaised, 13f).At(AnchorPreset.Center, Vector2.Zero, new Vector2(26f, 26f));
        hub.RaycastTarget = false;
        hub.OutlineColor = Look.Accent;
        hub.OutlineThickness = 3f;

        var gear = UIBuilder.Panel(gauge.Transform, "Gear", Look.CardRaised, 8f).At(AnchorPreset.Center, new Vector2(0f, 42f), new Vector2(46f, 40f));
        gear.RaycastTarget = false;
        gear.OutlineColor = Look.Outline;
        gear.OutlineThickness = 1.5f;
        vehicle.currentGear = HudText(gear.Transform, "CurrentGear", 26f, TextAlignment.Center, bold: true).Fill();
        vehicle.currentSpeed = HudText(gauge.Transform, "CurrentSpeed", 32f, TextAlignment.Center, bold: true).At(AnchorPreset.Center, new Vector2(0f, 86f), new Vector2(200f, 40f));

        var nitroCaption = HudText(parent, "NitroCaption", 14f, TextAlignment.Left, bold: true, Look.Nitro).At(AnchorPreset.BottomRight, new Vector2(-214f, -22f), new Vector2(60f, 20f));
        nitroCaption.Value = "NITRO";
        UIBuilder.Bar(parent, out var nitroFill, 1f, Look.Nitro, "NitroBar").At(AnchorPreset.BottomRight, new Vector2(-24f, -26f), new Vector2(190f, 12f));
        vehicle.nitroBar = nitroFill;
    }

    /// <summary>Where speed <paramref name="speed"/> lies on the dial, as a screen angle clockwise from +x (y down).</summary>
    static float DialAngle(RaceUI.VehicleUI vehicle, float speed)
    {
        var t = Math.Clamp(speed / vehicle.maxNeedleAngle * vehicle.rotationMultiplier, 0f, 1f);
        var needleRotation = vehicle.minNeedleAngle + (vehicle.maxNeedleAngle - vehicle.minNeedleAngle) * t;
        // The needle points left at rest and turns by −needleRotation (counter-clockwise positive).
        return 180f + needleRotation;
    }

    static void BuildDriftPanel(RaceUI ui, Transform parent)
    {
        var drift = ui.driftUI;
        var panel = UIBuilder.Node(parent, "DriftPanel");
        drift.driftPanel = panel.GameObject;

        var score = Card(panel.Transform, "DriftScore", AnchorPreset.Top, new Vector2(0f, 146f), new Vector2(420f, 118f));
        drift.totalDriftPoints = HudText(score.Transform, "TotalDriftPoints", 44f, TextAlignment.Center, bold: true).At(AnchorPreset.Top, new Vector2(0f, 6f), new Vector2(400f, 56f));
        drift.currentDriftPoints = HudText(score.Transform, "CurrentDriftPoints", 28f, TextAlignment.Right, bold: true, Look.Accent).At(AnchorPreset.Top, new Vector2(-40f, 64f), new Vector2(260f, 40f));
        drift.driftMultiplier = HudText(score.Transform, "DriftMultiplier", 28f, TextAlignment.Left, bold: true, RaceUI.PlayerYellow).At(AnchorPreset.Top, new Vector2(140f, 64f), new Vector2(100f, 40f));
        drift.driftStatus = HudText(panel.Transform, "DriftStatus", 36f, TextAlignment.Center, bold: true).At(AnchorPreset.Top, new Vector2(0f, 276f), new Vector2(700f, 50f));

        // The medal thresholds take the place of the standings (a drift race has one racer).
        var medals = Card(panel.Transform, "DriftMedals", AnchorPreset.TopLeft, new Vector2(20f, 138f), new Vector2(250f, 124f));
        drift.goldPoints = MedalLine(medals.Transform, "Gold", Look.Gold, 12f);
        drift.silverPoints = MedalLine(medals.Transform, "Silver", Look.Silver, 48f);
        drift.bronzePoints = MedalLine(medals.Transform, "Bronze", Look.Bronze, 84f);
        panel.GameObject.SetActive(false);
    }

    static Text MedalLine(Transform parent, string medal, Color color, float y)
    {
        var dot = UIBuilder.Panel(parent, medal + " Medal", color, 10f).At(AnchorPreset.TopLeft, new Vector2(18f, y + 4f), new Vector2(20f, 20f));
        dot.RaycastTarget = false;
        var caption = HudText(parent, medal + " Caption", 18f, TextAlignment.Left, bold: true, color).At(AnchorPreset.TopLeft, new Vector2(48f, y), new Vector2(90f, 28f));
        caption.Value = medal.ToUpperInvariant();
        return HudText(parent, medal + " Points", 18f, TextAlignment.Right, bold: true).At(AnchorPreset.TopLeft, new Vector2(130f, y), new Vector2(100f, 28f));
    }

    static void BuildFramerate(Transform root)
    {
        var fps = HudText(root, "FramerateCounter", 15f, TextAlignment.Left, bold: true).At(AnchorPreset.BottomLeft, new Vector2(20f, -12f), new Vector2(120f, 22f));
        fps.GameObject.AddComponent<FramerateCounter>().fpsText = fps;
    }

    static void BuildFade(RaceUI ui)
    {
        var canvas = UIBuilder.Canvas("RaceFade", FadeOrder);
        canvas.KeyboardNavigation = false;
        var fade = UIBuilder.Panel(canvas.Transform, "ScreenFade", Color.Black.WithAlpha(0f), 0f);
        // A full-screen cover must never take the clicks meant for the buttons under it.
        fade.RaycastTarget = false;
        ui.screenFade = fade;
    }

    // ---- widgets --------------------------------------------------------------------------------------

    /// <summary>A HUD text: white (or <paramref name="color"/>) with a soft shadow, legible over any scenery.</summary>
    internal static Text HudText(Transform parent, string name, float size, TextAlignment alignment, bool bold, Color? color = null)
    {
        var text = UIBuilder.Label(parent, "", size, alignment, name);
        text.Bold = bold;
        text.Color = color ?? Color.White;
        text.ShadowColor = Look.Shadow;
        text.ShadowOffset = new Vector2(0f, MathF.Max(1.5f, size / 16f));
        return text;
    }

    /// <summary>A dark, rounded card with a thin outline.</summary>
    internal static Image Card(Transform parent, string name, AnchorPreset preset, Vector2 position, Vector2 size)
    {
        var card = UIBuilder.Panel(parent, name, Look.Card, 12f).At(preset, position, size);
        card.OutlineColor = Look.Outline;
        card.OutlineThickness = 1.5f;
        card.RaycastTarget = false;
        return card;
    }

    /// <summary>The accent stripe along a card's left edge.</summary>
    static void Stripe(Transform card)
    {
        var stripe = UIBuilder.Panel(card, "Stripe", Look.Accent, 3f).At(AnchorPreset.StretchLeft, new Vector2(6f, 0f), new Vector2(6f, -24f));
        stripe.RaycastTarget = false;
    }
}
