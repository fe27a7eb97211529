using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits.Tracking;
using Trakka.Platform.Services;

namespace Trakka.Platform.Kits.Analytics;

/// <summary>Status of a progression event.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>Direction of a resource event: gained (source) or spent (sink).</summary>
public enum ResourceFlow
{
    Source,
    Sink,
}

/// <summary>What happened to an ad.</summary>
public enum AdAction
{
    Clicked,
    Show,
    FailedShow,
    RewardReceived,
    Request,
    Loaded,
}

/// <summary>Kind of ad of an ad event.</summary>
public enum AdType
{
    Video,
    RewardedVideo,
    Playable,
    Interstitial,
    OfferWall,
    Banner,
    AppOpen,
}

/// <summary>Receives the answer of <see cref="AnalyticsClient.RequestTrackingAuthorization"/>.</summary>
public interface ITrackingAuthorizationListener
{
    /// <summary>The player has not been asked.</summary>
    void OnTrackingNotDetermined();

    /// <summary>Tracking is restricted on this device.</summary>
    void OnTrackingRestricted();

    /// <summary>The player refused tracking.</summary>
    void OnTrackingDenied();

    /// <summary>The player allowed tracking.</summary>
    void OnTrackingAuthorized();
}

/// <summary>
/// The game's analytics client. Events (design, progression, resource, ad) are queued, kept in a
/// queue file in the data folder so that none is lost when the game ends, and sent in JSON batches
/// to the collector: POST {collector}/analytics/batch, signed with the game's secret key
/// (HMAC-SHA256 of the exact body, lower-case hex, header <see cref="SignatureHeader"/>). A batch the
/// collector accepts (2xx) leaves the queue; one it refuses as malformed or unauthorised (4xx other
/// than 408 and 429) is dropped with an error; anything else is retried at the next send. Without a
/// collector address or without keys the events are written to the log only. The secret key is never logged.
/// </summary>
public static class AnalyticsClient
{
    /// <summary>Header of the body's signature.</summary>
    public const string SignatureHeader = "X-Trakka-Signature";

    /// <summary>Header of the game key.</summary>
    public const string GameKeyHeader = "X-Trakka-Game-Key";

    /// <summary>The client's version, sent with every event.</summary>
    public const string SdkVersion = "trakka-analytics 1.0";

    const string UserIdKey = "analytics.user_id";
    const string SessionNumberKey = "analytics.session_num";

    static readonly List<JsonObject> queue = [];
    static AnalyticsSettings? settings;
    static string? collector;
    static string gameKey = "";
    static byte[] secret = [];
    static string platform = "";
    static string build = "";
    static string userId = "";
    static string sessionId = "";
    static int sessionNumber;
    static HttpRequest? inFlight;
    static HashSet<string>? inFlightIds;
    static bool sendScheduled;
    static bool failingSends;

    /// <summary>True once <see cref="Initialize"/> ran.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>True when events are sent to a collector (false: to the log only).</summary>
    public static bool IsSending => IsInitialized && collector != null;

    /// <summary>Events waiting to be sent.</summary>
    public static int QueuedCount => queue.Count;

    /// <summary>The queue file's path.</summary>
    public static string QueuePath => Storage.PathOf((settings ?? AnalyticsSettings.Instance).QueueFileName);

    /// <summary>
    /// Starts the client for <paramref name="runtimePlatform"/> ("Android" or "iOS"): takes the keys of
    /// the first settings slot for that platform, reads the events left unsent by an earlier run and
    /// starts sending. A second call does nothing.
    /// </summary>
    public static void Initialize(string runtimePlatform)
    {
        if (IsInitialized)
            return;
        settings = AnalyticsSettings.Instance;
        platform = runtimePlatform.ToLowerInvariant();
        var slot = settings.Platforms.FirstOrDefault(p => string.Equals(p.Platform, runtimePlatform, StringComparison.OrdinalIgnoreCase));
        gameKey = slot?.GameKey.Trim() ?? "";
        secret = Encoding.UTF8.GetBytes(slot?.SecretKey.Trim() ?? "");
        build = settings.UseBuildNumberFromApp || string.IsNullOrWhiteSpace(settings.Build) ? Application.Version : settings.Build;
        collector = settings.EffectiveCollectorUrl();
        if (collector != null && (gameKey.Length == 0 || secret.Length == 0))
        {
            Log.Warning($"Analytics: no game key or secret key for {runtimePlatform}; events are written to the log only.");
            collector = null;
        }
        StartSession();
        IsInitialized = true;
        if (collector == null)
            return;
        LoadQueue();
        ScheduleSend(settings.SendInterval);
        if (queue.Count > 0)
            KitRuntime.NextFrame(Send);
    }

