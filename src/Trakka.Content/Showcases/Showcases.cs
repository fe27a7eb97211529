namespace Trakka.Content.Showcases;

/// <summary>
/// The showcase scenes: the renderer's test scene, the widget gallery, the ad formats, the vehicles
/// on a turntable, the circuits from the air and the race HUD at chosen moments. They are for
/// looking at one part of the game and taking screenshots, not part of the game a player goes
/// through: <see cref="GameContent.RegisterScenes"/> leaves them out, and the command line, the
/// bench and the tests register them when they ask for one.
/// </summary>
public static class Showcases
{
    /// <summary>The showcase scenes' names.</summary>
    public static readonly IReadOnlyList<string> Names =
        [RenderTestScene.Name, UIGalleryScene.Name, AdsShowcaseScene.Name, VehicleShowcaseScene.Name, TrackPreviewScene.Name, RaceHudShowcase.Name];

    /// <summary>Registers every showcase scene (and the resources they use); call after <see cref="GameContent.RegisterScenes"/>.</summary>
    public static void Register()
    {
        RenderTestScene.Register();
        UIGalleryScene.Register();
        AdsShowcaseScene.Register();
        VehicleShowcaseScene.Register();
        TrackPreviewScene.Register();
        RaceHudShowcase.Register();
    }
}
