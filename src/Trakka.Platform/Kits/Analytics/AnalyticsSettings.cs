using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;

namespace Trakka.Platform.Kits.Analytics;

/// <summary>The keys of one platform slot of the analytics settings.</summary>
public sealed class AnalyticsPlatformKeys
{
    /// <summary>Creates a slot for <paramref name="platform"/> ("Android" or "iOS") without keys.</summary>
    public AnalyticsPlatformKeys(string platform) => Platform = platform;

    /// <summary>The operating system the slot is for.</summary>
    public string Platform { get; }

    /// <summary>The game's key with the analytics service.</summary>
    public string GameKey { get; set; } = "";

    /// <summary>The game's secret key, which signs every batch. A secret: never log it.</summary>
    public string SecretKey { get; set; } = "";

    /// <inheritdoc/>
    public override string ToString() => $"{Platform} (game key {(GameKey.Length > 0 ? "set" : "missing")})";
}

/// <summary>
/// The analytics client's settings: the platform slots with their keys, the collector's address
/// and the batching values. Loaded from the resource <see cref="ResourcePath"/> (defaults when the
/// content has none); the mediation fills the keys at start-up.
/// </summary>
public sealed class AnalyticsSettings : SettingsAsset
{
    /// <summary>Resource path of the settings asset.</summary>
    public const string ResourcePath = "GameAnalytics/GameAnalytics";

    /// <summary>Environment variable that replaces <see cref="CollectorUrl"/>.</summary>
    public const string CollectorUrlVariable = "TRAKKA_ANALYTICS_URL";

    /// <summary>The path, under the collector's address, that batches are posted to.</summary>
    public const string BatchPath = "/analytics/batch";

    static AnalyticsSettings? instance;

    /// <summary>The settings of this run (the content's asset, or defaults).</summary>
    public static AnalyticsSettings Instance => instance ??= Resources.Load<AnalyticsSettings>(ResourcePath) ?? new AnalyticsSettings();

    /// <summary>The platform slots, in order.</summary>
    public List<AnalyticsPlatformKeys> Platforms { get; } = [];

    /// <summary>Take the build number from the application's version rather than from the settings.</summary>
    public bool UseBuildNumberFromApp { get; set; }

    /// <summary>The build reported with every event when <see cref="UseBuildNumberFromApp"/> is off.</summary>
    public string Build { get; set; } = "";

    /// <summary>Base address of the collector (https, or http on this machine only); null or empty: events go to the log only.</summary>
    public string? CollectorUrl { get; set; }

    /// <summary>Most events in one batch.</summary>
    public int MaxBatchSize { get; set; } = 50;

    /// <summary>Real seconds between two sends of what is queued.</summary>
    public float SendInterval { get; set; } = 20f;

    /// <summary>Most events kept unsent; beyond it the oldest are dropped.</summary>
    public int MaxQueuedEvents { get; set; } = 2000;

    /// <summary>Name of the file, in the data folder, that keeps unsent events across runs.</summary>
    public string QueueFileName { get; set; } = "analytics-queue.json";

    /// <summary>Empties the platform list and makes one slot per name, in order.</summary>
    public void ResetPlatforms(params string[] platforms)
    {
        Platforms.Clear();
        foreach (var platform in platforms)
            Platforms.Add(new AnalyticsPlatformKeys(platform));
    }

    /// <summary>Sets the keys of slot <paramref name="slot"/>; a slot that does not exist is reported and skipped.</summary>
    public void SetKeys(int slot, string? gameKey, string? secretKey)
    {
        if (slot < 0 || slot >= Platforms.Count)
        {
            Log.Warning($"Analytics settings have no platform slot {slot}; its keys are not kept.");
            return;
        }
        Platforms[slot].GameKey = gameKey ?? "";
        Platforms[slot].SecretKey = secretKey ?? "";
    }

    /// <summary>
    /// The collector's base address in use: the environment's, else <see cref="CollectorUrl"/>. An
    /// address that is not https (or http to this machine) is refused with a warning: null.
    /// </summary>
    public string? EffectiveCollectorUrl()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(CollectorUrlVariable);
        var value = string.IsNullOrWhiteSpace(fromEnvironment) ? CollectorUrl : fromEnvironment;
        if (string.IsNullOrWhiteSpace(value))
            return null;
        if (Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        Log.Warning($"The analytics collector '{value}' is not an https address; events go to the log only.");
        return null;
    }

    /// <summary>Forgets the loaded settings (tests).</summary>
    internal static void ResetForTests() => instance = null;
}
