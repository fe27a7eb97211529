namespace Trakka.Records;

// The configuration server's description of one published project. The property names are the
// server's keys; ProjectJson reads them ignoring letter case and leaves missing keys at their
// defaults (null, false, 0), so every reference here may be null.

/// <summary>
/// The answer to the project request. A fresh record has all four fields null: that empty project is
/// what the game holds while nothing has been fetched.
/// </summary>
public sealed class Project
{
    /// <summary>Project-wide switches.</summary>
    public ProjectConfig? ProjectConfig { get; set; }

    /// <summary>Which ad placements may show an interstitial.</summary>
    public List<AdPlacement>? AdPlacements { get; set; }

    /// <summary>One mediation configuration per store platform.</summary>
    public List<AdConfig>? AdConfigs { get; set; }

    /// <summary>Cross-promotion campaigns to advertise in this game.</summary>
    public List<CampaignData>? CampaignsData { get; set; }
}

/// <summary>Project-wide switches.</summary>
public sealed class ProjectConfig
{
    /// <summary>Use the ad networks' test identifiers.</summary>
    public bool IsTestAdsEnabled { get; set; }

    /// <summary>Advertisements on or off for the whole project.</summary>
    public bool IsShowAdsEnabled { get; set; }

    /// <summary>Cross-promotion (spotlight video) on or off.</summary>
    public bool IsShowCrossPromoEnabled { get; set; }

    /// <summary>Informational logging on or off.</summary>
    public bool IsLogsEnabled { get; set; }

    /// <summary>Carried for the server; the game does not read it.</summary>
    public bool IsUniversalCampaignPoolActive { get; set; }

    /// <summary>Carried for the server; the game does not read it.</summary>
    public int CampaignTypeToRunInProject { get; set; }

    /// <summary>Least seconds between two interstitials; absent: the kit's own setting stays.</summary>
    public float? InterstitialInterval { get; set; }
}

/// <summary>Whether one placement may show an interstitial.</summary>
public sealed class AdPlacement
{
    /// <summary>Whether the placement may show an interstitial.</summary>
    public bool IsEnabled { get; set; }

    /// <summary>A <see cref="PlacementNames"/> member name, e.g. "PauseScreen" (the game reads it with <c>ConfigLookup.ParsePlacementName</c>).</summary>
    public string? PlacementName { get; set; }
}

/// <summary>The mediation configuration of one store platform.</summary>
public sealed class AdConfig
{
    /// <summary>"Google", "Apple" or "Amazon", compared exactly (the game reads it with <c>ConfigLookup.SlotOf</c>).</summary>
    public string? Platform { get; set; }

    /// <summary>Mediation tuning values for that platform.</summary>
    public ConfigData? ConfigData { get; set; }

    /// <summary>Service identifiers for that platform.</summary>
    public AdIds? AdIds { get; set; }
}

/// <summary>Mediation tuning values of one platform.</summary>
public sealed class ConfigData
{
    /// <summary>Delay time between each ad call, in seconds.</summary>
    public float AdTimer { get; set; }

    /// <summary>A JSON array of <see cref="Networks"/> in waterfall order, as text (the game reads it with <c>ConfigLookup.TryDecodeNetworkPriority</c>).</summary>
    public string? NetworkPriority { get; set; }

    /// <summary>A <see cref="BannerSizes"/> value (0: adaptive).</summary>
    public int BannerSize { get; set; }

    /// <summary>Banner edge: 1 top, 2 bottom.</summary>
    public int BannerPosition { get; set; }

    /// <summary>Medium-rectangle anchor: 0 top, 1 bottom, 2 top-left, 3 top-right, 4 bottom-left, 5 bottom-right, 6 centre.</summary>
    public int MRECPosition { get; set; }
}

/// <summary>
/// Identifiers of the ad and analytics services on one platform. The server may send them with
/// surrounding white space; whoever copies them trims them.
/// </summary>
public sealed class AdIds
{
    /// <summary>LevelPlay application key (the mediation key).</summary>
    public string? ISKey { get; set; }

    /// <summary>AdMob application id.</summary>
    public string? AdmobAppId { get; set; }

    /// <summary>AdMob app-open ad unit id.</summary>
    public string? AdmobAppOpenid { get; set; }

    /// <summary>AdMob banner ad unit id.</summary>
    public string? AdmobBannerId { get; set; }

    /// <summary>AdMob medium-rectangle ad unit id.</summary>
    public string? AdmobMrecid { get; set; }

    /// <summary>AdMob interstitial ad unit id.</summary>
    public string? AdmobInterstitialid { get; set; }

    /// <summary>AdMob rewarded ad unit id.</summary>
    public string? AdmobRewardedid { get; set; }

    /// <summary>Carried for the server; the game does not read it.</summary>
    public string? FacebookAppId { get; set; }

    /// <summary>GameAnalytics game key.</summary>
    public string? GAGameKey { get; set; }

    /// <summary>GameAnalytics secret key. A secret: never log it.</summary>
    public string? GASecretKey { get; set; }

    /// <summary>Carried for the server; the game does not read it.</summary>
    public string? GadsmeAPIKey { get; set; }

    /// <summary>Carried for the server; the game does not read it.</summary>
    public string? ByteBrewGameId { get; set; }

    /// <summary>Carried for the server; the game does not read it.</summary>
    public string? ByteBrewSDKKey { get; set; }
}

/// <summary>One cross-promoted game. Its identity, across runs too, is <see cref="ProjectId"/> alone.</summary>
public sealed class CampaignData
{
    /// <summary>Id of the promoted project.</summary>
    public int ProjectId { get; set; }

    /// <summary>Title shown on the spotlight panel and sent with analytics events.</summary>
    public string? ProjectName { get; set; }

    /// <summary>Store link opened when the player taps the panel's button.</summary>
    public string? DownloadURL { get; set; }

    /// <summary>The video's URL; in the local campaign file, the local path once it is downloaded.</summary>
    public string? VideoURL { get; set; }
}

/// <summary>The answer of the ads-configuration endpoint (build tooling only).</summary>
public sealed class AdConfigsData
{
    /// <summary>One mediation configuration per store platform.</summary>
    public List<AdConfig>? AdConfigs { get; set; }
}
