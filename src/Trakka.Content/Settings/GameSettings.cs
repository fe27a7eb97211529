using Trakka.Game.Core;
using Trakka.Records;

namespace Trakka.Content.Settings;

/// <summary>The kit settings this game ships with. The server's answer replaces the switches and placements at every start.</summary>
public static class GameSettings
{
    /// <summary>This game's id on the configuration server.</summary>
    public const int ProjectId = 4102;

    /// <summary>
    /// The signature the game ships with for its account on the configuration server. It is a secret
    /// (never logged); <see cref="LoomSettings.SignatureVariable"/> replaces it without a new build.
    /// </summary>
    public const string ShippedSignature = "5f0c9a7e1d3b4c28a6e2f91b7d04c3a5";

    public const string BundleIdentifier = "com.wendlecrest.trakkaracing";
    public const string AppleId = "6740041020";

    /// <summary>The logo of the game's publishing brand (<see cref="Brands.Alvio"/>).</summary>
    public const string BrandLogoPath = "TamberGames/BrandLogo/alvio";

    public static LoomSettings CreateLoomSettings() => new()
    {
        UserSignature = ShippedSignature,
        ProjectID = ProjectId,
        Platform = Platforms.Google,
        ProjectOrientation = Orientation.Landscape,
        ProjectData_Google = Info(),
        ProjectData_Apple = Info(),
        ProjectData_Amazon = Info(),
        AppleID = AppleId,
        EnableAdvertisements = true,
        EnableTestAds = true,
        EnableCrossPromo = true,
        EnableLogs = true,
        RateUs_Google = "https://play.google.com/store/apps/details?id=" + BundleIdentifier,
        RateUs_Amazon = "https://www.amazon.com/gp/mas/dl/android?p=" + BundleIdentifier,
        RateUs_Apple = "https://apps.apple.com/app/id" + AppleId,
        MoreGames_Google = "https://play.google.com/store/apps/dev?id=4102416800000000000",
        MoreGames_Amazon = "https://www.amazon.com/s?i=mobile-apps&rh=p_4%3AWendlecrest",
        MoreGames_Apple = "https://apps.apple.com/developer/id1741020410",
        FadeTransition = true,
        FadeSpeed = 1.5f,
        DefaultTimeScale = 1f,
        PauseTimeScale = 0.01f,
        LockLevels = true,
        PlayableLevels = 10,
        LockPlayers = true,
        // One entry of the save's player list per vehicle of the showroom.
        TotalPlayers = Career.ShowroomVehicles.All.Count,
        // Enough for a first pack of coins from the store.
        StarterGems = Career.GarageOffers.StarterGems,
        AdPlacement =
        [
            new AdPlacements(true, PlacementNames.MainMenu),
            new AdPlacements(true, PlacementNames.LevelSelection),
            new AdPlacements(true, PlacementNames.PlayerSelection),
            new AdPlacements(false, PlacementNames.LoadingScreen),
            new AdPlacements(true, PlacementNames.PauseScreen),
            new AdPlacements(true, PlacementNames.LevelComplete),
            new AdPlacements(true, PlacementNames.LevelFailed),
            new AdPlacements(false, PlacementNames.ModeSelection),
        ],
        ProjectStage = Stage.TESTING,
    };

    static ProjectInfo Info() => new("Trakka Racing", Brands.Alvio, ProjectCategory.Racing, BundleIdentifier)
    {
        Version = "0.1.0",
        BuildCode = 1,
    };
}
