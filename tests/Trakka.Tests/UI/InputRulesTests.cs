/*
 * Drives widgets, kit forms, banners and full-screen ads with simulated mouse and key input, one
 * host step at a time, and checks which callbacks ran. The factory helpers open a surface and hand
 * it a callback that raises a counter or adds a label to a list, so a test reads its outcome from
 * those captured locals. Positions come from the surfaces' own bounds for the current screen size.
 * Many tests run a few frames more before they check, so that a late or doubled click would show.
 */
using System.Numerics;
using Trakka.Platform.Input;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Tests.UI;

/// <summary>
/// The rules every control on screen follows, whoever draws it (the widgets, a kit's form, an ad):
/// a click fires on the release, on the control that took the press; a modal has the whole pointer
/// and the keys while it is up and in the frame it closes in; modals come one at a time, in the
/// order they were asked for; a press and release between two frames is still one click.
/// </summary>
public sealed class InputRulesTests : UITest
{
    /// <summary>
    /// The centre of the 1280×720 test screen.
    /// </summary>
    static readonly Vector2 Middle = new(640f, 360f);

    /// <summary>
    /// The kits are reset through a static call, before each test here and after it in `Dispose`,
    /// so that what one test opened is not carried into the next.
    /// </summary>
    public InputRulesTests() => KitRuntime.ResetForTests();

    public override void Dispose()
    {
        KitRuntime.ResetForTests();
        base.Dispose();
    }

    /// <summary>A kit's form with buttons that write their label into <paramref name="pressed"/>.</summary>
    static KitDialogSurface Form(string title, List<string> pressed, params string[] labels)
    {
        // Only the last label gets `true` as its second argument: for "No", "Yes" that is "Yes".
        // Each callback captures its own label, so `pressed` lists the answers in the order they
        // were given.
        var form = new KitDialogSurface(title, "Some text.", "", [.. labels.Select((l, i) => new KitDialogButton(l, i == labels.Length - 1, () => pressed.Add(l)))]);
        // Opening only asks for a place: while another modal is up, the form waits and `IsOpen`
        // stays false.
        form.Open();
        return form;
    }

    static BannerAdSurface Banner(Action clicked)
    {
        var banner = new BannerAdSurface(new Vector2(360f, 54f), ScreenAnchor.Bottom, AdCreative.For(0, true, "Test network"), clicked, null);
        banner.Show();
        return banner;
    }

    static FullScreenAdSurface AppOpenAd(Action clicked, Action closed)
    {
        var ad = new FullScreenAdSurface(FullScreenAdKind.AppOpen, AdCreative.For(0, true, "Test network"), 0f, 0f,
            new FullScreenAdCallbacks { Clicked = clicked, Closed = closed });
        ad.Open();
        return ad;
    }

    /// <summary>
    /// The offset is that of the top left corner, so half of the 200×60 size is taken off: a centre
    /// of (400, 300) puts the corner at (300, 270).
    /// </summary>
    Button WidgetButton(string name, Vector2 center, Action pressed) =>
        UIBuilder.Button(RootTransform, name, pressed).At(AnchorPreset.TopLeft, center - new Vector2(100f, 30f), new Vector2(200f, 60f));

    void Tap(Vector2 position)
    {
        Host.Devices.MousePosition = position;
        // `MouseTapped` stands for a press and release that both fell between two frames, where
        // `MouseDown` would hold the button across a step. It is cleared after the step so that
        // the next frame does not see the tap again.
        Host.Devices.MouseTapped.Add(MouseButton.Left);
        Host.Step();
        Host.Devices.MouseTapped.Clear();
    }

