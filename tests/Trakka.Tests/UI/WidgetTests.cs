/*
 * Drives the interactive widgets as a player would, with simulated pointer, wheel, key and text
 * input, and checks the values, callbacks and focus that result. A test builds widgets under the
 * shared root and runs a frame so that they have screen rectangles, then sends input through the
 * base class helpers, which advance the host themselves. Callbacks are gathered in lists or
 * counters, so a missing, repeated or misordered event shows up. Input set directly on the devices
 * stays in force until the test takes it back.
 */
using System.Numerics;
using Trakka.Platform.Input;
using Trakka.Platform.UI;

namespace Trakka.Tests.UI;

public sealed class WidgetTests : UITest
{
    [Fact]
    public void Slider_follows_a_drag_and_rounds_to_whole_numbers()
    {
        var changes = new List<float>();
        var slider = UIBuilder.Slider(RootTransform, 0f, 10f, 0f, wholeNumbers: true, changes.Add).At(AnchorPreset.TopLeft, new Vector2(100f, 100f), new Vector2(324f, 40f));
        Host.Step();
        // The knob's track runs from x = 112 to 412 (12-unit insets for the knob's half width).
        var y = 120f;

        // Pressing at the start of the track gives the value the slider already has, so no change
        // is reported; the list below therefore begins with 3.
        Press(new Vector2(112f, y));
        Assert.Equal(0f, slider.Value);
        // 0.33 of the way along a range of 10 is 3.3, which rounds to 3; 0.76 gives 7.6 and rounds
        // to 8.
        MoveTo(new Vector2(112f + 300f * 0.33f, y));
        Assert.Equal(3f, slider.Value);
        MoveTo(new Vector2(112f + 300f * 0.76f, y));
        // Far past the track's end at 412: the drag goes on outside the slider and the value stops
        // at its maximum.
        MoveTo(new Vector2(900f, y));
        Release(new Vector2(900f, y));

        Assert.Equal(10f, slider.Value);
        Assert.Equal([3f, 8f, 10f], changes);
        Assert.Equal(new Vector2(1f, 1f), slider.FillRect!.AnchorMax);
        // At the maximum, the knob's center lies on the right edge of the area it slides in, so
        // half the knob reaches beyond it.
        Assert.Equal(slider.HandleRect!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect.Right, CenterOf(slider.TargetGraphic!).X, 1);
    }

