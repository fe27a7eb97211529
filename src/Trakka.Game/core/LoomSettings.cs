using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using Trakka.Records;

namespace Trakka.Game.Core;

/// <summary>Release stage of a build.</summary>
public enum Stage
{
    TESTING = 0,
    PRODUCTION = 1,
}

/// <summary>The store data of the project on one platform.</summary>
[Serializable]
public sealed class ProjectInfo
{
    public string? ProjectName;
    public Brands Brand;
    public ProjectCategory Category;
    public string? BundleIdentifier;
    public string? Version;
    public int BuildCode;

    public ProjectInfo()
    {
    }

    public ProjectInfo(string? projectName, Brands brand, ProjectCategory category, string? bundleIdentifier)
    {
        ProjectName = projectName;
        Brand = brand;
        Category = category;
        BundleIdentifier = bundleIdentifier;
    }
}

/// <summary>Whether one ad placement is used.</summary>
[Serializable]
public sealed class AdPlacements
{
    public bool Use;
    public PlacementNames PlacementName;

    public AdPlacements()
    {
    }

    public AdPlacements(bool use, PlacementNames placementName)
    {
        Use = use;
        PlacementName = placementName;
    }
}

/// <summary>
/// The game kit's design-time settings: the project's identity on the configuration server, store
/// data, the advertising and logging switches, store links, fade and time-scale values and the
/// limits of the kit's screens. Read through one shared instance loaded from
/// <see cref="ResourcePath"/> (defaults when there is no such asset). Run-time changes from the
/// server's answer are never written back to the asset.
/// </summary>
public sealed class LoomSettings : SettingsAsset
{
    /// <summary>Resource path of the settings asset.</summary>
    public const string ResourcePath = "TamberGames/Loom/LoomSettings";

    /// <summary>Environment variable that replaces the asset's <see cref="UserSignature"/>.</summary>
    public const string SignatureVariable = "TRAKKA_SIGNATURE";

    /// <summary>Signature of the project's account on the configuration server. A secret: never log it.</summary>
    public string? UserSignature;
    public int ProjectID;
    public Platforms Platform = Platforms.Google;
    public Orientation ProjectOrientation = Orientation.Landscape;
    public ProjectInfo? ProjectData_Google;
    public ProjectInfo? ProjectData_Apple;
    public ProjectInfo? ProjectData_Amazon;
    public ProjectInfo? ProjectData_UDP;
    public string? AppleID;
    public bool EnableAdvertisements;
    public bool EnableTestAds;
    public bool EnableCrossPromo;
    public bool EnableLogs;
    public string? RateUs_Google = NotFetched;
    public string? RateUs_Amazon = NotFetched;
    public string? RateUs_Apple = NotFetched;
    public string? MoreGames_Google = NotFetched;
    public string? MoreGames_Amazon = NotFetched;
    public string? MoreGames_Apple = NotFetched;
    public bool FadeTransition = true;
    public float FadeSpeed = 1.5f;
    public float DefaultTimeScale = 1f;
    public float PauseTimeScale = 0.01f;
    public bool LockLevels = true;
    public int PlayableLevels = 10;
    public bool LockPlayers = true;
    public int TotalPlayers = 3;

    /// <summary>Gems a new save is given when the splash screen first completes it (a starter gift; 0: none).</summary>
    public int StarterGems;
    public List<AdPlacements> AdPlacement = [];
    public Stage ProjectStage = Stage.TESTING;

    /// <summary>Least seconds of real time between two interstitials (the server's project record may set another).</summary>
    public float InterstitialInterval = DefaultInterstitialInterval;

    /// <summary>Seconds of play at the start of a race in which pausing shows no interstitial.</summary>
    public float PauseAdGrace = 30f;

    /// <summary>The interval between interstitials when neither the asset nor the server sets one.</summary>
    public const float DefaultInterstitialInterval = 90f;

    const string NotFetched = "Not Fetched";

    static LoomSettings? instance;

    /// <summary>The settings of this run: the asset at <see cref="ResourcePath"/>, or defaults when there is none.</summary>
    public static LoomSettings Instance
    {
        get
        {
            if (instance != null)
                return instance;
            instance = Resources.Load<LoomSettings>(ResourcePath) ?? new LoomSettings();
            var signature = Environment.GetEnvironmentVariable(SignatureVariable);
            if (!string.IsNullOrWhiteSpace(signature))
                instance.UserSignature = signature.Trim();
            return instance;
        }
    }

    /// <summary>Pushes the project identity into the shared core and the mediation settings.</summary>
    public static void OverrideSharedData()
    {
        var settings = Instance;
        var info = GetProjectInfo() ?? new ProjectInfo();
        SharedUtils.ProjectID = settings.ProjectID;
        SharedUtils.Signature = settings.UserSignature ?? "";
        SharedUtils.EnableLogs = settings.EnableLogs;
        SharedUtils.TestAds = settings.EnableTestAds;
        SharedUtils.Brand = info.Brand;
        SharedUtils.GameOrientation = settings.ProjectOrientation;
        // The shared core knows no store of its own for UDP builds: they count as Google Play builds there.
        SharedUtils.Platform = settings.Platform == Platforms.UDP ? Platforms.Google : settings.Platform;
        SharedUtils.Category = info.Category;
        MedleySettings.SetPlatform(settings.Platform);
        MedleySettings.SetLogs(settings.EnableLogs);
        MedleySettings.SetBrand(info.Brand);
    }

