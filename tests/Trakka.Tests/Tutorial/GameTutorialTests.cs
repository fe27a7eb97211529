/*
 * Drives GameTutorial, which shows instruction cards one after another, lifts the control each
 * card points at onto its own panel and slows the game meanwhile. The Tutorial helper builds a
 * small screen with one button per card; later tests use FirstRunTutorial and the real garage
 * scene instead. Each test advances the engine with Host, dismisses cards with a click or Escape,
 * and waits about a second for the next. The results are read from CurrentCard, the time scale,
 * the targets' places on screen and the objectives left in GameManager.
 */
using System.Numerics;
using Trakka.Content.Menu;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.UI;
using Trakka.Tests.Boot;
using Trakka.Tests.Menu;

namespace Trakka.Tests.Tutorial;

public sealed class GameTutorialTests : MenuTest
{
    Canvas screen = null!;
    /// <summary>
    /// xUnit builds a new instance for each test, so the list starts empty and targets[i] belongs
    /// to card i + 1.
    /// </summary>
    readonly List<Button> targets = [];

    /// <summary>A screen with a column of <paramref name="cards"/> buttons and a tutorial with one card per button.</summary>
    GameTutorial Tutorial(int cards, RecordingLevelController? level = null)
    {
        screen = UIBuilder.Canvas("Screen");
        var column = UIBuilder.Node(screen.Transform, "Column").Place(AnchorPreset.TopLeft, new Vector2(40f, 100f), new Vector2(300f, 400f));
        column.GameObject.AddComponent<VerticalLayout>().Spacing = 10f;
        var panel = UIBuilder.Canvas("Tutorial Panel", 50);
        var holder = new GameObject("Tutorial");
        // The holder stays inactive while the component is filled, so the tutorial can't start
        // with a missing panel or an incomplete list. Switching it on is the last step of this
        // helper.
        holder.SetActive(false);
        var tutorial = holder.AddComponent<GameTutorial>();
        tutorial.TutorialPanel = panel.GameObject;
        tutorial.TimeScale = 0.5f;
        for (var i = 0; i < cards; i++)
        {
            var target = UIBuilder.Button(column.Transform, "Target " + (i + 1)).Sized(300f, 56f);
            targets.Add(target);
            var card = UIBuilder.Panel(panel.Transform, "Card " + (i + 1));
            UIBuilder.Button(card.Transform, "OK", null, name: "OK");
            tutorial.Instructions.Add(new GameTutorial.Tutorial { Instruction = card.GameObject, TargetObject = target.GameObject });
        }
        // Called once the list is complete; the tests expect QueueID to count from 1 in list
        // order.
        tutorial.SpecifyIndex();
        // The level is only tested for presence here. With one, GameManager gets a single
        // objective, which the finished tutorial is to bring down to 0.
        if (level != null)
        {
            GameManager.Instance.InitializeGC();
            GameManager.Instance.Objectives = 1;
        }
        holder.SetActive(true);
        return tutorial;
    }

    /// <summary>
    /// Inactive children are included, so the OK button is found whether or not its card is
    /// showing.
    /// </summary>
    static void Press(GameTutorial.Tutorial card) => card.Instruction!.GetComponentInChildren<Button>(includeInactive: true)!.Click();

    [Fact]
    public void Three_cards_come_a_second_apart_and_the_last_press_reports_one_objective()
    {
        var level = RecordingLevelController.Create();
        var tutorial = Tutorial(3, level);
        Host.Step();
        Assert.Null(tutorial.CurrentCard);
        Host.RunSeconds(1.1f);

        for (var i = 0; i < 3; i++)
        {
            var card = tutorial.CurrentCard;
            Assert.NotNull(card);
            Assert.Equal(i + 1, card.QueueID);
            Assert.Equal(0.5f, Time.TimeScale);
            // The card's target now hangs under the tutorial panel instead of its column.
            Assert.Same(tutorial.TutorialPanel!.Transform, targets[i].Transform.Parent);
            Press(card);
            // A second click on the same card in the same moment skips nothing.
            Press(card);
            Assert.Null(tutorial.CurrentCard);
            // After 0.5 seconds there is still no card; another 0.6 makes 1.1 and passes the
            // one-second gap. After the third press the same wait leads to the finish instead.
            Host.RunSeconds(0.5f);
            Assert.Null(tutorial.CurrentCard);
            Host.RunSeconds(0.6f);
        }

        Assert.True(tutorial.IsFinished);
        // One entry means the level was asked to check once, not once per card, and the 0 is the
        // number of objectives then left.
        Assert.Equal([0], level.Checks);
        Assert.Equal(0, GameManager.Instance.Objectives);
    }

    [Fact]
    public void A_tutorial_without_cards_reports_the_objective_at_once()
    {
        var level = RecordingLevelController.Create();
        var tutorial = Tutorial(0, level);
        Host.Step();

        Assert.True(tutorial.IsFinished);
        Assert.Equal([0], level.Checks);
    }

