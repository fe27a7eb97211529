namespace Trakka.Game.Core;

/// <summary>The kind of gameplay the menus start.</summary>
public enum GameMode
{
    LevelMode = 0,
    SurvivalMode = 1,
    SandboxMode = 2,
}

/// <summary>The state of the running level.</summary>
public enum GameState
{
    None = 0,
    GamePaused = 1,
    GameResumed = 2,
    GameWin = 3,
    GameLoose = 4,
}

/// <summary>The music and effects of the audio controller.</summary>
public enum SoundType
{
    GameSplash = 0,
    MenusMusic = 1,
    GamePlayMusic = 2,
    LevelComplete = 3,
    LevelFailed = 4,
    ButtonPressed = 5,
    CountDown = 6,
    VirtualItemPurchased = 7,
}
