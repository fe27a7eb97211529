using System.Collections;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;
using Trakka.Records;

namespace Trakka.Game.Ads;

/// <summary>The local campaign list, as kept in the campaign file.</summary>
public sealed class CampaignDataList
{
    public List<CampaignData> CampaignData = [];
}

/// <summary>
/// The publisher's cross-promotion service: keeps a local copy of the server's campaigns in step
/// with the server list, downloads each campaign's video once into its campaign folder, and shows
/// the "spotlight" panel that plays the video of one promoted game after another. Video file names
/// come from the server's URLs and are reduced to a plain file name inside the campaign's own
/// folder; a download goes to a temporary file that replaces the video only once complete.
/// </summary>
public sealed class Medley_TamberAds : Component
{
    /// <summary>Name of the campaign file in the data folder.</summary>
    public const string CampaignFileName = "CampaignsData.json";

    /// <summary>Resource path of the panel template; {0} is the game's orientation.</summary>
    public const string SpotlightPanelPath = "TamberGames/Medley/TamberAds/Prefabs/SpotlightAd ({0})";

    /// <summary>The scene whose end hides the spotlight.</summary>
    public const string MainMenuScene = "MainMenu";

    const string DownloadSuffix = ".download";

    /// <summary>
    /// Largest spotlight video downloaded, in bytes: a spotlight is a short clip of a few megabytes; a
    /// larger answer is stopped, discarded and logged, and the campaign stays without its video.
    /// </summary>
    public const long MaxVideoBytes = 64L << 20;

    static readonly HttpLimits videoLimits = new() { MaxBytes = MaxVideoBytes };

    public CampaignDataList campaignsData = new();
    public GameObject? SpotlightPanel;
    public Medley_SpotlightAd? _SpotlightAd;
    public string campaignDataPath = "";
    public bool isInitialized;
    public int spotlightIndex = -1;
    public bool isSpotlightRequestInQueue;
    public bool isSpotlightAdAvailable;
    public bool isSpotlightAdActive;

    string activeSceneName = "";

    /// <summary>True when the campaign at <see cref="spotlightIndex"/> has its video on disk.</summary>
    public bool IsSpotlightAdAvailable => isSpotlightAdAvailable;

    Medley? Core => GetComponent<Medley>() ?? Medley.Instance;

    static void Info(string message) => SharedUtils.Log(message, MessageSource.TamberAds, MessageTypes.Info);

    static void Error(string message) => SharedUtils.Log(message, MessageSource.TamberAds, MessageTypes.Error);

