using Trakka.Content.Audio;
using Trakka.Content.Boot;
using Trakka.Content.Race;
using Trakka.Content.Scenes;
using Trakka.Content.Settings;

namespace Trakka.Content;

/// <summary>The content's entry point: registers every scene the content provides and the resources they use.</summary>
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
        RenderTestScene.Register();
        UIGalleryScene.Register();
        AdsShowcaseScene.Register();
        VehicleShowcaseScene.Register();
        GarageScene.Register();
        PlayerSelectionScene.Register();
        GameplayScene.Register();
        TrackPreviewScene.Register();
        RaceHudShowcase.Register();
    }
}
