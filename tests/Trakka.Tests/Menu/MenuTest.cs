using System.Numerics;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.Prompts;
using Trakka.Platform.Rewards;
using Trakka.Platform.Services;
using Trakka.Platform.UI;
using Trakka.Tests.Boot;

namespace Trakka.Tests.Menu;

/// <summary>
/// A start-up test (see <see cref="BootTest"/>) with the main menu's services at rest: the
/// clipboard, the wall clock, the notification service, the reward calendars, the menu and the
/// store forgotten; the game's record loaded from this test's empty data folder.
/// </summary>
public abstract class MenuTest : BootTest
{
    protected MenuTest()
    {
        ResetMenu();
        UseSettings([]);
    }

    public override void Dispose()
    {
        ResetMenu();
        base.Dispose();
    }

    static void ResetMenu()
    {
        Clipboard.ResetForTests();
        Clock.Reset();
        LocalNotifications.ResetForTests();
        DailyRewards.ResetForTests();
        TimedRewards.ResetForTests();
        Loom_NotificationManager.ResetForTests();
        Loom_StoreManager.ResetForTests();
    }

    /// <summary>The wall clock stands at <paramref name="moment"/> until moved.</summary>
    protected static void SetClock(DateTimeOffset moment) => Clock.Source = () => moment;

    /// <summary>A frame with <paramref name="key"/> down, then one with it up.</summary>
    protected void Tap(Key key)
    {
        Host.Devices.KeysDown.Add(key);
        Host.Step();
        Host.Devices.KeysDown.Remove(key);
        Host.Step();
    }

    /// <summary>
    /// A main menu with one object per screen element (the money text on a canvas of its own), its
    /// modes enabled and leading to empty scenes; <paramref name="design"/> changes design values
    /// before the controller wakes.
    /// </summary>
    protected Loom_MainMenu Menu(Action<Loom_MainMenu>? design = null)
    {
        var canvas = UIBuilder.Canvas("Menu Canvas");
        var holder = new GameObject("MainMenu");
        holder.SetActive(false);
        var menu = holder.AddComponent<Loom_MainMenu>();
        menu.EnableLevelsMode = true;
        menu.EnableSurvivalMode = true;
        menu.EnableSandboxMode = true;
        menu.LevelsModeScene = Scenes.LevelSelection;
        menu.SurvivalModeScene = Scenes.PlayerSelection;
        menu.SandboxModeScene = Scenes.GamePlay;
        var ui = menu.MainMenuUI;
        ui.moneyText = UIBuilder.Label(canvas.Transform, "", name: "Money").At(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(200f, 40f));
        ui.dailyRewardButton = UIBuilder.Button(canvas.Transform, "Daily", menu.OpenDailyRewards).GameObject;
        foreach (var name in new[] { "Levels", "Survival", "Sandbox", "Exit", "Rate", "Share", "More", "Reset" })
        {
            var element = new GameObject(name);
            switch (name)
            {
                case "Levels": ui.LevelsButton = element; break;
                case "Survival": ui.SurvivalButton = element; break;
                case "Sandbox": ui.SandboxButton = element; break;
                case "Exit": ui.ExitScreen = element; break;
                case "Rate": ui.RateUs = element; break;
                case "Share": ui.Share = element; break;
                case "More": ui.MoreGames = element; break;
                default: ui.Reset = element; break;
            }
        }
        design?.Invoke(menu);
        holder.SetActive(true);
        Host.Step();
        return menu;
    }
}