    [Fact]
    public void Focused_slider_steps_with_the_arrow_keys()
    {
        var slider = UIBuilder.Slider(RootTransform, 0f, 1f, 0.5f).At(AnchorPreset.Center, Vector2.Zero, new Vector2(300f, 40f));
        Host.Step();
        Click(slider);
        Assert.True(slider.IsFocused);
        // The click both focuses the slider and sets a value from the pointer, so the key steps
        // are measured from whatever it left.
        var afterClick = slider.Value;

        Tap(Key.Right);
        Assert.Equal(afterClick + 0.1f, slider.Value, 4);
        Tap(Key.Left);
        Tap(Key.Left);
        // One step right and two left make a net -0.1, a step being a tenth of this slider's
        // range.
        Assert.Equal(afterClick - 0.1f, slider.Value, 4);

        slider.Value = -3f;
        Assert.Equal(0f, slider.Value);
        // The value is already 0 here, so the check shows that NaN is not stored, but not whether
        // it is ignored or turned into the minimum.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Dropdown_opens_above_everything_and_choosing_an_option_closes_it()
    {
        var changes = new List<int>();
        var dropdown = UIBuilder.Dropdown(RootTransform, ["Low", "Medium", "High"], 1, changes.Add).At(AnchorPreset.Center, Vector2.Zero, new Vector2(300f, 52f));
        var underneath = 0;
        // Sits 110 below the dropdown's center, in the way of the opened list, to catch a click
        // that falls through.
        UIBuilder.Button(RootTransform, "Under", () => underneath++).At(AnchorPreset.Center, new Vector2(0f, 110f), new Vector2(300f, 60f));
        Host.Step();
        Assert.Equal("Medium", dropdown.CaptionText!.Value);

        Click(dropdown);
        Assert.True(dropdown.IsOpen);
        Assert.Equal(3, dropdown.Items.Count);
        var high = dropdown.Items[2];
        // Screen y grows downwards, so this says the last option lies wholly below the dropdown's
        // own box.
        Assert.True(high.RectTransform.ScreenRect.Top >= dropdown.RectTransform.ScreenRect.Bottom);
        Assert.True(UIInput.IsKeyboardCaptured);

        // The list lies over the other button: the click chooses, it does not reach below.
        Click(high);
        Host.Step();
        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("High", dropdown.CaptionText.Value);
        // Exactly one entry: opening the list reports nothing and choosing reports the new index
        // once.
        Assert.Equal([2], changes);
        Assert.Equal(0, underneath);
    }

    [Fact]
    public void Dropdown_closes_without_a_change_on_Escape_or_an_outside_click()
    {
        var changes = 0;
        var dropdown = UIBuilder.Dropdown(RootTransform, ["Low", "Medium", "High"], 0, _ => changes++).At(AnchorPreset.Center, Vector2.Zero, new Vector2(300f, 52f));
        var outside = 0;
        UIBuilder.Button(RootTransform, "Elsewhere", () => outside++).At(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(100f, 60f));
        Host.Step();

        Click(dropdown);
        // The key is held by hand because Tap also runs the frame after the release, and
        // EscapeConsumed has to be read in the frame where Escape is down.
        Host.Devices.KeysDown.Add(Key.Escape);
        Host.Step();
        Assert.True(UIInput.EscapeConsumed);
        Host.Devices.KeysDown.Clear();
        Host.Step();
        Assert.False(dropdown.IsOpen);

        Click(dropdown);
        // The center of the other button. The click closes the list and is used up by that, so the
        // button's counter stays at 0.
        Click(new Vector2(50f, 30f));
        Host.Step();
        Assert.False(dropdown.IsOpen);
        Assert.Equal(0, outside);
        Assert.Equal(0, changes);
        Assert.Equal(0, dropdown.Value);
    }

    [Fact]
    public void Open_dropdown_moves_with_the_arrow_keys_and_Enter_chooses()
    {
        var dropdown = UIBuilder.Dropdown(RootTransform, ["A", "B", "C"], 0).At(AnchorPreset.Center, Vector2.Zero, new Vector2(300f, 52f));
        Host.Step();
        // Focus is set directly, so the test needs only the keyboard: Enter opens the list, arrows
        // move through the rows and Enter chooses.
        UIInput.SetFocus(dropdown);
        Tap(Key.Enter);
        Assert.True(dropdown.IsOpen);

        // Starting from the selected row 0, two presses reach row 2.
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Enter);
        Host.Step();

        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        // While the list was open the focus was on its rows; after the choice it must return to
        // the dropdown, so the keyboard can carry on from there.
        Assert.True(dropdown.IsFocused);
    }

    [Fact]
    public void Keys_through_a_long_open_list_keep_the_focused_row_in_view()
    {
        var options = Enumerable.Range(1, 30).Select(i => $"Track {i}").ToList();
        var dropdown = UIBuilder.Dropdown(RootTransform, options, 0).At(AnchorPreset.TopLeft, new Vector2(100f, 40f), new Vector2(300f, 52f));
        Host.Step();
        UIInput.SetFocus(dropdown);
        Tap(Key.Enter);
        // Twelve presses from row 0 end on row 12, far enough down the 30 rows that the list has
        // to scroll.
        for (var i = 0; i < 12; i++)
            Tap(Key.Down);

        var row = (Button)UIInput.Focused!;
        Assert.Same(dropdown.Items[12], row);
        var list = dropdown.Items[0].GetComponentInParent<ScrollView>()!;
        Assert.True(list.ScrollOffset.Y > 0f);
        var view = list.Viewport!.ScreenRect;
        // Both edges must lie inside the viewport, so a row that is only partly visible fails. The
        // 0.01 allows for float rounding in the scrolled position.
        Assert.True(row.RectTransform.ScreenRect.Bottom <= view.Bottom + 0.01f && row.RectTransform.ScreenRect.Top >= view.Top - 0.01f);
    }

