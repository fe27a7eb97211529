namespace Trakka.Game.Core;

/// <summary>The kit's scenes; a scene is loaded by its member's name ("MainMenu").</summary>
public enum Scenes
{
    SplashScreen = 0,
    LoadingScreen = 1,
    MainMenu = 2,
    LevelSelection = 3,
    PlayerSelection = 4,
    GamePlay = 5,

    /// <summary>The kept replays, off the main menu.</summary>
    Replays = 6,

    /// <summary>A kept replay played on its track.</summary>
    ReplayViewer = 7,

    /// <summary>The set-up of a race of two players on one screen, off the main menu.</summary>
    TwoPlayers = 8,
}