    /// <summary>The folder of a campaign's video: P/tamberads/{id}.</summary>
    public static string CampaignFolder(int projectId) =>
        Path.Combine(Storage.PersistentDataPath, "tamberads", projectId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // ---- start-up -----------------------------------------------------------------------------

    /// <summary>Takes the server's campaigns (nothing without them), brings the local copy in step and prepares the first spotlight.</summary>
    public void Initialize(List<CampaignData>? remoteData)
    {
        if (remoteData == null)
            return;
        Info("Initializing TamberAds");
        campaignDataPath = Storage.PathOf(CampaignFileName);
        if (File.Exists(campaignDataPath))
        {
            Info("Loading campaigns data from local storage.");
            campaignsData = ReadCampaignFile(campaignDataPath);
            UpdateLocalData(remoteData);
        }
        else
        {
            Info(campaignDataPath + " not found. Creating new file for campaigns data.");
            campaignsData = new CampaignDataList { CampaignData = [.. remoteData.Where(static c => c != null).Select(Copy)] };
            WriteCampaignFile();
        }
        if (!isInitialized)
        {
            activeSceneName = SceneManager.ActiveScene.Name;
            SceneManager.SceneLoaded += OnSceneChanged;
        }
        isInitialized = true;
        RequestSpotlightAd();
    }

    static CampaignData Copy(CampaignData c) => new()
    {
        ProjectId = c.ProjectId,
        ProjectName = c.ProjectName,
        DownloadURL = c.DownloadURL,
        VideoURL = c.VideoURL,
    };

    internal static CampaignDataList ReadCampaignFile(string path)
    {
        var loaded = StoredFile.LoadJson(path, "campaign file", ParseCampaigns, "it is rebuilt from the server's campaigns");
        return loaded.Value ?? new CampaignDataList();
    }

    static CampaignDataList ParseCampaigns(System.Text.Json.JsonElement root)
    {
        var list = RecordJson.Read<CampaignDataList>(root.GetRawText());
        list.CampaignData ??= [];
        list.CampaignData.RemoveAll(static c => c is null);
        return list;
    }

    void WriteCampaignFile()
    {
        try
        {
            AtomicFile.WriteAllText(campaignDataPath, RecordJson.Write(campaignsData, prettyPrint: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error("Error writing file: " + e.Message);
        }
    }

    /// <summary>Brings the local campaign list in step with the server's: new campaigns join, changed videos and links are taken, dropped campaigns go with their folders.</summary>
    public void UpdateLocalData(List<CampaignData>? remoteData)
    {
        var remote = remoteData?.Where(static c => c != null).ToList() ?? [];
        var local = campaignsData.CampaignData;
        var byId = new Dictionary<int, CampaignData>();
        foreach (var campaign in local)
            byId.TryAdd(campaign.ProjectId, campaign);

        foreach (var r in remote)
        {
            if (!byId.TryGetValue(r.ProjectId, out var l))
            {
                local.Add(Copy(r));
                continue;
            }
            var localFile = LocalVideoFile(l);
            if (localFile == null || !IsFileDifferent(localFile, r.VideoURL))
            {
                if (localFile != null)
                {
                    Info("Deleting old video file: " + localFile);
                    TryDelete(localFile);
                }
                l.VideoURL = r.VideoURL;
            }
            if (l.DownloadURL != r.DownloadURL)
                l.DownloadURL = r.DownloadURL;
        }

        var remoteIds = remote.Select(static c => c.ProjectId).ToHashSet();
        foreach (var id in local.Select(static c => c.ProjectId).Where(id => !remoteIds.Contains(id)).Distinct().ToList())
        {
            var folder = CampaignFolder(id);
            if (!Directory.Exists(folder))
            {
                Info("Directory not found: " + folder);
                continue;
            }
            try
            {
                Directory.Delete(folder, recursive: true);
                Info("Deleted obsolete directory: " + folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Error("Error deleting directory " + folder + ": " + e.Message);
            }
        }
        local.RemoveAll(c => !remoteIds.Contains(c.ProjectId));
        WriteCampaignFile();
    }

    /// <summary>
    /// The campaign's video on disk: its recorded path when that is an existing file inside the
    /// campaign's own folder. A path anywhere else (a server's text, a tampered campaign file) is not
    /// treated as the campaign's file, so it is never read or deleted.
    /// </summary>
    static string? LocalVideoFile(CampaignData campaign)
    {
        var path = campaign.VideoURL;
        if (string.IsNullOrWhiteSpace(path) || path.Contains("://", StringComparison.Ordinal))
            return null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetFullPath(CampaignFolder(campaign.ProjectId)) + Path.DirectorySeparatorChar;
            return full.StartsWith(folder, StringComparison.Ordinal) && File.Exists(full) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>The file the campaign's video is (or will be) kept in, or null when its URL names no usable file.</summary>
    public static string? VideoPathOf(CampaignData campaign)
    {
        var name = GetFileName(campaign.VideoURL);
        return name.Length == 0 ? null : Path.Combine(CampaignFolder(campaign.ProjectId), name);
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"Error deleting file {path}: {e.Message}");
        }
    }

    /// <summary>
    /// The last segment of a URL's path or of a file path, with percent-escapes decoded, reduced to a
    /// plain file name: no folder parts (also none smuggled in as "%2F" or "%5C"), no characters a file
    /// name cannot hold, and never "." or "..". An empty text when nothing usable remains.
    /// </summary>
    public static string GetFileName(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return "";
        var text = path.Trim();
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && !uri.IsFile)
            text = uri.AbsolutePath;
        var decoded = Uri.UnescapeDataString(LastSegment(text));
        var name = LastSegment(decoded);
        var invalid = Path.GetInvalidFileNameChars();
        name = new string([.. name.Where(c => !invalid.Contains(c) && c != ':' && !char.IsControl(c))]).Trim();
        return name is "" or "." or ".." ? "" : name;
    }

    static string LastSegment(string text)
    {
        var cut = text.LastIndexOfAny(['/', '\\']);
        return cut < 0 ? text : text[(cut + 1)..];
    }

    /// <summary>True when the two paths or URLs name the same file (the file does not need downloading again).</summary>
    public static bool IsFileDifferent(string? local, string? remote) => GetFileName(local) == GetFileName(remote);

    // ---- preparing ------------------------------------------------------------------------------

    /// <summary>Moves to the next campaign and makes sure its video is on disk (downloading it when not).</summary>
    public void RequestSpotlightAd()
    {
        if (!isInitialized)
        {
            var list = Core?.CampaignsData;
            if (list != null)
                Initialize(list);
            return;
        }
        var campaigns = campaignsData.CampaignData;
        if (campaigns.Count == 0)
            return;
        IncreaseSpotlightIndex();
        if (isSpotlightRequestInQueue)
        {
            Info("Spotlight Ad request is already in queue.");
            return;
        }
        isSpotlightRequestInQueue = true;
        var campaign = campaigns[spotlightIndex];
        var folder = CampaignFolder(campaign.ProjectId);
        var fileName = GetFileName(campaign.VideoURL);
        if (fileName.Length == 0)
        {
            Error($"Campaign {campaign.ProjectId} names no usable video file ('{campaign.VideoURL}'); it is skipped.");
            isSpotlightRequestInQueue = false;
            return;
        }
        if (File.Exists(Path.Combine(folder, fileName)))
        {
            isSpotlightRequestInQueue = false;
            isSpotlightAdAvailable = true;
            Info("Spotlight Ad ready.");
            Core?.SpotlightAdLoaded();
            return;
        }
        Info("Video file not found. Downloading from CDN.");
        StartRoutine(DownloadFile(spotlightIndex, campaign.VideoURL, folder, fileName, OnVideoDownloaded));
    }

    /// <summary>Moves the index on, back to 0 past the last campaign.</summary>
    public void IncreaseSpotlightIndex()
    {
        spotlightIndex++;
        if (spotlightIndex >= campaignsData.CampaignData.Count)
            spotlightIndex = 0;
    }

    /// <summary>
    /// Downloads <paramref name="url"/> into <paramref name="saveDir"/>/<paramref name="fileName"/>: the body goes to a
    /// temporary file beside it, which replaces the video only when the whole body has arrived.
    /// </summary>
    public IEnumerator DownloadFile(int campaignIndex, string? url, string saveDir, string fileName, Action<int, string> onComplete)
    {
        if (!Links.TryParseWebLink(url, out _))
        {
            Error($"Error while downloading video file: '{url}' is not an http or https address.");
            yield break;
        }
        var finalPath = Path.Combine(saveDir, fileName);
        var temporary = finalPath + DownloadSuffix;
        try
        {
            Directory.CreateDirectory(saveDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error("Error while downloading video file: " + e.Message);
            yield break;
        }
        using (var request = Http.Download(url!, temporary, limits: videoLimits))
        {
            yield return request;
            if (request.Result != HttpResult.Success)
            {
                Error("Error while downloading video file: " + request.Error);
                if (File.Exists(temporary))
                    TryDelete(temporary);
                yield break;
            }
        }
        try
        {
            File.Move(temporary, finalPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error("Error while downloading video file: " + e.Message);
            TryDelete(temporary);
            yield break;
        }
        onComplete(campaignIndex, finalPath);
    }

    void OnVideoDownloaded(int campaignIndex, string path)
    {
        Info("Video downloaded and saved to: " + path);
        var campaigns = campaignsData.CampaignData;
        if (campaignIndex >= 0 && campaignIndex < campaigns.Count)
            campaigns[campaignIndex].VideoURL = path;
        WriteCampaignFile();
        isSpotlightRequestInQueue = false;
        isSpotlightAdAvailable = true;
        Info("Spotlight Ad ready.");
        Core?.SpotlightAdLoaded();
    }

    // ---- showing ----------------------------------------------------------------------------------

    /// <summary>Shows the panel with the prepared campaign and prepares the next one.</summary>
    public void ShowSpotlightAd()
    {
        if (SpotlightPanel == null)
            GenerateSpotlightPanel();
        var campaigns = campaignsData.CampaignData;
        if (SpotlightPanel == null || _SpotlightAd == null || spotlightIndex < 0 || spotlightIndex >= campaigns.Count)
            return;
        Info("Showing Spotlight Ad.");
        SpotlightPanel.SetActive(true);
        _SpotlightAd.Initialize(this, campaigns[spotlightIndex]);
        isSpotlightAdAvailable = false;
        isSpotlightAdActive = true;
        RequestSpotlightAd();
        Core?.SpotlightAdShown();
    }

    /// <summary>Hides the panel.</summary>
    public void HideSpotlightAd()
    {
        if (!isInitialized)
            return;
        Info("Hiding Spotlight Ad.");
        isSpotlightAdActive = false;
        SpotlightPanel?.SetActive(false);
        _SpotlightAd?.HideSpotlight();
        Core?.SpotlightAdHidden();
    }

    /// <summary>Makes the panel from its template (for the game's orientation) under the service's object, hidden.</summary>
    public void GenerateSpotlightPanel()
    {
        var path = string.Format(SpotlightPanelPath, SharedUtils.GameOrientation);
        var template = Resources.Load<GameObject>(path);
        if (template == null)
        {
            Error($"The spotlight panel template {path} is missing; no spotlight can be shown.");
            return;
        }
        SpotlightPanel = Objects.Instantiate(template, Transform);
        _SpotlightAd = SpotlightPanel.GetComponent<Medley_SpotlightAd>();
        SpotlightPanel.SetActive(false);
    }

    void OnSceneChanged(Scene scene)
    {
        var leaving = activeSceneName;
        activeSceneName = scene.Name;
        if (!string.IsNullOrEmpty(leaving) && leaving == MainMenuScene && isSpotlightAdActive)
            HideSpotlightAd();
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneChanged;
}