    // A press on A, the pointer moved onto B, the release there: (A, B, what has fired so far).
    (Vector2 A, Vector2 B, Func<int> Fired) Controls(string kind)
    {
        // The lambdas share this local, and the returned `Func` reads it live, so the caller sees
        // clicks that come after this method has returned.
        var fired = 0;
        switch (kind)
        {
            case "two buttons":
                var first = WidgetButton("First", new Vector2(400f, 300f), () => fired++);
                WidgetButton("Second", new Vector2(880f, 300f), () => fired++);
                // A step after building lets the controls take their places before the caller
                // presses on them.
                Host.Step();
                return (CenterOf(first), new Vector2(880f, 300f), () => fired);
            case "a form's two buttons":
                var answers = new List<string>();
                var form = Form("Choose", answers, "No", "Yes");
                Host.Step();
                // The form reports through its answer list, so here the count of answers stands in
                // for `fired`.
                return (form.ButtonBounds(0, Host.Devices.ScreenSize).Center, form.ButtonBounds(1, Host.Devices.ScreenSize).Center, () => answers.Count);
            case "an ad's card and its close bar":
                // The card's click and the close both raise the same counter, so either one firing
                // would show.
                var ad = AppOpenAd(() => fired++, () => fired++);
                Host.Step();
                return (Middle, ad.CloseBounds(Host.Devices.ScreenSize).Center, () => fired);
            case "a banner and a button":
                var banner = Banner(() => fired++);
                WidgetButton("Play", new Vector2(640f, 400f), () => fired++);
                Host.Step();
                return (banner.Bounds(Host.Devices.ScreenSize).Center, new Vector2(640f, 400f), () => fired);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    [Theory]
    [InlineData("two buttons")]
    [InlineData("a form's two buttons")]
    [InlineData("an ad's card and its close bar")]
    [InlineData("a banner and a button")]
    public void A_press_on_one_control_and_its_release_on_another_click_neither(string kind)
    {
        var (a, b, fired) = Controls(kind);

        // The press alone must fire nothing. The button then stays down through the move, because
        // only `Release` takes it out of `MouseDown`.
        Press(a);
        Assert.Equal(0, fired());
        MoveTo(b);
        Release(b);
        Host.Run(2);
        Assert.Equal(0, fired());

        // Each control still works with a click of its own.
        Click(b);
        // Exactly one also shows that the broken press left no click pending.
        Assert.Equal(1, fired());
    }

    [Theory]
    [InlineData("a click", false)]
    [InlineData("a tap inside one frame", true)]
    public void A_form_that_closes_on_a_click_lets_nothing_beneath_it_act_on_that_click(string how, bool tap)
    {
        // `how` only labels the case in the test's name; `tap` chooses the path.
        _ = how;
        var beneath = 0;
        var answers = new List<string>();
        var form = Form("We value your privacy", answers, "Reject all", "Accept all");
        Host.Step();
        var reject = form.ButtonBounds(0, Host.Devices.ScreenSize).Center;
        // The widget's centre is the centre of the form's first button, so one point hits both and
        // only the form may answer.
        WidgetButton("Free drive", reject, () => beneath++);
        Host.Step();

        if (tap)
        {
            Tap(reject);
        }
        else
        {
            Press(reject);
            Release(reject);
        }
        // Extra frames after the form has closed, in which a click passed on late would reach the
        // widget beneath.
        Host.Run(3);

        Assert.Equal(["Reject all"], answers);
        Assert.False(form.IsOpen);
        Assert.Equal(0, beneath);

        // The next click is the screen's again.
        Click(reject);
        Assert.Equal(1, beneath);
    }

    [Fact]
    public void The_key_that_answers_a_form_is_not_the_screens_to_act_on()
    {
        var backs = 0;
        var back = WidgetButton("BACK", new Vector2(120f, 660f), () => backs++);
        // Lets Escape press the BACK button, as the last assertion of this test confirms.
        back.GameObject.AddComponent<EscapePresses>();
        var answers = new List<string>();
        Form("Notifications", answers, "Don't Allow", "Allow");
        Host.Step();

        Host.Devices.KeysDown.Add(Key.Escape);
        Host.Step();
        // Read in the very frame in which Escape answers the form: the key must still count as
        // consumed and the keyboard as captured, or the BACK button could act on it too.
        Assert.True(UIInput.EscapeConsumed && UIInput.IsKeyboardCaptured);
        Host.Devices.KeysDown.Clear();
        Host.Run(2);

        // Escape gives the form's first answer here, not the last one.
        Assert.Equal(["Don't Allow"], answers);
        Assert.Equal(0, backs);
        // This is the inherited helper that holds a key for a frame, not the `Tap` above that
        // takes a point. With no form up, Escape reaches the button again.
        Tap(Key.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Modals_open_one_at_a_time_in_the_order_they_were_asked_for_and_an_ad_never_stacks_on_them()
    {
        // Four modals are asked for in a row. The first opens at once and the other three wait,
        // whichever kind they are.
        var answers = new List<string>();
        var consent = Form("Privacy", answers, "Reject all", "Accept all");
        var reminder = Form("Stay in the race", answers, "Continue");
        Dialogs.Show("Share Successfull", "Thank you for sharing our game.", "Ok", () => answers.Add("Ok"));
        var card = ModalCard.Build("Review Prompt", new Vector2(600f, 380f), "Enjoying the game?");
        // Gives the card a way to close on Escape, which the last part of the test uses to empty
        // the queue.
        card.Escaped = card.Close;
        Host.Step();

        Assert.True(consent.IsOpen);
        Assert.True(reminder.IsWaiting && !reminder.IsOpen);
        Assert.False(Dialogs.IsShowing);
        Assert.True(card.IsWaiting && !card.GameObject.ActiveSelf);
        // The waiting list leaves out the open form, keeps the order of asking and names a dialog
        // with a "Dialog: " prefix.
        Assert.Equal(["Stay in the race", "Dialog: Share Successfull", "Review Prompt"], ModalQueue.Waiting);

        // An ad asked for now is refused rather than stacked over the form.
        InterstitialAd? interstitial = null;
        AdError? refused = null;
        InterstitialAd.Load("ca-app-pub-3940256099942544/1033173712", new AdRequest(), (ad, _) => interstitial = ad);
        // The ad arrives through the load callback, so time has to pass before `interstitial` is
        // set; without it the next line would throw.
        Host.RunSeconds(1f);
        // The handler must be attached before `Show`, as the refusal is reported through it.
        interstitial!.OnAdFullScreenContentFailed += error => refused = error;
        interstitial.Show();
        Host.Step();
        Assert.Equal(4, refused?.Code);
        Assert.Null(MobileAds.CurrentFullScreenAd);

        Assert.True(consent.Press("Reject all"));
        // The next modal is checked one step after each answer, so every answer in this chain is
        // followed by a step.
        Host.Step();
        Assert.True(reminder.IsOpen);
        Assert.False(Dialogs.IsShowing);
        Assert.True(reminder.Press("Continue"));
        Host.Step();
        Assert.True(Dialogs.IsShowing);
        Assert.True(card.IsWaiting);
        Dialogs.Current!.Answer(true);
        Host.Step();
        Assert.True(card.GameObject.ActiveSelf && !card.IsWaiting);
        Tap(Key.Escape);
        Host.Step();

        Assert.Equal(["Reject all", "Continue", "Ok"], answers);
        // With the card closed by Escape, nothing is open or waiting any more.
        Assert.False(ModalQueue.IsBusy);
    }

    [Fact]
    public void A_form_asked_for_during_a_full_screen_ad_waits_for_it()
    {
        var closed = 0;
        // The ad is opened first, so it holds the screen and the form has to queue behind it.
        var ad = AppOpenAd(() => { }, () => closed++);
        var answers = new List<string>();
        var form = Form("Stay in the race", answers, "Continue");
        Host.Step();
        Assert.True(ad.IsOpen);
        Assert.True(form.IsWaiting);

        Click(ad.CloseBounds(Host.Devices.ScreenSize).Center);
        Assert.Equal(1, closed);
        // No extra step is needed: the form is already open when the click's release frame ends.
        Assert.True(form.IsOpen);
    }

    [Fact]
    public void A_full_screen_ad_is_drawn_above_everything_hides_the_banner_and_its_bar_closes_it_over_the_banner()
    {
        var bannerClicks = 0;
        var banner = Banner(() => bannerClicks++);
        // A canvas with a high sorting value gives the ad something to be drawn above besides the
        // banner.
        var dialogs = UIBuilder.Canvas("Above the screens", 5000);
        UIBuilder.Panel(dialogs.Transform, "Toast").At(AnchorPreset.TopRight, Vector2.Zero, new Vector2(400f, 100f));
        Host.Step();
        // The banner is recognised by a drawn rectangle equal to its bounds. The same test shows
        // below that it vanishes under the ad and comes back afterwards.
        Assert.Contains(Draw().Calls, c => c.Rect == banner.Bounds(Screen.Size));

        var closed = 0;
        var ad = AppOpenAd(() => { }, () => closed++);
        Host.Step();
        // Layers are drawn in list order, so the last one ends up on top.
        Assert.Same(ad, ScreenLayers.All[^1]);
        Assert.DoesNotContain(Draw().Calls, c => c.Rect == banner.Bounds(Screen.Size));

        // The continue bar lies where the banner is: the click is the ad's.
        var bar = ad.CloseBounds(Host.Devices.ScreenSize);
        // Makes sure that the point lies in both rectangles; otherwise the click could not tell
        // which of the two takes it.
        Assert.True(bar.Contains(new Vector2(640f, 688f)) && banner.Bounds(Screen.Size).Contains(new Vector2(640f, 688f)));
        Click(new Vector2(640f, 688f));
        Assert.Equal(1, closed);
        Assert.Equal(0, bannerClicks);
        Assert.Contains(Draw().Calls, c => c.Rect == banner.Bounds(Screen.Size));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_one_click_and_a_quick_key_tap_one_press()
    {
        var clicks = 0;
        var play = WidgetButton("Play", Middle, () => clicks++);
        Host.Step();
        Tap(CenterOf(play));
        // Two more frames would bring out a second click from the same tap.
        Host.Run(2);
        Assert.Equal(1, clicks);

        // The focused button takes a key tapped between two frames once.
        UIInput.SetFocus(play);
        Host.Devices.KeysTapped.Add(Key.Enter);
        Host.Step();
        Host.Devices.KeysTapped.Clear();
        Host.Run(2);
        // One click from the mouse tap and one from the Enter key make two.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_modal_that_comes_up_during_a_press_takes_it_and_nothing_clicks_on_the_release()
    {
        var clicks = 0;
        var play = WidgetButton("Play", Middle, () => clicks++);
        Host.Step();
        Press(CenterOf(play));
        var answers = new List<string>();
        var form = Form("Stay in the race", answers, "Continue");
        // The form comes up while the button is still held from the press on Play.
        Host.Step();
        // Released over the form's own button, which never had the press, while Play has lost it
        // to the modal: neither may fire, and the form stays open.
        Release(form.ButtonBounds(0, Host.Devices.ScreenSize).Center);
        Host.Run(2);

        Assert.Equal(0, clicks);
        Assert.Empty(answers);
        Assert.True(form.IsOpen);
    }
}
