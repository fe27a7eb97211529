using System.Numerics;
using Trakka.Content.Scenes;
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Tests.Menu;

/// <summary>
/// Every screen keeps its controls out of the areas the ad placements can take (their safe areas),
/// at several window sizes: the banner's strip on the bottom edge or (as the server may set) the
/// top edge, the spotlight panel on the main menu, the medium rectangle on the loading screen.
/// Compared by rectangles: the laid-out rectangle of every control a player can press, on the
/// canvases drawn under the ad, against the area the ad would take in that window.
/// </summary>
public sealed class AdSafeAreaTests : MenuTest
{
    static readonly Vector2[] windows = [new(1280f, 720f), new(1920f, 1080f), new(1024f, 768f), new(2560f, 1080f), new(800f, 600f)];

    public AdSafeAreaTests()
    {
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
        // The areas are taken from the shipped settings: advertisements and cross-promotion on.
        Assert.True(LoomSettings.IsAdvertisementsEnabled() && LoomSettings.IsCrossPromoEnabled());
    }

    public static TheoryData<string> Screens =>
    [
        "main menu", "main menu settings", "main menu quit confirmation",
        "garage", "garage showroom", "garage tracks", "garage level", "garage customize", "garage settings", "garage tutorial",
        "vehicle selection", "loading screen", "race", "career race",
    ];