    /// <summary>Reports a design event.</summary>
    public static void NewDesignEvent(string eventId, float? value = null)
    {
        var e = NewEvent("design");
        if (e == null)
            return;
        e["event_id"] = eventId ?? "";
        if (value is { } v && float.IsFinite(v))
            e["value"] = v;
        Add(e);
    }

    /// <summary>Reports a progression event with up to three levels and an optional score.</summary>
    public static void NewProgressionEvent(ProgressionStatus status, string progression1, string? progression2 = null, string? progression3 = null, int? score = null)
    {
        var e = NewEvent("progression");
        if (e == null)
            return;
        var levels = new JsonArray { progression1 ?? "" };
        if (progression2 != null)
            levels.Add(progression2);
        if (progression2 != null && progression3 != null)
            levels.Add(progression3);
        e["status"] = status.ToString();
        e["progression"] = levels;
        if (score.HasValue)
            e["score"] = score.Value;
        Add(e);
    }

    /// <summary>Reports a resource gained or spent.</summary>
    public static void NewResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
    {
        var e = NewEvent("resource");
        if (e == null)
            return;
        e["flow"] = flow.ToString();
        e["currency"] = currency ?? "";
        e["amount"] = float.IsFinite(amount) ? amount : 0f;
        e["item_type"] = itemType ?? "";
        e["item_id"] = itemId ?? "";
        Add(e);
    }

    /// <summary>Reports an ad event.</summary>
    public static void NewAdEvent(AdAction action, AdType adType, string adSdkName, string adPlacement)
    {
        var e = NewEvent("ad");
        if (e == null)
            return;
        e["action"] = action.ToString();
        e["ad_type"] = adType.ToString();
        e["ad_sdk_name"] = adSdkName ?? "";
        e["ad_placement"] = adPlacement ?? "";
        Add(e);
    }

