using System.Numerics;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Tests.Menu;

/// <summary>
/// What a player sees of a career race from the briefing to the first pause: a position on the
/// grid from the first frame (never "Pos 0"), a stationary car at 0 on the speedometer, and a
/// pause menu that leaves the player's car in view.
/// </summary>
public sealed class RaceScreenTests : MenuTest
{
    public RaceScreenTests()
    {
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
        Trakka.Content.GameContent.RegisterScenes();
    }

    void Race(bool career)
    {
        GameManager.Instance.CurrentGameMode = GameMode.LevelMode;
        GameManager.Instance.SessionStartScene = career ? Scenes.LevelSelection : Scenes.GamePlay;
        SceneManager.LoadSceneNow(nameof(Scenes.GamePlay));
    }

    static string Shown(Text? text) => text?.Value ?? "";

    [Fact]
    public void The_grid_shows_the_players_place_from_the_start_and_no_speed_on_a_car_at_rest()
    {
        Race(career: true);
        var seen = new List<(string Position, string Speed)>();
        var controller = Objects.FindFirst<Loom_GameController>()!;
        for (var frame = 0; frame < 30; frame++)
        {
            Host.Step();
            if (RaceUI.instance is { } hud && hud.player != null)
                seen.Add((Shown(hud.racingUI.rank), Shown(hud.vehicleUI.currentSpeed)));
        }
        // The player leaves the briefing; the cars settle onto their wheels through the countdown.
        controller.HideLevelBrief();
        for (var frame = 0; frame < 120; frame++)
        {
            Host.Step();
            var hud = RaceUI.instance!;
            seen.Add((Shown(hud.racingUI.rank), Shown(hud.vehicleUI.currentSpeed)));
        }

        // Before the HUD's first pass its texts are empty; from then on they tell the grid's truth.
        var written = seen.SkipWhile(s => s.Position.Length == 0).ToList();
        Assert.True(written.Count > 140, $"the HUD wrote its texts only {written.Count} times");
        Assert.All(written, s => Assert.Matches("^Pos [1-9][0-9]*/[0-9]+$", s.Position));
        Assert.All(written, s => Assert.Equal("0KPH", s.Speed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_menu_leaves_the_players_car_in_view(bool career)
    {
        Race(career);
        Host.Run(30);
        if (career)
            Objects.FindFirst<Loom_GameController>()!.HideLevelBrief();
        Host.RunSeconds(6f);
        if (career)
            Objects.FindFirst<Loom_GameController>()!.PauseGame();
        else
            RaceManager.instance!.PauseRace();
        Host.Run(5);

        var car = Objects.FindWithTag("Player")!;
        var camera = Camera.Main!;
        var centre = camera.WorldToScreenPoint(car.Transform.Position);
        var roof = camera.WorldToScreenPoint(car.Transform.Position + new Vector3(0f, 1.2f, 0f));
        var window = Host.Devices.ScreenSize;
        Assert.InRange(centre.X, 0f, window.X);
        Assert.InRange(centre.Y, 0f, window.Y);
        var card = Objects.FindAll<Image>().Single(i => i.GameObject.ActiveInHierarchy && i.GameObject.Name is "Pause Card" or "Pause Screen Card");
        var rect = card.RectTransform.ScreenRect;
        Assert.False(rect.Contains(new Vector2(centre.X, centre.Y)) || rect.Contains(new Vector2(roof.X, roof.Y)),
            $"the pause menu at {rect} covers the car at {centre}");
    }
}
