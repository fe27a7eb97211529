using System.Numerics;
using Trakka.Content.Tracks;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Race;

// The HUD of a race of two players: each player's half of the window has its own racing panel
// (position, lap, times, speedometer, messages, the countdown and the whole circuit's map with
// that player's dot), a HUD of its own reading that player's racer; the starting grid, pause,
// fail and result cards and the replay bar cover the whole window, once.
public static partial class RaceHud
{
    /// <summary>Height of a player's view in reference units at the least: the racing panel's corners fit without the standings.</summary>
    public const float ViewMinHeight = 514f;

    /// <summary>Builds the two players' HUD for <paramref name="manager"/>'s race on <paramref name="circuit"/>. Answers the first player's HUD (which holds the cards).</summary>
    public static RaceUI BuildForTwo(RaceManager manager, TrackGeometry circuit)
    {
        var canvas = UIBuilder.Canvas("RaceUI", HudOrder);
        canvas.KeyboardNavigation = false;
        var first = canvas.GameObject.AddComponent<RaceUI>();
        first.seat = PlayerSeat.First;
        first.menuScene = Scenes.TwoPlayerScene.SceneName;
        var root = canvas.Transform;

        PlayerView(first, root, circuit);
        var holder = UIBuilder.Node(root, "View 2 HUD");
        holder.GameObject.SetActive(false);
        var second = holder.GameObject.AddComponent<RaceUI>();
        second.seat = PlayerSeat.Second;
        second.fadeOnStart = false;
        second.menuScene = first.menuScene;
        PlayerView(second, holder.Transform, circuit);
        holder.GameObject.SetActive(true);
        Divider(root);

        BuildStartingGrid(first, root);
        BuildPausePanel(first, root, "Esc, Backspace or Start resumes", controls: false);
        BuildFailPanel(first, root);
        BuildResultPanel(first, root);
        DuelLine(first);
        BuildReplayBar(first, root);
        BuildFramerate(root);
        BuildFade(first);

        manager.racerName = NameLabelTemplate();
        manager.playerPointer = Minimap.Marker("PlayerPointer", Minimap.PlayerColor, 11f);
        manager.opponentPointer = Minimap.Marker("OpponentPointer", Minimap.OpponentColor, 9f);
        DirectionArrow(PlayerSeat.First);
        DirectionArrow(PlayerSeat.Second);
        return first;
    }

    /// <summary>One player's view: a node kept over that player's half of the window, scaled so that the racing panel's corners fit, with the panel and the circuit's map in it.</summary>
    static void PlayerView(RaceUI ui, Transform parent, TrackGeometry circuit)
    {
        var view = UIBuilder.Node(parent, "View " + ui.seat);
        view.GameObject.AddComponent<SplitViewFrame>().seat = ui.seat;
        BuildRacePanel(ui, view.Transform, standings: false);

        // The circuit's map takes the standings' place under the position card.
        var racePanel = ui.racePanel!.Transform;
        var frame = UIBuilder.Panel(racePanel, "Track Map Frame", new Color(10, 14, 20, 200), 12f)
            .At(AnchorPreset.TopLeft, new Vector2(20f, 138f), new Vector2(Minimap.ScreenSize + 8f, Minimap.ScreenSize + 8f));
        frame.RaycastTarget = false;
        var map = UIBuilder.Node(frame.Transform, "Track Map").GameObject.AddComponent<TrackMap>();
        map.RectTransform.Stretch(6f, 6f, 6f, 6f);
        map.RaycastTarget = false;
        map.Circuit = circuit;
        map.Seat = ui.seat;

        // Whose half it is, beside the position card.
        var badge = UIBuilder.Panel(racePanel, "Seat Badge", ui.seat == PlayerSeat.First ? Minimap.PlayerColor : TrackMap.OtherPlayerColor, 10f)
            .At(AnchorPreset.TopLeft, new Vector2(282f, 20f), new Vector2(64f, 40f));
        badge.RaycastTarget = false;
        var label = HudText(badge.Transform, "Seat", 24f, TextAlignment.Center, bold: true, Color.FromHex("#0E121A")).Fill();
        label.ShadowColor = Color.Clear;
        label.Value = "P" + ui.seat;
    }

    /// <summary>On the result card, in place of the career's way on: which of the two players placed ahead.</summary>
    static void DuelLine(RaceUI ui)
    {
        ui.nextButton?.SetActive(false);
        ui.nextButton = null;
        if (ui.infoTextObj?.GetComponent<Text>() is { } info)
        {
            info.Value = "";
            info.FontSize = 20f;
            info.Bold = true;
            info.Color = RaceUI.PlayerYellow;
            info.Wrap = true;
            info.GameObject.AddComponent<DuelText>().text = info;
        }
        ui.infoTextObj = null;
    }

    /// <summary>Writes the duel's outcome once the race is complete.</summary>
    sealed class DuelText : Component
    {
        public Text? text;
        bool written;

        protected override void LateUpdate()
        {
            if (written || text == null || RaceManager.instance is not { raceCompleted: true })
                return;
            var winner = RaceManager.DuelWinner();
            if (winner == 0)
                return;
            var ahead = RaceManager.RacerInSeat(winner)!.racerDetails.racerName;
            var behind = RaceManager.RacerInSeat(3 - winner)!.racerDetails.racerName;
            text.Value = ahead + " beat " + behind;
            written = true;
        }
    }

    /// <summary>A thin line between the two halves.</summary>
    static void Divider(Transform root)
    {
        var line = UIBuilder.Panel(root, "Split Divider", Color.FromHex("#0E121A"), 0f);
        line.RaycastTarget = false;
        line.GameObject.AddComponent<SplitDivider>();
    }

    /// <summary>Keeps a player's view over that player's half of the window, scaled to fit the racing panel (see <see cref="SplitScreen"/>).</summary>
    sealed class SplitViewFrame : Component
    {
        public int seat;

        protected override void Start() => Fit();

        protected override void LateUpdate() => Fit();

        void Fit()
        {
            if (GameObject.GetComponentInParent<Canvas>() is not { } canvas || GetComponent<RectTransform>() is not { } rect)
                return;
            var screen = canvas.ReferenceSize;
            var half = SplitScreen.ViewOf(seat, screen);
            var size = new Vector2(half.Width * screen.X, half.Height * screen.Y);
            var scale = MathF.Min(1f, MathF.Min(size.X / Canvas.DefaultReferenceResolution.X, size.Y / ViewMinHeight));
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(half.X * screen.X, half.Y * screen.Y);
            rect.SizeDelta = size / scale;
            rect.Scale = new Vector2(scale, scale);
        }
    }

    /// <summary>Keeps the divider along the line between the halves while both players' views show.</summary>
    sealed class SplitDivider : Component
    {
        protected override void LateUpdate()
        {
            if (GameObject.GetComponentInParent<Canvas>() is not { } canvas || GetComponent<RectTransform>() is not { } rect)
                return;
            var screen = canvas.ReferenceSize;
            var across = SplitScreen.SideBySide(screen);
            rect.AnchorMin = across ? new Vector2(0.5f, 0f) : new Vector2(0f, 0.5f);
            rect.AnchorMax = across ? new Vector2(0.5f, 1f) : new Vector2(1f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = across ? new Vector2(4f, 0f) : new Vector2(0f, 4f);
            // Only between the two players' views: the grid, the replay and the results fill the window.
            if (GetComponent<Image>() is { } line)
                line.Enabled = CameraManager.instance?.secondPlayerCamera is { IsActiveAndEnabled: true };
        }
    }
}