    /// <summary>Asks the operating system for tracking authorisation and passes the answer to <paramref name="listener"/>.</summary>
    public static void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) =>
        TrackingAuthorization.RequestAuthorization(status =>
        {
            switch (status)
            {
                case TrackingAuthorizationStatus.Authorized:
                    listener.OnTrackingAuthorized();
                    break;
                case TrackingAuthorizationStatus.Denied:
                    listener.OnTrackingDenied();
                    break;
                case TrackingAuthorizationStatus.Restricted:
                    listener.OnTrackingRestricted();
                    break;
                default:
                    listener.OnTrackingNotDetermined();
                    break;
            }
        });

    /// <summary>Sends what is queued now (when nothing is on its way already).</summary>
    public static void Flush() => Send();

    /// <summary>The body of a batch of <paramref name="events"/> as sent to the collector.</summary>
    public static byte[] BatchBody(string key, IEnumerable<JsonObject> events)
    {
        var array = new JsonArray();
        foreach (var e in events)
            array.Add(e.DeepClone());
        var body = new JsonObject
        {
            ["game_key"] = key,
            ["sdk_version"] = SdkVersion,
            ["sent_at"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            ["events"] = array,
        };
        return Encoding.UTF8.GetBytes(body.ToJsonString());
    }

    /// <summary>The signature of <paramref name="body"/>: HMAC-SHA256 with <paramref name="secretKey"/>, lower-case hex.</summary>
    public static string Sign(byte[] secretKey, byte[] body) => Convert.ToHexStringLower(HMACSHA256.HashData(secretKey, body));

    static void StartSession()
    {
        userId = Preferences.GetString(UserIdKey, "");
        if (userId.Length == 0)
        {
            userId = Guid.NewGuid().ToString("N");
            Preferences.SetString(UserIdKey, userId);
        }
        sessionNumber = Preferences.GetInt(SessionNumberKey, 0) + 1;
        Preferences.SetInt(SessionNumberKey, sessionNumber);
        sessionId = Guid.NewGuid().ToString("N");
    }

    static JsonObject? NewEvent(string category)
    {
        if (!IsInitialized)
        {
            Log.Warning($"Analytics: a {category} event before the client started is dropped.");
            return null;
        }
        return new JsonObject
        {
            ["event_uuid"] = Guid.NewGuid().ToString("N"),
            ["category"] = category,
            ["client_ts"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            ["session_id"] = sessionId,
            ["session_num"] = sessionNumber,
            ["user_id"] = userId,
            ["build"] = build,
            ["platform"] = platform,
            ["sdk_version"] = SdkVersion,
        };
    }

    static void Add(JsonObject e)
    {
        if (collector == null)
        {
            Log.Info("Analytics event: " + e.ToJsonString());
            return;
        }
        queue.Add(e);
        var limit = Math.Max(1, settings!.MaxQueuedEvents);
        if (queue.Count > limit)
        {
            var dropped = queue.Count - limit;
            queue.RemoveRange(0, dropped);
            Log.Warning($"Analytics: {dropped} unsent events were dropped (more than {limit} waiting).");
        }
        SaveQueue();
        if (queue.Count >= Math.Max(1, settings.MaxBatchSize))
            Send();
    }

    static void ScheduleSend(float delay)
    {
        if (sendScheduled)
            return;
        sendScheduled = true;
        KitRuntime.After(MathF.Max(1f, delay), onGameTime: false, () =>
        {
            sendScheduled = false;
            Send();
            ScheduleSend(settings?.SendInterval ?? 20f);
        });
    }

    static void Send()
    {
        if (collector == null || inFlight != null || queue.Count == 0)
            return;
        var batch = queue.Take(Math.Max(1, settings!.MaxBatchSize)).ToList();
        var body = BatchBody(gameKey, batch);
        var headers = new KeyValuePair<string, string>[]
        {
            new(GameKeyHeader, gameKey),
            new(SignatureHeader, Sign(secret, body)),
        };
        inFlightIds = [.. batch.Select(static e => (string?)e["event_uuid"] ?? "")];
        inFlight = Http.Post(collector + AnalyticsSettings.BatchPath, body, "application/json", headers);
        KitRuntime.NextFrame(CheckInFlight);
    }

    static void CheckInFlight()
    {
        var request = inFlight;
        if (request == null)
            return;
        if (!request.IsDone)
        {
            KitRuntime.NextFrame(CheckInFlight);
            return;
        }
        inFlight = null;
        var ids = inFlightIds ?? [];
        inFlightIds = null;
        var code = request.ResponseCode;
        var refused = request.Result == HttpResult.ProtocolError && code is >= 400 and < 500 && code is not (408 or 429);
        if (request.Result == HttpResult.Success || refused)
        {
            if (refused)
                Log.Error($"Analytics: the collector refused a batch of {ids.Count} events ({request.Error}); they are dropped.");
            queue.RemoveAll(e => ids.Contains((string?)e["event_uuid"] ?? ""));
            failingSends = false;
            SaveQueue();
        }
        else if (!failingSends)
        {
            failingSends = true;
            Log.Warning($"Analytics: {ids.Count} events could not be sent ({request.Error}); they stay queued and are sent later.");
        }
        request.Dispose();
        if (!failingSends && queue.Count >= Math.Max(1, settings!.MaxBatchSize))
            KitRuntime.NextFrame(Send);
    }

    static void LoadQueue()
    {
        queue.Clear();
        var loaded = StoredFile.LoadJson(QueuePath, "analytics queue file", ParseQueue, "its events are not sent");
        if (loaded.IsLoaded)
            queue.AddRange(loaded.Value!);
    }

    // The queue file: an array of the events as they were queued, each with its own event_uuid.
    static List<JsonObject> ParseQueue(JsonElement root)
    {
        var events = new List<JsonObject>();
        foreach (var item in StoredJson.Items(root, "the file"))
        {
            StoredJson.Members(item, "an event");
            if (!item.TryGetProperty("event_uuid", out var id) || StoredJson.Text(id, "event_uuid").Length == 0)
                throw new InvalidDataException("an event has no event_uuid");
            events.Add(JsonNode.Parse(item.GetRawText())!.AsObject());
        }
        return events;
    }

    static void SaveQueue()
    {
        if (!Storage.IsWritable)
            return;
        var array = new JsonArray();
        foreach (var e in queue)
            array.Add(e.DeepClone());
        try
        {
            AtomicFile.WriteAllText(QueuePath, array.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics: the queue file {QueuePath} cannot be written ({e.Message}); unsent events live in memory only.");
        }
    }

    /// <summary>Forgets the client's state (tests); the queue file stays.</summary>
    internal static void ResetForTests()
    {
        IsInitialized = false;
        queue.Clear();
        settings = null;
        collector = null;
        gameKey = "";
        secret = [];
        platform = "";
        build = "";
        inFlight = null;
        inFlightIds = null;
        sendScheduled = false;
        failingSends = false;
        AnalyticsSettings.ResetForTests();
    }
}
