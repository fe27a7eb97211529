namespace Trakka.Records;

// The enumerations shared by the game kit, the ad mediation and the build tooling. Their values
// are stored as 32-bit integers and their member names are their text form wherever one is
// written, so neither may change.

/// <summary>Screen orientation of the game; selects landscape or portrait panel layouts.</summary>
public enum Orientation
{
    Landscape = 0,
    Portrait = 1,
}

/// <summary>Publishing brand of the project.</summary>
public enum Brands
{
    Alvio = 0,
    Brenko = 1,
    Cavrel = 2,
    Dovrin = 3,
    Ebbler = 4,
    Fennick = 5,
    Gorsa = 6,
    Hollin = 7,
}

/// <summary>Store platform of a build.</summary>
public enum Platforms
{
    Google = 0,
    Apple = 1,
    Amazon = 2,
    UDP = 3,
}

/// <summary>Store category of the project.</summary>
public enum ProjectCategory
{
    Action = 0,
    Adventure = 1,
    Arcade = 2,
    Board = 3,
    Card = 4,
    Casino = 5,
    Casual = 6,
    Education = 7,
    Music = 8,
    Puzzle = 9,
    Racing = 10,
    RolePlaying = 11,
    Simulation = 12,
    Sports = 13,
    Strategy = 14,
    Trivia = 15,
    Word = 16,
}

/// <summary>The places in the game that may show an interstitial.</summary>
public enum PlacementNames
{
    MainMenu = 0,
    LevelSelection = 1,
    PlayerSelection = 2,
    LoadingScreen = 3,
    PauseScreen = 4,
    LevelComplete = 5,
    LevelFailed = 6,
    ModeSelection = 7,
}

/// <summary>The ad networks of the waterfall.</summary>
public enum Networks
{
    ADMOB = 0,
    IRONSOURCE = 1,
}

/// <summary>What the build tooling has synchronised with the configuration server.</summary>
public enum SyncTypes
{
    Project = 0,
    Icon = 1,
    Interstitial = 2,
    Placements = 3,
    IdFetch = 4,
    NetworkData = 5,
    Video = 6,
    CPId = 7,
    InterstitialVideo = 8,
    Spotlight = 9,
}

/// <summary>Banner sizes of the mediation (there is deliberately no member 0: the server's 0 means adaptive).</summary>
public enum BannerSizes
{
    LARGE = 1,
    RECTANGLE = 2,
    BANNER = 3,
    SMART = 4,
}
