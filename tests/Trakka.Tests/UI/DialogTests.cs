/*
 * Drives dialogs the way a player would: a test shows one or more, steps the host so they come up,
 * then answers by key, pointer or a direct button call. Callbacks append to a local list or bump a
 * counter, so one comparison checks which answers ran, how often and in what order. The later
 * tests set dialogs against what lies around them: widgets below, a scene change, and a screen's
 * own Escape button.
 */
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.UI;

namespace Trakka.Tests.UI;

public sealed class DialogTests : UITest
{
    [Fact]
    public void Escape_backs_out_of_a_two_button_dialog_with_cancel()
    {
        var answers = new List<string>();
        Dialogs.Show("Confirm your purchase", "Do you want to buy Red Car for 500 Coins?", "Purchase", () => answers.Add("purchase"), "Cancel", () => answers.Add("cancel"));
        Host.Step();
        Assert.True(Dialogs.IsShowing);
        Assert.Equal("Cancel", Dialogs.Current!.CancelButton!.GetComponentInChildren<Text>()!.Value);

        Tap(Key.Escape);
        // Comparing the whole list also proves that the purchase callback did not run and that
        // cancel ran just once.
        Assert.Equal(["cancel"], answers);
        Assert.False(Dialogs.IsShowing);
    }

    [Fact]
    public void Escape_answers_ok_when_there_is_one_button_and_Enter_presses_ok()
    {
        var answers = new List<string>();
        Dialogs.Show("Purchase Failed", "You need 500 coins to buy this item.", "Ok", () => answers.Add("ok 1"));
        Host.Step();
        Tap(Key.Escape);
        // Had Escape not answered the first dialog, this one would wait behind it and Enter would
        // yield "ok 1" alone, so the final list covers both keys.
        Dialogs.Show("Player Unlocked", "You have unlocked Red Car.", "Ok", () => answers.Add("ok 2"));
        Host.Step();
        Tap(Key.Enter);

        Assert.Equal(["ok 1", "ok 2"], answers);
    }

    [Fact]
    public void Dialog_blocks_the_pointer_and_the_keyboard_below_it()
    {
        var clicks = 0;
        var button = UIBuilder.Button(RootTransform, "Play", () => clicks++).At(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(200f, 60f));
        Host.Step();
        Dialogs.Show("Share Successfull", "Thank you for sharing our game.", "Ok");
        Host.Step();

        Click(button);
        // Tab could otherwise move the focus to the button under the dialog, where Enter would
        // then press it.
        Tap(Key.Tab);
        Assert.Equal(0, clicks);
        Assert.True(UIInput.IsKeyboardCaptured);
        Assert.True(UIInput.IsPointerOverWidget);
        Assert.False(button.IsFocused);

        Click(Dialogs.Current!.OkButton!);
        Host.Step();
        Click(button);
        Assert.Equal(1, clicks);
        Assert.False(UIInput.IsKeyboardCaptured);
    }

    [Fact]
    public void Dialogs_show_one_at_a_time_in_order()
    {
        var order = new List<string>();
        // The callback asks for a third dialog while the second is already waiting, so the new one
        // has to join the end of the queue.
        Dialogs.Show("First", "1", "Ok", () =>
        {
            order.Add("first");
            Dialogs.Show("Third", "3", "Ok", () => order.Add("third"));
        });
        Dialogs.Show("Second", "2", "Ok", () => order.Add("second"));
        Host.Step();
        // The dialog on screen is not counted: only "Second" waits, and "Third" is not asked for
        // until "First" is answered.
        Assert.Equal(1, Dialogs.QueuedCount);
        Assert.Equal("First", Dialogs.Current!.Title!.Value);

        for (var i = 0; i < 3; i++)
        {
            // The step after each click brings up the next dialog before Current is read again.
            Dialogs.Current!.OkButton!.Click();
            Host.Step();
        }
        Assert.Equal(["first", "second", "third"], order);
        Assert.False(Dialogs.IsShowing);
    }

    [Fact]
    public void Dialog_survives_a_scene_change_and_draws_above_every_canvas()
    {
        SceneManager.Register("Next", () => UIBuilder.Canvas("Next Canvas", sortingOrder: 500));
        Dialogs.Show("Title", "Message", "Ok");
        SceneManager.LoadScene("Next");
        Host.Run(2);

        Assert.True(Dialogs.IsShowing);
        Draw();
        var title = Screen.TextCall("Title");
        Assert.NotNull(title);
        Assert.Equal(Screen.Calls.Count - 1, Screen.Calls.IndexOf(Screen.Calls.Last(c => c.Kind == "text")));
        Assert.Same(Dialogs.Current!.GetComponent<Canvas>(), ScreenLayers_Last());
    }

    [Fact]
    public void Escape_presses_a_screen_s_back_button_only_while_it_can_be_pressed_and_no_dialog_is_up()
    {
        var canvas = UIBuilder.Canvas("Screen");
        var presses = 0;
        var back = UIBuilder.Button(canvas.Transform, "BACK", () => presses++);
        back.GameObject.AddComponent<EscapePresses>();
        Host.Step();
        Tap(Key.Escape);
        Assert.Equal(1, presses);

        // Both callbacks may be null. Escape closes the dialog and must not reach the back button
        // as well, so the count stays at 1.
        Dialogs.Show("Quit", "Leave the race?", "Yes", null, "No", null);
        Host.Step();
        Tap(Key.Escape);
        Assert.Equal(1, presses);
        Assert.False(Dialogs.IsShowing);

        back.Interactable = false;
        Tap(Key.Escape);
        // Made pressable again first, so that being inactive is the only thing that can stop the
        // second tap.
        back.Interactable = true;
        back.GameObject.SetActive(false);
        Tap(Key.Escape);
        Assert.Equal(1, presses);
    }

    static object ScreenLayers_Last() => Trakka.Platform.Rendering.ScreenLayers.All[^1];
}