    [Fact]
    public void Destroying_a_dropdown_closes_its_list()
    {
        var dropdown = UIBuilder.Dropdown(RootTransform, ["A", "B"]).At(AnchorPreset.Center, Vector2.Zero, new Vector2(300f, 52f));
        Host.Step();
        Click(dropdown);
        // The open list is fetched by name as an object of its own, so its end can be checked
        // separately from the dropdown's.
        var list = Trakka.Platform.Core.Objects.Find("Dropdown List");
        Assert.NotNull(list);

        Trakka.Platform.Core.Objects.Destroy(dropdown.GameObject);
        Host.Step();
        Assert.True(list.IsDestroyed);
        // Keyboard capture must end with the list; otherwise keys would stay blocked with no
        // widget left to release them.
        Assert.False(UIInput.IsKeyboardCaptured);
    }

    [Fact]
    public void Input_field_takes_typing_up_to_its_limit_and_Enter_submits()
    {
        var field = UIBuilder.InputField(RootTransform, "Your name", characterLimit: 8).At(AnchorPreset.Center, Vector2.Zero, new Vector2(300f, 52f));
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        Host.Step();
        Assert.True(field.Placeholder!.Enabled);

        Click(field);
        Assert.True(field.IsEditing);
        Assert.True(UIInput.IsKeyboardCaptured);
        // The bell character is dropped and does not count towards the limit, so the first eight
        // accepted characters are "Racer On".
        Type("Racer\u0007 One Two");
        Assert.Equal("Racer On", field.Text);
        Assert.Equal("Racer On", field.TextComponent!.Value);
        Assert.False(field.Placeholder.Enabled);

        // Backspace leaves "Racer O", Left puts the caret before the "O", and the second Backspace
        // removes the space. The dash typed next goes in at the caret, not at the end.
        Tap(Key.Backspace);
        Tap(Key.Left);
        Tap(Key.Backspace);
        Assert.Equal("RacerO", field.Text);
        Type("-");
        Assert.Equal("Racer-O", field.Text);

        Tap(Key.Enter);
        Assert.Equal(["Racer-O"], submitted);
        Assert.False(field.IsEditing);

        // Enter ended the editing, so text arriving afterwards must not reach the field.
        Type("ignored");
        Assert.Equal("Racer-O", field.Text);
    }

