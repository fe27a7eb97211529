/*
 * Loads the main menu scene and the store as the game content builds them and inspects the result.
 * The layout test measures screen rectangles at several window sizes; the other two compare the
 * balance, rewards and store items with the data behind them. Each test registers or creates its
 * screen first, then runs a few frames before reading anything. The helpers at the end do the
 * rectangle and parent checks for the layout test.
 */
using System.Numerics;
using Trakka.Content.Scenes;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.Rewards;
using Trakka.Platform.UI;

namespace Trakka.Tests.Menu;

/// <summary>The main menu as the content builds it.</summary>
public sealed class MainMenuSceneTests : MenuTest
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void Every_button_is_on_screen_apart_from_the_others_and_clear_of_the_banner(int width, int height)
    {
        // The window size is set before the scene loads, and the frames run afterwards let the
        // layout settle before any rectangle is read.
        Host.Devices.ScreenSize = new Vector2(width, height);
        MainMenuScene.Register();
        SceneManager.LoadSceneNow(MainMenuScene.Name);
        Host.Run(3);

        var canvas = Objects.FindAll<Canvas>().Single(c => c.GameObject.Name == "Main Menu Canvas");
        var buttons = new List<Button>();
        canvas.GameObject.GetComponentsInChildren(buttons, includeInactive: false);
        // Without a minimum count, a menu that built few or no buttons would pass every check in
        // the loop below.
        Assert.True(buttons.Count >= 16, $"only {buttons.Count} buttons");
        var screen = new Rect(0f, 0f, width, height);
        // The banner strip: 360 × 54 design points at the bottom's middle, at the ads' scale.
        var scale = MathF.Min(width / 1280f, height / 720f);
        // At 1920×1080 the scale is 1.5, giving a strip of 540 × 81 at (690, 999). At 1280×1024
        // the width limits the scale to 1, giving 360 × 54 at (460, 970).
        var banner = new Rect(width / 2f - 180f * scale, height - 54f * scale, 360f * scale, 54f * scale);
        foreach (var button in buttons)
        {
            var rect = button.RectTransform.ScreenRect;
            Assert.True(Inside(rect, screen), $"{button.GameObject.Name} at {rect} leaves the {width}×{height} window");
            Assert.False(Overlap(rect, banner), $"{button.GameObject.Name} at {rect} lies under the banner");
            foreach (var other in buttons)
            {
                // A button nested inside another necessarily overlaps it, so such pairs are
                // skipped whichever of the two is the outer one.
                if (other != button && !IsWithin(button, other) && !IsWithin(other, button))
                    Assert.False(Overlap(rect, other.RectTransform.ScreenRect), $"{button.GameObject.Name} overlaps {other.GameObject.Name}");
            }
        }
    }

    [Fact]
    public void The_menu_shows_the_balance_the_three_modes_and_the_rewards_and_hides_the_quit_confirmation()
    {
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
        // The coins are added after LoadProgress, so the loaded record cannot replace them, and
        // before the scene loads, so the menu starts with 7.
        SaveData.Instance.AddCoins(7);
        MainMenuScene.Register();
        SceneManager.LoadSceneNow(MainMenuScene.Name);
        Host.Run(3);

        var menu = Loom_MainMenu.Instance!;
        Assert.True(menu.IsInitialized);
        Assert.Equal("7", menu.MainMenuUI.moneyText!.Value);
        Assert.True(menu.MainMenuUI.LevelsButton!.ActiveInHierarchy);
        Assert.True(menu.MainMenuUI.SurvivalButton!.ActiveInHierarchy);
        Assert.True(menu.MainMenuUI.SandboxButton!.ActiveInHierarchy);
        Assert.False(menu.MainMenuUI.ExitScreen!.ActiveSelf);
        Assert.Equal(7, DailyRewards.Instance!.rewards.Count);
        Assert.NotEmpty(TimedRewards.Instance!.rewards);
        Assert.NotNull(Camera.Main);
        Assert.NotNull(Loom_NotificationManager.Instance);
        Assert.True(Tween.IsTweening(menu.MainMenuUI.dailyRewardButton!.GetComponent<RectTransform>()!));

        // The calendar's prizes read as coins read everywhere.
        menu.OpenDailyRewards();
        Host.Step();
        // Inactive texts are searched too, so the prize is found whether or not its day is on
        // show.
        Assert.Contains("1,000", Objects.FindAll<Text>(includeInactive: true).Where(t => t.GameObject.Name == "Value").Select(t => t.Value));
    }

    [Fact]
    public void Every_item_of_the_store_says_what_it_gives_beside_its_currency()
    {
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
        StoreScreen.Ensure();
        var store = Trakka.Game.Career.Loom_StoreManager.Instance!;
        store.OpenStore(false);
        Host.Run(2);

        Assert.Equal(store.VirtualItems.Count, store.VirtualButtons.Count);
        foreach (var button in store.VirtualButtons)
        {
            var item = button.virtualData!;
            var shown = button.UIReferences;
            // The amount is formatted in the current culture, so this comparison follows the
            // machine's digit grouping; the literal "2,000" below expects a comma.
            Assert.Equal("+" + item.ItemToGive.Amount.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), shown.Gives!.Value);
            Assert.Same(item.ItemToGive.Currency == Trakka.Game.Career.CurrencyTypes.Gems ? button.gemIcon : button.coinIcon, shown.GivesIcon!.Texture);
            Assert.True(shown.Gives.GameObject.ActiveInHierarchy);
        }
        Assert.Contains(store.VirtualButtons, b => b.UIReferences.Gives!.Value == "+800");
        // A price reads as coins read everywhere.
        Assert.Contains(store.VirtualButtons, b => b.UIReferences.Price!.Value == "2,000");
    }

    /// <summary>
    /// Half a unit of slack on each side keeps rounding in the layout from failing a button that
    /// sits on the window's edge.
    /// </summary>
    static bool Inside(Rect rect, Rect bounds) =>
        rect.X >= bounds.X - 0.5f && rect.Y >= bounds.Y - 0.5f && rect.X + rect.Width <= bounds.X + bounds.Width + 0.5f && rect.Y + rect.Height <= bounds.Y + bounds.Height + 0.5f;

    /// <summary>
    /// Rectangles that touch, or overlap by no more than half a unit, count as apart: a box from 0
    /// to 100 and one starting at 99.5 do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>
    /// Climbs the parents from the one above inner, so a component is not within itself; reaching
    /// the root without meeting outer gives false.
    /// </summary>
    static bool IsWithin(Component inner, Component outer)
    {
        for (var t = inner.Transform.Parent; t != null; t = t.Parent)
        {
            if (t == outer.Transform)
                return true;
        }
        return false;
    }
}
