/*
 * Drives a ReplaysMenu through its own methods against replay files on disk, and checks the
 * message shown, the current list and the replay handed on. The constructor builds the menu on an
 * inactive object; a test saves its replays with Keep and then calls Open, which activates the
 * menu and steps one frame. The listed field collects what the menu reports through its Listed
 * callback. A chosen replay leaves through the static ReplaysMenu.Chosen, so tests that use it set
 * it to null.
 */
using System.Buffers.Binary;
using System.Numerics;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Tests.Replay;

/// <summary>The Replays screen's behaviour: what it says of the list, what it refuses to play and why, and deleting.</summary>
public sealed class ReplaysMenuTests : EngineTest
{
    readonly ReplaysMenu menu;
    readonly List<ReplayList> listed = [];

    public ReplaysMenuTests()
    {
        var go = new GameObject("Replays");
        // Inactive until Open, so the hooks below are set and the replay file exists before the
        // menu runs.
        go.SetActive(false);
        menu = go.AddComponent<ReplaysMenu>();
        menu.messageText = new GameObject("Message").AddComponent<Text>();
        menu.Listed = listed.Add;
        // A null answer lets the replay play; any text refuses it and is what the player reads.
        menu.checkContent = r => r.Info.Track == "Gone" ? "This replay's track (Gone) is not in this version of the game." : null;
    }

    static string Keep(string track = "Harbour")
    {
        var states = new VehicleStateRecording();
        for (var i = 0; i < 10; i++)
            states.Add(new VehicleState { Position = new Vector3(i, 0f, 0f), Rotation = Quaternion.Identity });
        return ReplayLibrary.Save(new ReplayRecording(
            new ReplayInfo { Track = track, TrackName = track, RaceType = "Circuit", Vehicle = "Hatchback", Recorded = DateTime.UtcNow, Place = 1, PlayerTime = 61f },
            [new ReplayRacer("Hatchback", "You", true, states)]));
    }

    void Open()
    {
        menu.GameObject.SetActive(true);
        Host.Step();
    }

    string Said => menu.messageText!.Value;

    [Fact]
    public void An_empty_list_says_how_to_keep_a_replay()
    {
        Open();
        Assert.Empty(Assert.Single(listed).Replays);
        Assert.Contains("SAVE REPLAY", Said, StringComparison.Ordinal);
    }

    public enum Refusal
    {
        Damaged,
        Newer,
        TrackGone,
    }

    [Theory]
    [InlineData(Refusal.Damaged, "damaged: it was set aside")]
    [InlineData(Refusal.Newer, "newer version of the game")]
    [InlineData(Refusal.TrackGone, "track (Gone) is not in this version")]
    public void A_replay_that_cannot_be_played_is_refused_with_a_message_and_nothing_loads(Refusal refusal, string message)
    {
        var path = Keep(refusal == Refusal.TrackGone ? "Gone" : "Harbour");
        // Opened while the file is still intact, so the menu lists it and the refusal has to come
        // from Play reading the file again.
        Open();
        var kept = Assert.Single(menu.Current.Replays);
        var bytes = File.ReadAllBytes(path);
        if (refusal == Refusal.Damaged)
            bytes[^40] ^= 1;
        if (refusal == Refusal.Newer)
        {
            // The version is 16 little-endian bits at offset 8, followed by its bitwise
            // complement. Both are rewritten so the pair still agrees: version 2 goes with 0xFFFD.
            // The complement of an int is negative here, hence the unchecked cast.
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), ReplayFile.Version + 1);
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(10), unchecked((ushort)~(ReplayFile.Version + 1)));
        }
        File.WriteAllBytes(path, bytes);
        ReplaysMenu.Chosen = null;

        menu.Play(kept);

        Assert.Contains(message, Said, StringComparison.Ordinal);
        Assert.Null(ReplaysMenu.Chosen);
        // Only a damaged replay leaves the list; a newer one or one without its track stays.
        Assert.Equal(refusal == Refusal.Damaged ? 0 : 1, menu.Current.Replays.Count);
    }

    [Fact]
    public void Play_hands_the_whole_replay_to_the_viewer_through_the_loading_screen()
    {
        Keep();
        Open();

        menu.Play(menu.Current.Replays[0]);

        Assert.Equal(10, ReplaysMenu.Chosen!.Racers[0].States.Count);
        Assert.Equal((Scenes.ReplayViewer, Scenes.Replays), (GameManager.Instance.NextSceneToLoad, GameManager.Instance.SessionStartScene));
        ReplaysMenu.Chosen = null;
    }

    [Fact]
    public void Delete_asks_first_and_a_yes_removes_the_file_and_the_row()
    {
        var path = Keep();
        Open();
        menu.Delete(menu.Current.Replays[0]);
        Host.Step();
        Assert.True(Dialogs.IsShowing);
        // Cancelling must leave the file alone, so the second Delete below still has a row to ask
        // about.
        Dialogs.Current!.CancelButton!.OnClick.Invoke();
        Assert.True(File.Exists(path));

        menu.Delete(menu.Current.Replays[0]);
        Host.Step();
        Dialogs.Current!.OkButton!.OnClick.Invoke();

        Assert.False(File.Exists(path));
        Assert.Empty(menu.Current.Replays);
        Assert.Empty(listed[^1].Replays);
    }
}