    /// <summary>
    /// Integers accept a minus only in front, so the letter and the second minus vanish. Names lose
    /// leading and doubled spaces and the "!", and get a capital at the start and after a space,
    /// but not after an apostrophe or hyphen.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a-3", "-123")]
    [InlineData(InputContentType.Name, "  jo  o'neil-smith!", "Jo O'neil-smith")]
    [InlineData(InputContentType.Standard, "a b!", "a b!")]
    public void Input_field_content_type_filters_what_is_typed(InputContentType type, string typed, string expected)
    {
        var field = UIBuilder.InputField(RootTransform, contentType: type).At(AnchorPreset.Center, Vector2.Zero, new Vector2(300f, 52f));
        Host.Step();
        UIInput.SetFocus(field);
        Type(typed);

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Long_text_scrolls_sideways_to_keep_the_caret_in_view()
    {
        var field = UIBuilder.InputField(RootTransform).At(AnchorPreset.Center, Vector2.Zero, new Vector2(200f, 52f));
        Host.Step();
        UIInput.SetFocus(field);
        Type(new string('x', 40));
        Host.Step();

        // 40 characters of 11 pixels in a 172-wide text area.
        var text = field.TextComponent!;
        // The full text is 440 wide, so showing its end takes 440 - 172 + 2 = 270 pixels of
        // scrolling.
        Assert.Equal(40 * 11f - 172f + 2f, text.ScrollX, 1);
        // Moving the caret to the start must bring the view back with it.
        Tap(Key.Home);
        Host.Step();
        Assert.Equal(0f, text.ScrollX);
    }

    [Fact]
    public void Scroll_offset_stays_within_the_content()
    {
        var scroll = UIBuilder.ScrollView(RootTransform).At(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(400f, 300f));
        var column = scroll.Content!.GetComponent<VerticalLayout>()!;
        // Without spacing and padding, ten rows of 50 make exactly 500, which leaves 200 to scroll
        // in the 300-high view.
        column.Spacing = 0f;
        column.Padding = default;
        var rows = Enumerable.Range(0, 10).Select(i => UIBuilder.Panel(scroll.Content.Transform, $"Row {i}").Sized(-1f, 50f)).ToList();
        Host.Step();
        Assert.Equal(200f, scroll.MaxOffset.Y, 2);

        // The wheel acts on what lies under the pointer, so the pointer is first placed inside the
        // view.
        Host.Devices.MousePosition = new Vector2(200f, 150f);
        // A large turn, meant to run past the end; the offset must stop at 200, which puts the
        // first row's top at -200.
        Host.Devices.MouseWheel = -10f;
        Host.Step();
        Host.Devices.MouseWheel = 0f;
        Assert.Equal(200f, scroll.ScrollOffset.Y, 2);
        Assert.Equal(-200f, rows[0].RectTransform.ScreenRect.Y, 2);

        // Setting an offset out of range is corrected at once, with no frame in between.
        scroll.ScrollOffset = new Vector2(0f, -50f);
        Assert.Equal(0f, scroll.ScrollOffset.Y);

        scroll.VerticalPosition = 1f;
        // The five rows left are 250 high, less than the 300-high view, so the largest offset
        // drops to 0 and the old one must follow.
        for (var i = 5; i < 10; i++)
            rows[i].GameObject.SetActive(false);
        Host.Step();
        // Half the rows gone: the content fits, so the view goes back to the top.
        Assert.Equal(0f, scroll.ScrollOffset.Y);
        Assert.Equal(0f, rows[0].RectTransform.ScreenRect.Y, 2);
    }

    [Fact]
    public void Sideways_list_scrolls_with_the_wheel_and_stops_at_its_end()
    {
        var carousel = UIBuilder.ScrollView(RootTransform, "Cars", horizontal: true).At(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(500f, 200f));
        var cards = Enumerable.Range(0, 5).Select(i => UIBuilder.Panel(carousel.Content!.Transform, $"Car {i}").Sized(200f, -1f)).ToList();
        Host.Step();
        // Five 200-wide cards with 12 between them: 1048 wide in a 500-wide view.
        Assert.Equal(548f, carousel.MaxOffset.X, 2);
        Assert.Equal(200f, cards[0].RectTransform.ScreenRect.Height, 2);

        Host.Devices.MousePosition = new Vector2(250f, 100f);
        // The ordinary wheel moves a horizontal list sideways. The first turn is small and the
        // second is large enough to run into the end.
        Host.Devices.MouseWheel = -3f;
        Host.Step();
        Host.Devices.MouseWheel = -30f;
        Host.Step();
        Host.Devices.MouseWheel = 0f;

        Assert.Equal(548f, carousel.ScrollOffset.X, 2);
        Assert.Equal(500f, cards[4].RectTransform.ScreenRect.Right, 2);

        // Dragging the bar's thumb (at the bottom, now at the right end) back to the start.
        var thumb = Draw().Calls.Last(c => c.Kind == "rect" && c.Rect.Height < 10f).Rect;
        Assert.Equal(500f - 3f, thumb.Right, 1);
        Press(thumb.Center);
        MoveTo(thumb.Center - new Vector2(100f, 0f));
        // Moves the pointer farther than the view is wide, so the offset has to stop at 0 instead
        // of going negative.
        MoveTo(thumb.Center - new Vector2(600f, 0f));
        Release(thumb.Center - new Vector2(600f, 0f));
        Assert.Equal(0f, carousel.ScrollOffset.X, 2);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_neither_drawn_nor_hit()
    {
        var clicks = 0;
        var scroll = UIBuilder.ScrollView(RootTransform).At(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(400f, 100f));
        // Starts 20 below the 100-high viewport, where rows that are clipped away still have their
        // rectangles. They must not take the click meant for this button.
        UIBuilder.Button(RootTransform, "Below the list", () => clicks++).At(AnchorPreset.TopLeft, new Vector2(0f, 120f), new Vector2(400f, 50f));
        for (var i = 0; i < 5; i++)
            UIBuilder.Button(scroll.Content!.Transform, $"Row {i}", null, ButtonStyle.Secondary).Sized(-1f, 50f);
        Host.Step();

        Click(new Vector2(100f, 140f));
        Assert.Equal(1, clicks);
        Draw();
        Assert.NotNull(Screen.TextCall("Row 0"));
        // With rows 50 high, row 4 begins at 200 or lower, wholly outside the view, so its text is
        // skipped rather than drawn and clipped.
        Assert.Null(Screen.TextCall("Row 4"));
        Assert.All(Screen.Texts.Where(t => t.Text!.StartsWith("Row", StringComparison.Ordinal)), t => Assert.Equal(0f, t.Clip!.Value.Y));
        // Each clip pushed while drawing was popped again; one left open would cut off whatever is
        // drawn later.
        Assert.Equal(0, Screen.OpenClips);
    }

    [Fact]
    public void Toggles_of_a_group_keep_one_on()
    {
        var group = UIBuilder.Node(RootTransform, "Group").GameObject.AddComponent<ToggleGroup>();
        var a = UIBuilder.Toggle(RootTransform, "Touch", isOn: true).At(AnchorPreset.TopLeft, new Vector2(0f, 0f), new Vector2(200f, 40f));
        var b = UIBuilder.Toggle(RootTransform, "Tilt").At(AnchorPreset.TopLeft, new Vector2(0f, 60f), new Vector2(200f, 40f));
        a.Group = group;
        b.Group = group;
        var changes = new List<string>();
        // The listeners are added after the toggles joined the group, so only changes made by the
        // clicks are recorded.
        a.OnValueChanged.AddListener(on => changes.Add($"a {on}"));
        b.OnValueChanged.AddListener(on => changes.Add($"b {on}"));
        Host.Step();

        Click(b);
        // The second click on the active toggle changes nothing, because the group does not let
        // its last one go off. The recorded order also shows that the old toggle goes off before
        // the new one comes on.
        Click(b);
        Assert.Equal(["a False", "b True"], changes);
        Assert.Same(b, group.ActiveToggle);
        Assert.True(b.Checkmark!.ActiveSelf);
        Assert.False(a.Checkmark!.ActiveSelf);
    }

    [Fact]
    public void Tab_and_arrows_move_the_focus_and_Enter_clicks()
    {
        var clicks = new List<string>();
        var play = UIBuilder.Button(RootTransform, "Play", () => clicks.Add("play")).At(AnchorPreset.Center, new Vector2(0f, -80f), new Vector2(260f, 56f));
        var garage = UIBuilder.Button(RootTransform, "Garage", () => clicks.Add("garage")).At(AnchorPreset.Center, Vector2.Zero, new Vector2(260f, 56f));
        var off = UIBuilder.Button(RootTransform, "Disabled").At(AnchorPreset.Center, new Vector2(0f, 80f), new Vector2(260f, 56f));
        off.Interactable = false;
        var quit = UIBuilder.Button(RootTransform, "Quit", () => clicks.Add("quit")).At(AnchorPreset.Center, new Vector2(0f, 160f), new Vector2(260f, 56f));
        Host.Step();

        // Nothing has the focus yet, so the first arrow press picks the first button instead of
        // moving past it.
        Tap(Key.Down);
        Assert.True(play.IsFocused);
        Assert.True(UIInput.ShowFocusRing);
        Tap(Key.Down);
        Assert.True(garage.IsFocused);
        // The disabled button between Garage and Quit is skipped, and the next Tab wraps round
        // from the last button to the first.
        Tap(Key.Tab);
        Assert.True(quit.IsFocused);
        Tap(Key.Tab);
        Assert.True(play.IsFocused);
        // Arrows do not wrap as Tab does: Up on the topmost button leaves the focus where it is.
        Tap(Key.Up);
        Assert.True(play.IsFocused);
        Tap(Key.Enter);
        // Shift stays down through both frames of Tap, which releases only its own key. Shift+Tab
        // goes backwards from Play and wraps to Quit, which Space then clicks.
        Host.Devices.KeysDown.Add(Key.LeftShift);
        Tap(Key.Tab);
        Host.Devices.KeysDown.Clear();
        Tap(Key.Space);

        Assert.Equal(["play", "quit"], clicks);
        Draw();
        Assert.Contains(Screen.Calls, c => c.Kind == "outline" && c.Color == UITheme.Focus);
    }

    [Fact]
    public void Clicking_a_button_does_not_keep_the_keyboard()
    {
        var clicks = 0;
        var button = UIBuilder.Button(RootTransform, "Camera", () => clicks++).At(AnchorPreset.Center, Vector2.Zero, new Vector2(200f, 60f));
        // With navigation off, the clicked button does not hold the focus, so Space does not click
        // it again and Down moves nothing.
        Root.KeyboardNavigation = false;
        Host.Step();

        Click(button);
        Tap(Key.Space);
        Tap(Key.Down);

        Assert.Equal(1, clicks);
        Assert.Null(UIInput.Focused);
    }
}
