/*
 * Sends pointer moves, presses and clicks through the UI input and checks which widget reacts. The
 * expected hits follow from the layout: the canvas is 1280 by 720, so a centred widget lies around
 * (640, 360). The tests go from finding the target, through hover and disabled states, to
 * listeners and drags. Clicks are collected in a list or counter, so one that wrongly gets through
 * shows up in the final comparison.
 */
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Tests.UI;

public sealed class PointerTests : UITest
{
    /// <summary>
    /// Sits on the same object as the widget under test and counts the events that reach that
    /// object, including those caused by its children.
    /// </summary>
    sealed class HoverCounter : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public int Enters;
        public int Exits;

        public void OnPointerEnter(PointerEventData data) => Enters++;

        public void OnPointerExit(PointerEventData data) => Exits++;
    }

    [Fact]
    public void Click_goes_to_the_topmost_widget_only()
    {
        var clicks = new List<string>();
        UIBuilder.Button(RootTransform, "Below", () => clicks.Add("below")).At(AnchorPreset.Center, Vector2.Zero, new Vector2(200f, 60f));
        var above = UIBuilder.Button(RootTransform, "Above", () => clicks.Add("above")).At(AnchorPreset.Center, new Vector2(50f, 0f), new Vector2(200f, 60f));
        // The higher sorting order puts this canvas above the root one, whatever the order within
        // either.
        var top = UIBuilder.Canvas("Overlay", sortingOrder: 10);
        UIBuilder.Button(top.Transform, "Corner", () => clicks.Add("corner")).At(AnchorPreset.Center, new Vector2(-120f, 0f), new Vector2(100f, 60f));
        Host.Step();

        // Below spans x from 540 to 740, Above 590 to 790 and Corner 470 to 570. At 660 Above
        // covers Below, being added later; at 550 Corner covers Below; at 580 only Below is there.
        Click(new Vector2(640f + 20f, 360f));
        Click(new Vector2(640f - 90f, 360f));
        Click(new Vector2(640f - 60f, 360f));

        Assert.Equal(["above", "corner", "below"], clicks);
        Assert.True(above.IsActiveAndEnabled);
    }

    [Fact]
    public void Blocking_control_group_stops_clicks_and_one_without_touches_lets_them_through()
    {
        var clicks = 0;
        var button = UIBuilder.Button(RootTransform, "Play", () => clicks++).At(AnchorPreset.Center, Vector2.Zero, new Vector2(200f, 60f));
        // Added after the button, so the shield lies over it. It has no graphic of its own: the
        // group alone makes it stop the pointer.
        var shield = UIBuilder.Node(RootTransform, "Shield");
        var group = shield.GameObject.AddComponent<ControlGroup>();
        group.BlocksPointer = true;
        Host.Step();

        Click(button);
        Assert.Equal(0, clicks);
        // A blocked pointer still counts as being over a widget, though the button never hears of
        // it.
        Assert.True(UIInput.IsPointerOverWidget);

        // BlocksPointer stays true here, so ReceivesTouches has to take precedence over it.
        group.ReceivesTouches = false;
        Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_over_nothing_is_not_over_a_widget()
    {
        UIBuilder.Panel(RootTransform, "Corner").At(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(100f, 100f));
        var label = UIBuilder.Label(RootTransform, "Not a target").At(AnchorPreset.Center, Vector2.Zero, new Vector2(300f, 40f));
        MoveTo(new Vector2(50f, 50f));
        Assert.True(UIInput.IsPointerOverWidget);

        // The label lies well away from the panel, so only the label itself could count as a hit,
        // and plain text is not a pointer target.
        MoveTo(CenterOf(label));
        Assert.False(UIInput.IsPointerOverWidget);
        Assert.Null(UIInput.Hovered);
    }

    [Fact]
    public void Enter_and_exit_reach_the_widget_and_its_parents_once()
    {
        var panel = UIBuilder.Panel(RootTransform, "Panel").At(AnchorPreset.Center, Vector2.Zero, new Vector2(400f, 200f));
        var button = UIBuilder.Button(panel.Transform, "Inner").At(AnchorPreset.Center, Vector2.Zero, new Vector2(100f, 50f));
        var panelHover = panel.GameObject.AddComponent<HoverCounter>();
        var buttonHover = button.GameObject.AddComponent<HoverCounter>();
        Host.Step();

        // This point is on the panel, which spans 440 to 840, but left of the button, which starts
        // at 590.
        MoveTo(new Vector2(640f - 150f, 360f));
        MoveTo(CenterOf(button));
        Assert.True(button.IsHovered);
        Assert.Equal(SelectionState.Hovered, button.State);
        MoveTo(new Vector2(640f - 150f, 360f));
        MoveTo(new Vector2(10f, 10f));

        // The pointer went from panel to button and back before leaving. Going onto a child is not
        // leaving the parent, so the panel sees one enter and one exit, not two of each.
        Assert.Equal((1, 1), (panelHover.Enters, panelHover.Exits));
        Assert.Equal((1, 1), (buttonHover.Enters, buttonHover.Exits));
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void Disabled_button_and_button_under_a_disabled_group_get_no_click()
    {
        var clicks = 0;
        var button = UIBuilder.Button(RootTransform, "Buy", () => clicks++).At(AnchorPreset.Center, Vector2.Zero, new Vector2(200f, 60f));
        button.Interactable = false;
        Host.Step();
        Click(button);
        Assert.Equal(SelectionState.Disabled, button.State);

        // The button's own switch goes back on first, so that only the group can be what stops the
        // next clicks.
        button.Interactable = true;
        var group = Root.GameObject.AddComponent<ControlGroup>();
        group.Interactable = false;
        Click(button);
        // Calling Click directly skips the pointer and its hit test, yet it must respect the group
        // as well.
        button.Click();
        Assert.Equal(0, clicks);

        group.Interactable = true;
        Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Replacing_listeners_leaves_only_the_new_one()
    {
        var calls = new List<string>();
        var button = UIBuilder.Button(RootTransform, "Go", () => calls.Add("old")).At(AnchorPreset.Center, Vector2.Zero, new Vector2(200f, 60f));
        button.OnClick.AddListener(() => calls.Add("old 2"));
        Host.Step();

        // This drops the listener given to the builder along with the one added later.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => calls.Add("new"));
        Click(button);
        // A listener may replace the listeners while the click runs: the next click sees the change.
        button.OnClick.SetListener(() =>
        {
            calls.Add("replacing");
            button.OnClick.SetListener(() => calls.Add("replaced"));
        });
        // The first click runs the replacing listener alone; the listener it sets must wait for
        // the second click.
        Click(button);
        Click(button);

        Assert.Equal(["new", "replacing", "replaced"], calls);
    }

    [Fact]
    public void Copies_of_a_button_template_start_without_listeners()
    {
        var clicks = 0;
        var template = UIBuilder.Button(RootTransform, "Row", () => clicks++);
        var copy = Objects.Instantiate(template.GameObject, RootTransform).GetComponent<Button>()!;

        Assert.Equal(0, copy.OnClick.ListenerCount);
        // The reference has to point at the copy's own image; one still pointing at the template's
        // would make the copy's state changes show on the template.
        Assert.Same(copy.GetComponent<Image>(), copy.TargetGraphic);
    }

    [Fact]
    public void Releasing_away_from_the_button_is_no_click()
    {
        var clicks = 0;
        var button = UIBuilder.Button(RootTransform, "Go", () => clicks++).At(AnchorPreset.Center, Vector2.Zero, new Vector2(200f, 60f));
        Host.Step();

        // The press alone changes the state but runs nothing: a click also needs the release over
        // the same button, and (10, 10) is far outside it.
        Press(CenterOf(button));
        Assert.Equal(SelectionState.Pressed, button.State);
        Release(new Vector2(10f, 10f));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Dragging_a_list_that_starts_on_a_row_button_scrolls_and_does_not_click()
    {
        var clicks = 0;
        var scroll = UIBuilder.ScrollView(RootTransform).At(AnchorPreset.Center, Vector2.Zero, new Vector2(400f, 300f));
        // Twenty rows of 50 units make at least 1000 units in a view of 300, which leaves ample
        // room to scroll.
        for (var i = 0; i < 20; i++)
            UIBuilder.Button(scroll.Content!.Transform, $"Row {i}", () => clicks++).Sized(-1f, 50f);
        Host.Step();

        var start = new Vector2(640f, 300f);
        Press(start);
        MoveTo(start - new Vector2(0f, 40f));
        MoveTo(start - new Vector2(0f, 100f));
        // The offset matches the whole travel of the pointer since the press, so nothing is lost
        // to the distance moved before the drag was recognised. Dragging up raises it.
        Assert.Equal(100f, scroll.ScrollOffset.Y, 1);
        Release(start - new Vector2(0f, 100f));
        Host.Run(30);

        // The pressed row moved along with the pointer, so it is the drag, not the distance from
        // the button, that must cancel the click.
        Assert.Equal(0, clicks);
        // Released while moving, the list coasts on and stops inside its range.
        Assert.InRange(scroll.ScrollOffset.Y, 101f, scroll.MaxOffset.Y);
    }
}
