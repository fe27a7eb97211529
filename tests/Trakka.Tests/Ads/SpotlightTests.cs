/*
 * Follows a spotlight campaign from the server's list to the store page: the list is merged with a
 * local campaign file, a video is downloaded into its campaign's folder, and the panel plays it
 * and moves on to the next. Tests call StartReady with a campaign list, then inspect the service,
 * the files under DataDir, the recorded requests and the log. Local files and changed server
 * answers must be in place before StartReady, because the merge and first download happen during
 * the start. No decoder runs, so playing time comes from the header that Mp4 writes.
 */
using System.Buffers.Binary;
using System.Text;
using Trakka.Game.Shared;
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Kits.Video;
using Trakka.Platform.Services;
using Trakka.Records;

namespace Trakka.Tests.Ads;

public sealed class SpotlightTests : MediationTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this setup runs before each one. The answer
    /// for cdn.example is a default: a test that registers another for the same host replaces it,
    /// even in the middle of the test.
    /// </summary>
    public SpotlightTests()
    {
        // Without a decoder the panel shows title cards; the tests do not depend on this machine's programs.
        VideoPlayer.FfmpegPath = null;
        SceneManager.Register("MainMenu", static () => { });
        SceneManager.Register("Garage", static () => { });
        UseSettings([Networks.ADMOB]);
        Http.On("cdn.example", _ => FakeAnswer.File(Mp4(seconds: 1.5)));
    }

    /// <summary>
    /// The decoder path is static and was changed by the constructor, so it is reset here;
    /// otherwise the change would reach tests of other classes.
    /// </summary>
    public override void Dispose()
    {
        VideoPlayer.ResetForTests();
        base.Dispose();
    }

    /// <summary>The smallest MP4 that says how long it is: a file-type box and a movie header.</summary>
    internal static byte[] Mp4(double seconds)
    {
        // A box is a four-byte big-endian length, a four-letter type and the body. The length
        // includes those eight leading bytes, so an empty body would give 8.
        static byte[] Box(string type, byte[] body)
        {
            var box = new byte[8 + body.Length];
            BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
            Encoding.ASCII.GetBytes(type).CopyTo(box, 4);
            body.CopyTo(box, 8);
            return box;
        }
        // This is the body of a version 0 movie header: version and flags take four bytes, two
        // times take four each, then comes the time scale at offset 12 and the duration at 16. The
        // leading zero byte selects this layout with 32-bit fields. At 1000 units a second, 1.5
        // seconds are stored as 1500.
        var header = new byte[100];
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12), 1000);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(16), (uint)(seconds * 1000));
        return [.. Box("ftyp", Encoding.ASCII.GetBytes("isom\0\0\u0002\0isom")), .. Box("moov", Box("mvhd", header))];
    }

    static CampaignData Campaign(int id, string? video = null) => new()
    {
        ProjectId = id,
        ProjectName = $"Game {id}",
        DownloadURL = $"https://store.example/apps/{id}",
        VideoURL = video ?? $"https://cdn.example/videos/{id}/trailer.mp4",
    };

    string CampaignFile => Path.Combine(DataDir, Medley_TamberAds.CampaignFileName);

    /// <summary>
    /// The default name matches the one in Campaign's default address, so the two agree unless a
    /// test passes its own video.
    /// </summary>
    string VideoOf(int id, string name = "trailer.mp4") => Path.Combine(DataDir, "tamberads", id.ToString(), name);

    /// <summary>
    /// Leaves the file that an earlier launch would have written. It has to be called before
    /// StartReady, which reads it.
    /// </summary>
    void WriteLocalCampaigns(params CampaignData[] campaigns) =>
        File.WriteAllText(CampaignFile, RecordJson.Write(new CampaignDataList { CampaignData = [.. campaigns] }, prettyPrint: true));

    static CampaignDataList ReadLocalCampaigns(string path) => RecordJson.Read<CampaignDataList>(File.ReadAllText(path));

    /// <summary>
    /// Requests with a file path are downloads to disk, which sets them apart from requests
    /// answered in memory.
    /// </summary>
    int VideoDownloads => Http.Requests.Count(r => r.FilePath != null);

    [Fact]
    public void A_first_launch_keeps_the_server_campaigns_and_downloads_the_first_video_into_its_folder()
    {
        var ready = Count(h => Medley.OnSpotlightAdLoadSuccessEvent += h);
        var medley = StartReady(campaigns: [Campaign(101), Campaign(102)]);
        var service = medley._TamberAds!;

        Assert.True(service.IsSpotlightAdAvailable);
        Assert.Equal(0, service.spotlightIndex);
        Assert.True(File.Exists(VideoOf(101)));
        // A download in progress carries the ".download" suffix, and no such file may remain next
        // to the finished video.
        Assert.False(File.Exists(VideoOf(101) + ".download"));
        Assert.Equal(1, VideoDownloads);
        Assert.Equal(1, ready());

        var local = ReadLocalCampaigns(CampaignFile).CampaignData;
        Assert.Equal([101, 102], local.Select(c => c.ProjectId));
        // A downloaded video has its address replaced by the local path, while the second
        // campaign, not fetched yet, keeps its web address. The campaign file thereby records
        // which videos are on disk.
        Assert.Equal(VideoOf(101), local[0].VideoURL);
        Assert.Equal("https://cdn.example/videos/102/trailer.mp4", local[1].VideoURL);
        Assert.Contains("\n", File.ReadAllText(CampaignFile), StringComparison.Ordinal);
    }

    /// <summary>
    /// The file name alone decides. "new-cut.mp4" differs from the stored "trailer.mp4", so the old
    /// file is deleted and one download runs; "trailer.mp4" in another server folder counts as the
    /// same video, and nothing is fetched.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/videos/101/new-cut.mp4", true)]
    [InlineData("https://cdn.example/other/place/trailer.mp4", false)]
    public void A_replaced_video_of_another_name_is_downloaded_again_and_the_same_name_is_kept(string serverVideo, bool replaced)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(VideoOf(101))!);
        File.WriteAllBytes(VideoOf(101), Mp4(2));
        WriteLocalCampaigns(Campaign(101, VideoOf(101)));

        var medley = StartReady(campaigns: [Campaign(101, serverVideo)]);

        Assert.Equal(!replaced, File.Exists(VideoOf(101)));
        Assert.Equal(replaced ? 1 : 0, VideoDownloads);
        Assert.Equal(replaced, File.Exists(VideoOf(101, "new-cut.mp4")));
        Assert.Equal(replaced ? 1 : 0, CountLogged("Deleting old video file: " + VideoOf(101)));
        Assert.True(medley._TamberAds!.IsSpotlightAdAvailable);
    }

    [Fact]
    public void A_campaign_the_server_dropped_leaves_the_list_with_its_folder()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(VideoOf(102))!);
        File.WriteAllBytes(VideoOf(102), Mp4(2));
        // The three entries cover three cases: 101 is still served, 102 was dropped and has a
        // folder to delete, and 103 was dropped without ever having one. The missing folder is
        // logged and must not stop the clean-up.
        WriteLocalCampaigns(Campaign(101), Campaign(102, VideoOf(102)), Campaign(103));

        StartReady(campaigns: [Campaign(101)]);

        Assert.False(Directory.Exists(Path.GetDirectoryName(VideoOf(102))));
        Assert.Equal(1, CountLogged("Deleted obsolete directory: " + Path.GetDirectoryName(VideoOf(102))));
        Assert.Equal(1, CountLogged("Directory not found: " + Path.GetDirectoryName(VideoOf(103))));
        Assert.Equal([101], ReadLocalCampaigns(CampaignFile).CampaignData.Select(c => c.ProjectId));
    }

    [Fact]
    public void Leaving_the_main_menu_hides_the_spotlight()
    {
        // The main menu has to be the current scene before the spotlight is shown, because leaving
        // that scene is what hides it.
        SceneManager.LoadSceneNow("MainMenu");
        var medley = StartReady(campaigns: [Campaign(101), Campaign(102)]);
        var hidden = Count(h => Medley.OnSpotlightAdHideEvent += h);

        AdsManager.ShowSpotlightVideo();
        var service = medley._TamberAds!;
        Assert.True(service.isSpotlightAdActive);
        Assert.True(service.SpotlightPanel!.ActiveInHierarchy);

        SceneManager.LoadSceneNow("Garage");
        Assert.False(service.isSpotlightAdActive);
        Assert.False(service.SpotlightPanel.ActiveInHierarchy);
        Assert.False(service._SpotlightAd!.videoPlayer!.IsPlaying);
        Assert.Equal(1, hidden());
    }

    [Fact]
    public void A_spotlight_not_ready_when_the_main_menu_came_up_comes_up_once_it_is_and_only_once()
    {
        // A first start: the menu comes up behind the privacy form, before the mediation starts.
        GameManager.ResetForTests();
        try
        {
            SceneManager.LoadSceneNow("MainMenu");
            // The menu object exists before any campaign does, so it is already waiting when the
            // first video becomes available.
            new GameObject("MainMenu").AddComponent<Loom_MainMenu>();
            Host.Step();
            var medley = Medley.Instance!;
            var shown = new List<string?>();
            // The title is read while the event is being raised, so the panel must have its
            // campaign set before it announces the display.
            Medley.OnSpotlightAdShownEvent += () => shown.Add(medley._TamberAds!._SpotlightAd!.GameTitle);

            // Answered: the mediation starts and the first campaign's video arrives; the menu shows it.
            Assert.Same(medley, StartReady(campaigns: [Campaign(101), Campaign(102)]));
            RunUntil(() => shown.Count > 0, "the spotlight never came up on the menu");
            Assert.Equal("Game 101", shown[0]);

            // The next campaign's video, ready while the first plays, waits for the end of it.
            Host.RunSeconds(3f);
            // Each finished video may bring up one more campaign, so displays have to equal one
            // plus completions. Taking the completions from the log keeps the check independent of
            // how many videos of 1.5 seconds fit into the run.
            Assert.Equal(1 + CountLogged("Spotlight video complete"), shown.Count);
        }
        finally
        {
            // The game manager's state is static, so it is reset on failure too, and later tests
            // do not inherit this menu start.
            GameManager.ResetForTests();
        }
    }

    [Fact]
    public void Showing_moves_the_index_on_even_when_the_next_preparation_is_refused_as_busy()
    {
        var medley = StartReady(campaigns: [Campaign(101), Campaign(102), Campaign(103)]);
        var service = medley._TamberAds!;

        service.ShowSpotlightAd();
        Assert.Equal(1, service.spotlightIndex);
        Assert.True(service.isSpotlightRequestInQueue);
        service.RequestSpotlightAd();

        // The refused request has still moved the index from 1 to 2. The index therefore says
        // whose turn is next and is no proof that this campaign has been prepared.
        Assert.Equal(2, service.spotlightIndex);
        Assert.Equal(1, CountLogged("Spotlight Ad request is already in queue."));
    }

    [Fact]
    public void The_panel_plays_one_campaign_after_another_and_its_button_opens_the_store_page()
    {
        var medley = StartReady(campaigns: [Campaign(101), Campaign(102)]);
        var shown = Count(h => Medley.OnSpotlightAdShownEvent += h);
        AdsManager.ShowSpotlightVideo();
        var panel = medley._TamberAds!._SpotlightAd!;
        Assert.Equal("Game 101", panel.GameTitle);
        Assert.True(panel.videoPlayer!.ShowsTitleCard);
        // The length is read from the header that Mp4 wrote: 1500 units at 1000 a second.
        Assert.Equal(1.5f, panel.videoPlayer.Length, 3);

        var canvas = new RecordingCanvas();
        canvas.DrawAll();
        Assert.Contains("Game 101", canvas.Texts);
        Assert.Contains("Advertisement", canvas.Texts);
        Assert.Contains("Play now", canvas.Texts);

        // The player clicks the button: nothing on the press, the store page on the release.
        Host.Devices.MousePosition = ReferenceSpace.ToWindow(panel.PlayButton.Bounds, Host.Devices.ScreenSize).Center;
        // The button's bounds are in reference coordinates and the mouse works in window
        // coordinates, hence the conversion above. Press and release are spelled out here so that
        // the state between them can be checked.
        Host.Devices.MouseDown.Add(MouseButton.Left);
        Host.Step();
        Assert.Empty(LinkOpener.Opened);
        Host.Devices.MouseDown.Clear();
        Host.Step();
        Assert.Equal("https://store.example/apps/101", Assert.Single(LinkOpener.Opened).ToString());
        // One event for the display, one for the click.
        Assert.Equal(2, CountLogged("GameAnalytics: TamberAds Event -> App Name : Game 101"));

        // At the end of the video the next campaign, prepared meanwhile, takes the panel.
        Host.RunSeconds(2f);
        // Two seconds outlast the first video of 1.5 seconds but end well before the second one
        // does, at about 3. That gives two displays and a single completion.
        Assert.Equal("Game 102", panel.GameTitle);
        Assert.Equal(2, shown());
        Assert.Equal(1, CountLogged("Spotlight video complete"));
    }

    [Fact]
    public void Only_web_links_are_opened_from_the_panel()
    {
        var campaign = Campaign(101);
        // OpenAdURL is called directly below, so an empty list of opened links cannot come from a
        // click that missed the button.
        campaign.DownloadURL = "file:///etc/passwd";
        var medley = StartReady(campaigns: [campaign]);
        AdsManager.ShowSpotlightVideo();
        medley._TamberAds!._SpotlightAd!.OpenAdURL();
        Assert.Empty(LinkOpener.Opened);
    }

    [Fact]
    public void A_broken_download_leaves_no_video_behind_and_the_next_launch_downloads_again()
    {
        // The failing answer still carries three bytes, so there is partial content that must not
        // be left on disk under either name.
        Http.On("cdn.example", new FakeAnswer(HttpResult.DataProcessingError, 200, FileBytes: [1, 2, 3], Error: "Data processing error: connection reset"));
        var medley = StartReady(campaigns: [Campaign(101)]);
        var service = medley._TamberAds!;

        Assert.False(File.Exists(VideoOf(101)));
        Assert.False(File.Exists(VideoOf(101) + ".download"));
        Assert.False(service.IsSpotlightAdAvailable);
        // The request stays marked as queued after the failure. The relaunch below therefore uses
        // a new component, which starts with its own state.
        Assert.True(service.isSpotlightRequestInQueue);
        Assert.Equal(1, CountLogged("Error while downloading video file: Data processing error: connection reset", LogLevel.Error));

        // The next launch: the file check finds nothing and downloads again.
        Http.On("cdn.example", _ => FakeAnswer.File(Mp4(1)));
        var next = new GameObject("Next launch").AddComponent<Medley_TamberAds>();
        next.Initialize([Campaign(101)]);
        Host.RunSeconds(0.5f);
        Assert.True(next.IsSpotlightAdAvailable);
        Assert.True(File.Exists(VideoOf(101)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_larger_than_a_spotlight_can_be_is_stopped_and_never_stored(bool declared)
    {
        // Zeros past the video limit, with the length declared up front or not at all.
        using var cdn = new Platform.LoopbackHttp(_ => new Platform.LoopbackAnswer(200, Medley_TamberAds.MaxVideoBytes + 1, declared));
        // The fake hands over complete answers, so a real client and a loopback server are used to
        // make the bytes arrive as a stream. The name is written in full because Http alone means
        // the fake in this class.
        Trakka.Platform.Services.Http.Service = new HttpClientService(TimeSpan.FromSeconds(30));
        var medley = StartReady(campaigns: [Campaign(101, cdn.BaseUrl + "/videos/101/trailer.mp4")]);

        // The transfer takes real time, so the host is stepped at each poll until the error is
        // logged. The limit of 60 seconds makes a stuck download fail the test instead of hanging
        // it.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Host.Step();
            return CountLogged("Error while downloading video file", LogLevel.Error) > 0;
        }, TimeSpan.FromSeconds(60)), "the download never ended");

        Assert.Equal(1, CountLogged($"larger than {Medley_TamberAds.MaxVideoBytes} bytes; it was stopped and discarded", LogLevel.Error));
        Assert.False(medley._TamberAds!.IsSpotlightAdAvailable);
        // No partial file may remain either. The folder itself has to exist, since GetFiles would
        // throw without it.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(VideoOf(101))!));
    }

    /// <summary>
    /// The name is decoded before its last part is taken: "..%2F..%2F..%2Fescape.mp4" becomes
    /// "../../../escape.mp4" and yields "escape.mp4", and a backslash separates just as a slash
    /// does. What decodes to ".." gives an empty name, as do an address without a file, an empty
    /// text and null. A query is dropped.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/videos/trailer%20one.mp4?size=hd", "trailer one.mp4")]
    [InlineData("https://cdn.example/a/..%2F..%2F..%2Fescape.mp4", "escape.mp4")]
    [InlineData("https://cdn.example/a/..%5C..%5Cescape.mp4", "escape.mp4")]
    [InlineData("https://cdn.example/a/%2E%2E", "")]
    [InlineData("https://cdn.example/", "")]
    [InlineData("/home/player/.local/share/TrakkaRacing/tamberads/5/video.mp4", "video.mp4")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_video_file_name_from_a_server_is_reduced_to_a_plain_name(string? url, string expected) =>
        Assert.Equal(expected, Medley_TamberAds.GetFileName(url));

    [Fact]
    public void No_answer_from_a_server_writes_or_deletes_outside_the_campaign_folder()
    {
        var precious = Path.Combine(DataDir, "precious.txt");
        File.WriteAllText(precious, "keep me");
        // A tampered campaign file pointing at another file, and server URLs that try to climb out.
        WriteLocalCampaigns(Campaign(101, precious));
        // The new name "escape.mp4" differs from "precious.txt", which would normally delete the
        // stored video as outdated. That path lies outside the campaign's folder, so the file has
        // to survive.
        var medley = StartReady(campaigns: [Campaign(101, "https://cdn.example/a/..%2F..%2F..%2Fescape.mp4"), Campaign(102, "/etc/hostname")]);

        Assert.Equal("keep me", File.ReadAllText(precious));
        Assert.True(File.Exists(VideoOf(101, "escape.mp4")));
        Assert.False(File.Exists(Path.Combine(DataDir, "escape.mp4")));
        Assert.False(File.Exists(Path.Combine(DataDir, "tamberads", "escape.mp4")));
        // The targets of the requests are checked as well, so a download aimed elsewhere fails
        // here even if it left no file in the two places looked at above.
        Assert.DoesNotContain(Http.Requests, r => r.FilePath != null && !r.FilePath.StartsWith(Path.Combine(DataDir, "tamberads", "101"), StringComparison.Ordinal));

        // The second campaign's "URL" is a path on this machine: it is not fetched.
        medley._TamberAds!.ShowSpotlightAd();
        // Showing the first campaign starts the preparation of the second, and half a second gives
        // the refusal time to be logged.
        Host.RunSeconds(0.5f);
        Assert.Equal(1, CountLogged("is not an http or https address", LogLevel.Error));
    }

    [Fact]
    public void A_damaged_campaign_file_is_rebuilt_from_the_server_list()
    {
        // Text that cannot be parsed must not stop the start; the file is written anew from what
        // the server sent.
        File.WriteAllText(CampaignFile, "{ not json");
        var medley = StartReady(campaigns: [Campaign(101)]);
        Assert.True(medley._TamberAds!.IsSpotlightAdAvailable);
        Assert.Equal([101], ReadLocalCampaigns(CampaignFile).CampaignData.Select(c => c.ProjectId));
    }

    [Fact]
    public void Without_a_decoder_a_video_shows_its_title_card_for_its_length_and_then_ends()
    {
        var path = Path.Combine(DataDir, "clip.mp4");
        File.WriteAllBytes(path, Mp4(2.5));
        var player = new GameObject("Player").AddComponent<VideoPlayer>();
        var ended = 0;
        player.LoopPointReached += _ => ended++;
        player.Url = path;
        player.Play();

        Assert.True(player.ShowsTitleCard);
        Assert.Equal(2.5f, player.Length, 3);
        // 2.3 seconds fall short of the length of 2.5, and another 0.5 makes 2.8, which passes it.
        // The further second shows that the end is reported once and not repeated.
        Host.RunSeconds(2.3f);
        Assert.Equal(0, ended);
        Host.RunSeconds(0.5f);
        Assert.Equal(1, ended);
        Assert.False(player.IsPlaying);
        Host.RunSeconds(1f);
        Assert.Equal(1, ended);

        Assert.Null(VideoPlayer.ReadLength(Path.Combine(DataDir, "missing.mp4")));
        // Seven bytes are fewer than the eight that a box header needs, so no length can be read.
        // ReadLength answers null, as for a missing file, and Play falls back to the default
        // length instead of failing.
        File.WriteAllBytes(path, [0, 0, 0, 1, 1, 2, 3]);
        Assert.Null(VideoPlayer.ReadLength(path));
        player.Play();
        Assert.Equal(VideoPlayer.DefaultLength, player.Length);
    }
}