    /// <summary>Applies the server's project switches, then pushes them on.</summary>
    public static void OverrideProjectSettings(bool enableTestAds, bool enableAdvertismenets, bool enableCrosspromo, bool enableLogs)
    {
        var settings = Instance;
        settings.EnableTestAds = enableTestAds;
        settings.EnableAdvertisements = enableAdvertismenets;
        settings.EnableCrossPromo = enableCrosspromo;
        settings.EnableLogs = enableLogs;
        OverrideSharedData();
    }

    /// <summary>Replaces the placement list.</summary>
    public static void OverridePlacements(List<AdPlacements>? placements) => Instance.AdPlacement = placements ?? [];

    /// <summary>Replaces the interval between interstitials (the server's answer); a value that is not a number of seconds of 0 or more is ignored.</summary>
    public static bool OverrideInterstitialInterval(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            return false;
        Instance.InterstitialInterval = seconds;
        return true;
    }

    /// <summary>The first placement entry of that name, or null.</summary>
    public static AdPlacements? GetPlacementByName(PlacementNames placementName)
    {
        foreach (var placement in Instance.AdPlacement)
        {
            if (placement != null && placement.PlacementName == placementName)
                return placement;
        }
        return null;
    }

    /// <summary>Sets the number of selectable player vehicles.</summary>
    public static void SetTotalPlayers(int PlayersCount) => Instance.TotalPlayers = PlayersCount;

    /// <summary>The store data of the current platform: null when the settings have none for it, an empty record for a platform outside the four.</summary>
    public static ProjectInfo? GetProjectInfo()
    {
        var settings = Instance;
        return settings.Platform switch
        {
            Platforms.Google => settings.ProjectData_Google,
            Platforms.Apple => settings.ProjectData_Apple,
            Platforms.Amazon => settings.ProjectData_Amazon,
            Platforms.UDP => settings.ProjectData_UDP,
            _ => new ProjectInfo(),
        };
    }

    /// <summary>
    /// The publishing brand of the current platform's store data: <see cref="Brands.Dovrin"/> for a
    /// platform outside the four, the first brand when the settings have no store data for the platform.
    /// </summary>
    public static Brands GetBrand() => Enum.IsDefined(Instance.Platform) ? GetProjectInfo()?.Brand ?? Brands.Alvio : Brands.Dovrin;

    /// <summary>The brand's logo ("TamberGames/BrandLogo/" + the brand's name in lower case), or null.</summary>
    public static Texture? GetBrandLogo() => Resources.Load<Texture>("TamberGames/BrandLogo/" + GetBrand().ToString().ToLowerInvariant());

    /// <summary>The game's store page for the rate-us button.</summary>
    public static string? GetRateUsURL() => Instance.Platform switch
    {
        Platforms.Google => Instance.RateUs_Google,
        Platforms.Apple => Instance.RateUs_Apple,
        Platforms.Amazon => Instance.RateUs_Amazon,
        Platforms.UDP => "UPD RateUs",
        _ => null,
    };

    /// <summary>The publisher's store page for the more-games button.</summary>
    public static string? GetMoreGamesURL() => Instance.Platform switch
    {
        Platforms.Google => Instance.MoreGames_Google,
        Platforms.Apple => Instance.MoreGames_Apple,
        Platforms.Amazon => Instance.MoreGames_Amazon,
        _ => null,
    };

    public static Platforms GetPlatform() => Instance.Platform;

    public static int GetProjectID() => Instance.ProjectID;

    public static string? GetSignature() => Instance.UserSignature;

    public static Stage GetProjectStage() => Instance.ProjectStage;

    public static bool IsAdvertisementsEnabled() => Instance.EnableAdvertisements;

    public static bool IsCrossPromoEnabled() => Instance.EnableCrossPromo;

    public static float GetFadeSpeed() => Instance.FadeSpeed;

    public static float GetDefaultTimeScale() => Instance.DefaultTimeScale;

    public static float GetPauseTimeScale() => Instance.PauseTimeScale;

    public static int GetPlayableLevels() => Instance.PlayableLevels;

    public static bool GetLockLevels() => Instance.LockLevels;

    public static int GetTotalPlayers() => Instance.TotalPlayers;

    public static int GetStarterGems() => Math.Max(0, Instance.StarterGems);

    public static bool GetLockPlayers() => Instance.LockPlayers;

    public static float GetInterstitialInterval() => Instance.InterstitialInterval;

    public static float GetPauseAdGrace() => Instance.PauseAdGrace;

    /// <summary>Forgets the loaded settings (tests).</summary>
    internal static void ResetForTests() => instance = null;
}