    [Fact]
    public void A_lifted_target_stays_in_place_at_any_window_size_and_every_target_goes_home_with_the_default_speed()
    {
        // The size is set before anything is built, so the layout and the measurements both use
        // it.
        Host.Devices.ScreenSize = new Vector2(1920f, 1080f);
        var tutorial = Tutorial(2);
        // No level or objective is set up here, so reporting is turned off before the first frame.
        tutorial.ReportObjective = false;
        var column = targets[0].Transform.Parent!;
        Host.Step();
        // Measured after one frame has laid out the column and before the first card appears.
        // ToArray takes the rectangles now; a lazy query would measure again at each use and
        // compare the later places with themselves.
        var before = targets.Select(t => t.RectTransform.ScreenRect).ToArray();
        Host.RunSeconds(1.1f);

        Assert.Same(tutorial.TutorialPanel!.Transform, targets[0].Transform.Parent);
        var lifted = targets[0].RectTransform.ScreenRect;
        Assert.Equal(before[0].X, lifted.X, 1f);
        Assert.Equal(before[0].Y, lifted.Y, 1f);
        Assert.Equal(before[0].Width, lifted.Width, 1f);
        Assert.Equal(before[0].Height, lifted.Height, 1f);
        // Its neighbour in the column keeps its place too.
        Assert.Equal(before[1], targets[1].RectTransform.ScreenRect);

        Press(tutorial.CurrentCard!);
        Host.RunSeconds(1.1f);
        Press(tutorial.CurrentCard!);
        Host.Step();

        Assert.True(tutorial.IsFinished);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(tutorial.TutorialPanel.ActiveSelf);
        for (var i = 0; i < targets.Count; i++)
        {
            Assert.Same(column, targets[i].Transform.Parent);
            // The sibling index is checked besides the parent, because a target appended at the
            // end, or anything left behind in its old place, would upset the column's order.
            Assert.Equal(i, targets[i].Transform.GetSiblingIndex());
            Assert.Equal(before[i], targets[i].RectTransform.ScreenRect);
        }
    }

    [Fact]
    public void The_garage_tutorial_points_at_its_controls_once_per_data_folder_and_Escape_moves_it_on()
    {
        var holder = UIBuilder.Canvas("Garage");
        // The tutorial looks its targets up by these names, so simple buttons with the same names
        // are enough. The fourth card points at nothing and has a null target.
        foreach (var name in new[] { "SHOWROOM Button", "Coins", "RACE Button" })
            UIBuilder.Button(holder.Transform, name, null, name: name);
        var tutorial = FirstRunTutorial.Attach()!;
        Host.RunSeconds(1f);

        Assert.Equal(FirstRunTutorial.GarageCards.Count, tutorial.Instructions.Count);
        Assert.Equal(["SHOWROOM Button", "Coins", "RACE Button", null], tutorial.Instructions.Select(c => c.TargetObject?.Name));
        for (var i = 0; i < tutorial.Instructions.Count; i++)
        {
            Assert.Equal(i + 1, tutorial.CurrentCard!.QueueID);
            Tap(Key.Escape);
            Host.RunSeconds(1f);
        }

        // Finishing destroys the tutorial and stores the done mark, after which Attach returns
        // null instead of a second tutorial.
        Assert.True(tutorial.IsDestroyed);
        Assert.Equal(1, Preferences.GetInt(FirstRunTutorial.DoneKey));
        Assert.Null(FirstRunTutorial.Attach());
    }

    [Fact]
    public void The_driving_keys_card_names_the_keys_the_player_has_bound()
    {
        Assert.Equal(
            "W or \u2191 accelerate  \u2022  S or \u2193 brake and reverse\nA D or \u2190 \u2192 steer  \u2022  Space handbrake  \u2022  Left Shift nitro\nV camera  \u2022  Enter back on the track  \u2022  Escape pause",
            FirstRunTutorial.GarageCards[^1].Text);

        var keys = ControlBindings.Defaults();
        keys.Bind(ControlAction.Throttle, ControlDevice.Keyboard, 0, ControlInput.Of(Key.K));
        keys.Set(ControlAction.SteerRight, ControlDevice.Keyboard, 1, ControlInput.None);
        keys.Set(ControlAction.Nitro, ControlDevice.Keyboard, 0, ControlInput.None);
        keys.Save();

        // The text is read again after Save because it is made from the saved bindings. K replaces
        // W but leaves the up arrow as second key. The emptied second slot for steering right
        // shows a dash beside D, and nitro, left without a key, shows only a dash.
        var text = FirstRunTutorial.GarageCards[^1].Text;
        Assert.StartsWith("K or \u2191 accelerate", text, StringComparison.Ordinal);
        Assert.Contains("A D or \u2190 \u2014 steer", text, StringComparison.Ordinal);
        Assert.Contains("\u2014 nitro", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Every_card_of_the_garage_tutorial_stands_beside_what_it_points_at_and_never_over_it(int width, int height)
    {
        Host.Devices.ScreenSize = new Vector2(width, height);
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
        Trakka.Content.GameContent.RegisterScenes();
        SceneManager.LoadSceneNow(Trakka.Content.Scenes.MainMenuScene.GarageTutorialShowcase);
        // Long enough for the first card to appear, since the loop below takes CurrentCard without
        // checking for null.
        Host.RunSeconds(1.5f);
        var tutorial = Objects.FindFirst<GameTutorial>()!;

        for (var i = 0; i < tutorial.Instructions.Count; i++)
        {
            var card = tutorial.CurrentCard!;
            Host.Step();
            var cardRect = card.Instruction!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(cardRect.X >= 0f && cardRect.Right <= width && cardRect.Y >= 0f && cardRect.Bottom <= height, $"card {i + 1} at {cardRect} leaves the window");
            // A card without a target only has to stay inside the window; the others must not
            // overlap their control either.
            if (card.TargetObject is { } target)
            {
                var targetRect = target.GetComponent<RectTransform>()!.ScreenRect;
                Assert.False(cardRect.Overlaps(targetRect), $"card {i + 1} at {cardRect} covers {target.Name} at {targetRect}");
            }
            Tap(Key.Escape);
            Host.RunSeconds(1f);
        }
    }
}
