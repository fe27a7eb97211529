/*
 * Builds the screen that lists the kept replays and connects it to ReplaysMenu, which holds the
 * behaviour. Register gives the scene manager a callback, and Build then prepares the run's
 * objects, the backdrop, the music and the canvas. The two sides talk through delegates: the menu
 * receives MissingContent as its content check and a Listed callback that passes a ReplayList to
 * ShowRows. ShowRows replaces the scroll view's children with one Row per replay, and each row's
 * buttons call Play or Delete on the same menu.
 */
using System.Numerics;
using Trakka.Content.Boot;
using Trakka.Content.Career;
using Trakka.Content.Menu;
using Trakka.Content.Vehicles;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;
using GameScenes = Trakka.Game.Core.Scenes;

namespace Trakka.Content.Scenes;

/// <summary>
/// "Replays", off the main menu: the replays the player kept, newest first, one row each with the
/// track, the race type, the player's vehicle and the field, the date, the player's place and time
/// and the length, and PLAY and DELETE; a replay that cannot be played says why in its row. The
/// night start of the main menu stays behind it.
/// </summary>
public static class ReplaysScene
{
    /// <summary>
    /// Taken from the member's name with nameof, so a rename there carries through to the scene's
    /// registration.
    /// </summary>
    public const string Name = nameof(GameScenes.Replays);

    const float Margin = 56f;
    const float RowHeight = 84f;

    static readonly Color cardColor = Color.FromHex("#121722E6");
    static readonly Color rowColor = Color.FromHex("#1A2030F0");

    /// <summary>
    /// The lambda drops the ReplaysMenu that Build returns, and building waits until the manager
    /// runs the callback.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, () => Build());

