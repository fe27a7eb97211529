using System.Globalization;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.UI;

namespace Trakka.Game.Race;

/// <summary>
/// The Replays screen's behaviour: lists the kept replays (<see cref="ReplayLibrary"/>), plays one
/// (read whole and checked, then shown on its track through the loading screen) and deletes one
/// after a confirmation. What cannot be played (damaged, another version, a track or vehicle this
/// version lacks) is refused with a message on the screen. The scene builds the rows whenever
/// <see cref="Listed"/> tells it the list.
/// </summary>
public sealed class ReplaysMenu : Component, IEscapeHandler
{
    /// <summary>The replay the viewer plays next (set when one is chosen, taken by the viewer's scene).</summary>
    public static ReplayRecording? Chosen { get; set; }

    /// <summary>The line under the title: what is in the list, or why a replay was refused.</summary>
    public Text? messageText;

    /// <summary>
    /// Why the game's content cannot show a replay (its track or a vehicle is not in this version),
    /// or null when it can; given by the scene.
    /// </summary>
    [NonSerialized]
    public Func<ReplayRecording, string?>? checkContent;

    /// <summary>Raised with the list each time it is read.</summary>
    [NonSerialized]
    public Action<ReplayList>? Listed;

    /// <summary>The list last read.</summary>
    public ReplayList Current { get; private set; } = new([], []);

    [NonSerialized]
    bool leaving;

    /// <inheritdoc/>
    protected override void Start()
    {
        UIInput.PushEscapeHandler(this);
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => UIInput.RemoveEscapeHandler(this);

    /// <summary>Reads the folder again and shows the list.</summary>
    public void Refresh()
    {
        Current = ReplayLibrary.List();
        Say(ListMessage(Current));
        Listed?.Invoke(Current);
    }

    /// <summary>The line that describes a list: how many replays, and the damaged files set aside.</summary>
    public static string ListMessage(ReplayList list)
    {
        var count = list.Replays.Count;
        var text = count == 0
            ? "No replays kept yet. After a race, press SAVE REPLAY on the results to keep it here."
            : count == 1 ? "1 replay kept." : count.ToString(CultureInfo.InvariantCulture) + " replays kept.";
        return list.SetAside.Count switch
        {
            0 => text,
            1 => text + " A damaged replay file was set aside as " + list.SetAside[0] + ".",
            var n => text + " " + n.ToString(CultureInfo.InvariantCulture) + " damaged replay files were set aside.",
        };
    }

    /// <summary>Plays <paramref name="replay"/>, or says why it cannot be played.</summary>
    public void Play(KeptReplay replay)
    {
        if (leaving)
            return;
        if (replay.Refusal is { } refusal)
        {
            Say(refusal);
            return;
        }
        var loaded = ReplayLibrary.Load(replay.Path);
        switch (loaded.Status)
        {
            case StoredFileStatus.Missing:
                Refresh();
                Say("That replay is no longer in the data folder.");
                return;
            case StoredFileStatus.Damaged:
                Refresh();
                Say("That replay is damaged: it was set aside and cannot be played.");
                return;
            case StoredFileStatus.Unreadable:
                Say("That replay cannot be read: " + loaded.Problem);
                return;
        }
        var content = loaded.Value!;
        if (content.Status != ReplayFileStatus.Playable || content.Info == null || content.Racers == null)
        {
            Say(new KeptReplay(replay.Path, content.Status, null).Refusal ?? "That replay cannot be played.");
            return;
        }
        var recording = new ReplayRecording(content.Info, content.Racers);
        if (checkContent?.Invoke(recording) is { } missing)
        {
            Say(missing);
            return;
        }
        Chosen = recording;
        leaving = true;
        var game = GameManager.Instance;
        game.SessionStartScene = Scenes.Replays;
        game.NextSceneToLoad = Scenes.ReplayViewer;
        FadeSystem.Instance?.LoadScene(nameof(Scenes.LoadingScreen));
    }

    /// <summary>Asks whether to delete <paramref name="replay"/>, and does on a yes.</summary>
    public void Delete(KeptReplay replay)
    {
        if (leaving)
            return;
        var what = replay.Info is { } info ? ReplayTexts.Title(info) + ", " + ReplayTexts.When(info) : Path.GetFileName(replay.Path);
        Dialogs.Show("Delete this replay?", what + " will be removed from the data folder.", "DELETE", () =>
        {
            var deleted = ReplayLibrary.Delete(replay.Path, out var error);
            Refresh();
            if (!deleted)
                Say("That replay could not be deleted: " + error);
        }, "CANCEL");
    }

    /// <summary>Back to the main menu.</summary>
    public void Back()
    {
        if (leaving)
            return;
        leaving = true;
        FadeSystem.Instance?.LoadScene(nameof(Scenes.MainMenu));
    }

    bool IEscapeHandler.HandleEscape()
    {
        if (Dialogs.IsShowing)
            return false;
        Back();
        return true;
    }

    void Say(string text)
    {
        if (messageText != null)
            messageText.Value = text;
    }
}

/// <summary>How a kept replay is described on screen.</summary>
public static class ReplayTexts
{
    /// <summary>The track, or "Unknown track".</summary>
    public static string Title(ReplayInfo info) => info.TrackName.Length > 0 ? info.TrackName : info.Track.Length > 0 ? info.Track : "Unknown track";

