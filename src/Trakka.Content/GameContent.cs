using Trakka.Content.Audio;
using Trakka.Content.Boot;
using Trakka.Content.Scenes;
using Trakka.Content.Settings;

namespace Trakka.Content;

/// <summary>
/// The content's entry point: registers every scene of the game and the resources they use. The
/// showcase scenes are not among them (<see cref="Showcases.Showcases"/>).
/// </summary>
public static class GameContent
{
    /// <summary>Registers the resources and the scenes (call once at start-up, before the first scene loads).</summary>
    public static void RegisterScenes()
    {
        SettingsCatalog.Register();
        FaderTemplates.Register();
        BootArt.Register();
        GameSounds.Register();

        SplashScreenScene.Register();
        LoadingScreenScene.Register();
        MainMenuScene.Register();
        ReplaysScene.Register();
        TwoPlayerScene.Register();
        ReplayViewerScene.Register();
        GarageScene.Register();
        PlayerSelectionScene.Register();
        GameplayScene.Register();
    }
}