    /// <summary>Builds the screen into the active scene and answers its behaviour.</summary>
    public static ReplaysMenu Build()
    {
        // Comes before the singletons are used: GameManager.Instance and SaveData.Instance are
        // both read below without a null check.
        RunObjects.Ensure();
        GameManager.Instance.InitializeGame();
        var record = SaveData.Instance!;
        var vehicles = ShowroomVehicles.All;
        // The saved index is checked against the catalogue first. With 5 vehicles, an index of -1
        // or 5 passes null instead of throwing on the lookup.
        MenuBackdrop.Build(record.SelectedVehicleIndex >= 0 && record.SelectedVehicleIndex < vehicles.Count ? vehicles[record.SelectedVehicleIndex].ResourceName : null);
        if (GameManager.Instance.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.PlayMusicLoop(SoundType.MenusMusic);

        var canvas = UIBuilder.Canvas("Replays Canvas");
        var root = canvas.Transform;
        var shade = UIBuilder.Panel(root, "Shade", Color.FromHex("#05070BB0"), 0f);
        shade.RaycastTarget = false;

        var menu = canvas.GameObject.AddComponent<ReplaysMenu>();
        // The menu gets the catalogue check as a delegate, so it needs no knowledge of the track
        // and vehicle catalogues itself.
        menu.checkContent = MissingContent;

        var title = UIBuilder.Label(root, "REPLAYS", UITheme.TitleSize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(Margin, 30f), new Vector2(600f, 56f));
        title.Bold = true;
        UIBuilder.Panel(root, "Accent", UITheme.Accent, 2f).At(AnchorPreset.TopLeft, new Vector2(Margin + 2f, 88f), new Vector2(56f, 5f)).RaycastTarget = false;
        var message = UIBuilder.Label(root, "", UITheme.BodySize, TextAlignment.Left, "Message").At(AnchorPreset.TopLeft, new Vector2(Margin, 104f), new Vector2(1280f - 2 * Margin, 30f));
        message.Color = UITheme.TextMuted;
        message.Overflow = TextOverflow.Ellipsis;
        menu.messageText = message;

        // The 146 leaves 12 units under the message line, which ends at 104 + 30 = 134; the 112
        // keeps the list off the bottom row.
        var card = UIBuilder.Panel(root, "List Card", cardColor, 16f).Fill(Margin, 146f, Margin, 112f);
        card.OutlineColor = UITheme.PanelOutline;
        card.OutlineThickness = 1f;
        var holder = UIBuilder.Node(card.Transform, "List");
        holder.Stretch(14f, 14f, 6f, 14f);
        var scroll = UIBuilder.ScrollView(holder.Transform);
        // Captures this scroll view and menu, so whenever the menu calls Listed the rows are
        // rebuilt in place.
        menu.Listed = list => ShowRows(scroll, menu, list);

        var bottom = SafeRows.Bottom(root, "Bottom Row", 28f, UITheme.ButtonHeight);
        // The y offset is 0 because the row itself already stands 28 above the edge; adding the
        // margin here would count it twice.
        UIBuilder.Button(bottom, "BACK", menu.Back, ButtonStyle.Secondary, "Back Button").At(AnchorPreset.BottomLeft, new Vector2(Margin, 0f), new Vector2(170f, UITheme.ButtonHeight));
        var hint = UIBuilder.Label(bottom, "Saved from a race's results. Esc goes back.", UITheme.CaptionSize, TextAlignment.Right, "Hint")
            .At(AnchorPreset.BottomRight, new Vector2(-Margin, -14f), new Vector2(420f, 24f));
        hint.Color = UITheme.TextMuted;
        return menu;
    }

    /// <summary>Why the content cannot show <paramref name="replay"/>: a track or vehicle this version does not have.</summary>
    static string? MissingContent(ReplayRecording replay)
    {
        // The track is tested before the vehicles, so a replay lacking both reports the track
        // alone. Matching is on the exact catalogue name, while the message shows the readable
        // title.
        if (!Tracks.TrackCatalog.All.Any(t => t.Name == replay.Info.Track))
            return $"This replay's track ({ReplayTexts.Title(replay.Info)}) is not in this version of the game.";
        // Names the first racer whose vehicle is not in the catalogue, even when several are
        // missing. The pattern fails on null, which is what FirstOrDefault gives when each vehicle
        // is known.
        if (replay.Racers.FirstOrDefault(r => !VehicleCatalog.Names.Contains(r.VehicleName)) is { } racer)
            return $"This replay's vehicle {racer.VehicleName} is not in this version of the game.";
        return null;
    }

    static void ShowRows(ScrollView scroll, ReplaysMenu menu, ReplayList list)
    {
        var content = scroll.Content!.Transform;
        // Counts down so that removing a child cannot shift the ones still to be visited.
        for (var i = content.ChildCount - 1; i >= 0; i--)
            Objects.Destroy(content.GetChild(i).GameObject);
        // Rows follow the order of the list; nothing is sorted here.
        foreach (var replay in list.Replays)
            Row(content, menu, replay);
    }

    static void Row(Transform parent, ReplaysMenu menu, KeptReplay replay)
    {
        var row = UIBuilder.Panel(parent, "Replay " + Path.GetFileNameWithoutExtension(replay.Path), rowColor, 10f).Sized(-1f, RowHeight);
        var r = row.Transform;
        // Info can be null, and then the row falls back to the file name as heading and a dash for
        // the place, without the date, length and time columns.
        var info = replay.Info;
        var playable = replay.Refusal == null;

        var badge = UIBuilder.Panel(r, "Badge", playable ? UITheme.Accent.WithAlpha(0.22f) : UITheme.Track, 10f).At(AnchorPreset.Left, new Vector2(14f, 0f), new Vector2(58f, 58f));
        badge.RaycastTarget = false;
        // The pattern covers two cases at once: a null info and a place of 0 both show the dash.
        var place = UIBuilder.Label(badge.Transform, info is { Place: > 0 } ? ReplayTexts.Place(info.Place) : "–", UITheme.BodySize, TextAlignment.Center, "Place").Fill();
        place.Bold = true;
        place.Color = playable ? UITheme.Accent : UITheme.TextMuted;

        var heading = UIBuilder.Label(r, info != null ? ReplayTexts.Title(info) : Path.GetFileName(replay.Path), UITheme.BodySize + 2f, TextAlignment.Left, "Track")
            .At(AnchorPreset.TopLeft, new Vector2(88f, 12f), new Vector2(420f, 30f));
        heading.Bold = true;
        heading.Overflow = TextOverflow.Ellipsis;
        // With info the text stops at 88 + 420 = 508, short of the date column at 520. Without it
        // that column is not built, so the line may run 720 wide.
        var details = UIBuilder.Label(r, info != null ? ReplayTexts.Details(info) : replay.Refusal ?? "", UITheme.CaptionSize, TextAlignment.Left, "Details")
            .At(AnchorPreset.TopLeft, new Vector2(88f, 46f), new Vector2(info != null ? 420f : 720f, 24f));
        details.Color = info != null ? UITheme.TextMuted : UITheme.Warning;
        details.Overflow = TextOverflow.Ellipsis;

        if (info != null)
        {
            var when = UIBuilder.Label(r, ReplayTexts.When(info), UITheme.CaptionSize, TextAlignment.Left, "Date").At(AnchorPreset.TopLeft, new Vector2(520f, 14f), new Vector2(200f, 24f));
            when.Color = UITheme.TextMuted;
            var length = UIBuilder.Label(r, ReplayTexts.Length(info), UITheme.CaptionSize, TextAlignment.Left, "Length").At(AnchorPreset.TopLeft, new Vector2(520f, 46f), new Vector2(220f, 24f));
            length.Color = UITheme.TextMuted;
            length.Overflow = TextOverflow.Ellipsis;
            // Ends 286 from the right edge, 16 clear of PLAY, which spans 146 to 270; DELETE spans
            // 12 to 136.
            var result = UIBuilder.Label(r, ReplayTexts.Time(info), UITheme.BodySize, TextAlignment.Right, "Result").At(AnchorPreset.Right, new Vector2(-286f, 0f), new Vector2(200f, 30f));
            result.Bold = true;
        }

        var play = UIBuilder.Button(r, "PLAY", () => menu.Play(replay), ButtonStyle.Primary, "Play Button").At(AnchorPreset.Right, new Vector2(-146f, 0f), new Vector2(124f, 52f));
        // Only PLAY depends on the refusal. DELETE stays usable, so a replay that cannot be played
        // can still be removed.
        play.Interactable = playable;
        UIBuilder.Button(r, "DELETE", () => menu.Delete(replay), ButtonStyle.Ghost, "Delete Button").At(AnchorPreset.Right, new Vector2(-12f, 0f), new Vector2(124f, 52f))
            .GetComponentInChildren<Text>()!.Color = UITheme.Danger;
    }
}