    // The race's panels, each shown in turn over the racing HUD.
    static readonly string[] racePanels =
    [
        "StartingGridPanel", "PausePanel", "FailRacePanel", "RaceCompletePanel", "ReplayPanel",
        "Level Brief", "Pause Screen", "Level Complete", "Level Failed", "Game Complete",
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_control_lies_where_an_ad_placement_can_show(string screen)
    {
        Open(screen);
        var panels = screen.EndsWith("race", StringComparison.Ordinal) ? RacePanels() : [null];
        foreach (var panel in panels)
        {
            foreach (var other in panels)
                other?.SetActive(other == panel);
            foreach (var window in windows)
            {
                Host.Devices.ScreenSize = window;
                foreach (var (placement, order, area) in Placements(screen))
                {
                    Host.Run(2);
                    if (area(window) is not { } taken)
                        continue;
                    var controls = Controls(order).ToList();
                    Assert.True(controls.Count > 0 || screen == "loading screen", $"{screen}: no controls found");
                    foreach (var (name, rect) in controls)
                        Assert.False(rect.Overlaps(taken), $"{screen} {panel?.Name} at {window.X}×{window.Y}: {name} at {rect} lies in the {placement} at {taken}");
                }
            }
        }
        MedleySettings.Instance!.BannerPosition = BannerPosition.BOTTOM;
    }

    static List<GameObject?> RacePanels()
    {
        var panels = new List<GameObject?>();
        foreach (var canvas in Objects.FindAll<Canvas>())
        {
            var found = new List<RectTransform>();
            canvas.GameObject.GetComponentsInChildren(found, includeInactive: true);
            panels.AddRange(found.Where(r => racePanels.Contains(r.GameObject.Name)).Select(r => (GameObject?)r.GameObject));
        }
        Assert.True(panels.Count >= 5, $"only {panels.Count} race panels found");
        return panels;
    }

    [Fact]
    public void The_areas_are_where_the_kits_put_their_ads()
    {
        foreach (var window in windows)
        {
            var banner = new BannerAdSurface(new Vector2(360f, 54f), ScreenAnchor.Bottom, AdCreative.For(0, true, "Test"), null, null);
            Assert.Equal(banner.Bounds(window), AdPlacementAreas.BannerBottom(window));
            var rectangle = new BannerAdSurface(new Vector2(300f, 250f), ScreenAnchor.BottomLeft, AdCreative.For(0, true, "Test"), null, null);
            Assert.Equal(rectangle.Bounds(window), AdPlacementAreas.MediumRectangle(window));
        }
        Assert.Null(AdPlacementAreas.BannerTop(windows[0]));
        MedleySettings.Instance!.BannerPosition = BannerPosition.TOP;
        Assert.Null(AdPlacementAreas.BannerBottom(windows[0]));
        Assert.Equal(new Rect(460f, 0f, 360f, 54f), AdPlacementAreas.BannerTop(windows[0]));
        MedleySettings.Instance.BannerPosition = BannerPosition.BOTTOM;

        LoomSettings.OverrideProjectSettings(false, false, false, false);
        Assert.Null(AdPlacementAreas.BannerBottom(windows[0]));
        Assert.Null(AdPlacementAreas.Spotlight(windows[0]));
    }

    // The placements that can show on a screen: name, drawing order, area in a window.
    static IEnumerable<(string Name, int Order, Func<Vector2, Rect?> Area)> Placements(string screen)
    {
        MedleySettings.Instance!.BannerPosition = BannerPosition.BOTTOM;
        yield return ("banner at the bottom", BannerAdSurface.LayerOrder, AdPlacementAreas.BannerBottom);
        if (screen == "main menu")
            yield return ("spotlight panel", Trakka.Game.Ads.Medley_SpotlightAd.LayerOrder, AdPlacementAreas.Spotlight);
        if (screen == "loading screen")
            yield return ("medium rectangle", BannerAdSurface.LayerOrder, AdPlacementAreas.MediumRectangle);
        MedleySettings.Instance.BannerPosition = BannerPosition.TOP;
        yield return ("banner at the top", BannerAdSurface.LayerOrder, AdPlacementAreas.BannerTop);
    }

    // What the player reads that is not a control: the showroom's price (or "OWNED") tag.
    static readonly string[] readouts = ["Price Tag"];

    // Every control on show (locked ones too) and every readout, on a canvas drawn under an ad of
    // <order>; and on the main menu the spotlight panel, itself an ad under the banner.
    static IEnumerable<(string Name, Rect Rect)> Controls(int order)
    {
        var widgets = Objects.FindAll<Selectable>().Cast<UIComponent>().Concat(Objects.FindAll<Image>().Where(i => readouts.Contains(i.GameObject.Name)));
        foreach (var widget in widgets)
        {
            if (!widget.GameObject.ActiveInHierarchy || widget.RectTransform.LaidOutBy is not { } canvas)
                continue;
            if (canvas.IsActiveAndEnabled && canvas.SortingOrder < order)
                yield return (widget.GameObject.Name, widget.RectTransform.ScreenRect);
        }
        if (order > Trakka.Game.Ads.Medley_SpotlightAd.LayerOrder && AdPlacementAreas.Spotlight(Trakka.Platform.Input.Input.ScreenSize) is { } spotlight
            && SceneManager.ActiveScene.Name == MainMenuScene.Name)
            yield return ("the spotlight panel", spotlight);
    }

    void Open(string screen)
    {
        Host.Devices.ScreenSize = windows[0];
        Trakka.Content.GameContent.RegisterScenes();
        string scene = screen switch
        {
            "main menu" => MainMenuScene.Name,
            "main menu settings" => MainMenuScene.Name + ".Settings",
            "main menu quit confirmation" => MainMenuScene.Name + ".Quit",
            "garage" => GarageScene.SceneName,
            "garage showroom" => GarageScene.SceneName + ".Showroom",
            "garage tracks" => GarageScene.SceneName + ".Tracks",
            "garage level" => GarageScene.SceneName + ".Levels",
            "garage customize" => GarageScene.SceneName + ".Customize",
            "garage settings" => GarageScene.SceneName + ".Settings",
            "garage tutorial" => MainMenuScene.GarageTutorialShowcase,
            "vehicle selection" => PlayerSelectionScene.SceneName,
            "loading screen" => LoadingScreenScene.Name,
            _ => nameof(Scenes.GamePlay),
        };
        if (screen == "loading screen")
            GameManager.Instance.NextSceneToLoad = Scenes.MainMenu;
        // A race entered from the garage is a career race; entered on its own, the bare race.
        GameManager.Instance.CurrentGameMode = GameMode.LevelMode;
        GameManager.Instance.SessionStartScene = screen == "career race" ? Scenes.LevelSelection : Scenes.GamePlay;
        SceneManager.LoadSceneNow(scene);
        Host.Run(3);
    }
}