    /// <summary>The race type in words ("Lap knock-out").</summary>
    public static string TypeName(string raceType) => raceType switch
    {
        nameof(RaceType.Circuit) => "Circuit",
        nameof(RaceType.LapKnockout) => "Lap knock-out",
        nameof(RaceType.TimeTrial) => "Time trial",
        nameof(RaceType.SpeedTrap) => "Speed trap",
        nameof(RaceType.Checkpoints) => "Checkpoints",
        nameof(RaceType.Elimination) => "Elimination",
        nameof(RaceType.Drift) => "Drift",
        _ => raceType,
    };

    /// <summary>When it was run, in the player's time zone and culture ("3 Dec 2026, 15:45").</summary>
    public static string When(ReplayInfo info) =>
        info.Recorded.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.CurrentCulture);

    /// <summary>The type, the player's vehicle and the field ("Circuit · Hatchback · 8 racers").</summary>
    public static string Details(ReplayInfo info) =>
        TypeName(info.RaceType) + " · " + (info.Vehicle.Length > 0 ? info.Vehicle : "?") + " · "
        + (info.Racers == 1 ? "1 racer" : info.Racers.ToString(CultureInfo.InvariantCulture) + " racers");

    /// <summary>The player's place and time ("1st · 03:12:45"), "Knocked out" or "Not finished".</summary>
    public static string Result(ReplayInfo info) =>
        info.Place > 0
            ? Place(info.Place) + (info.PlayerTime > 0f ? " · " + RaceManager.FormatTime(info.PlayerTime) : "")
            : info.PlayerTime > 0f ? RaceManager.FormatTime(info.PlayerTime) : "Knocked out";

    /// <summary>The player's time ("Time 03:12:45"), or "Knocked out" when the player did not finish.</summary>
    public static string Time(ReplayInfo info) => info.PlayerTime > 0f ? "Time " + RaceManager.FormatTime(info.PlayerTime) : "Knocked out";

    /// <summary>The recording's length, and how much of a long race's start was left out.</summary>
    public static string Length(ReplayInfo info)
    {
        var length = "Length " + Minutes(info.Seconds);
        return info.SecondsLeftOut > 0f ? length + " (the last " + Minutes(info.Seconds) + " of the race)" : length;
    }

    /// <summary>"1st", "2nd", "3rd", "4th", "11th", "21st".</summary>
    public static string Place(int place)
    {
        var suffix = (place % 100) is 11 or 12 or 13 ? "th" : (place % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return place.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>Minutes and seconds ("3:07").</summary>
    public static string Minutes(float seconds)
    {
        var whole = (int)MathF.Round(seconds);
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
