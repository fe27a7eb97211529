using Trakka.Content.Race;
using Trakka.Content.Scenes;

namespace Trakka.Content;

/// <summary>The content's entry point: registers every scene the content provides.</summary>
public static class GameContent
{
    /// <summary>Registers the scenes (call once at start-up, before the first scene loads).</summary>
    public static void RegisterScenes()
    {
        RenderTestScene.Register();
        UIGalleryScene.Register();
        AdsShowcaseScene.Register();
        RaceScene.Register();
        RaceHudShowcase.Register();
    }
}
