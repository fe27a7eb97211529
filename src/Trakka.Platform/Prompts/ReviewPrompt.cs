using System.Numerics;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using Trakka.Platform.UI;

namespace Trakka.Platform.Prompts;

/// <summary>
/// The desktop's review prompt, in the window: five stars, "Not now" and "Submit". A submitted
/// rating is kept in the preference store (the player's last rating), and when the game has a
/// review page the browser opens it so that the player can write the review there.
/// </summary>
public sealed class ReviewPrompt
{
    /// <summary>Preference key of the last submitted rating (1 to 5).</summary>
    public const string RatingKey = "system.review_rating";

    /// <summary>Label of the submitting button.</summary>
    public const string SubmitLabel = "SUBMIT";

    /// <summary>Label of the dismissing button.</summary>
    public const string NotNowLabel = "NOT NOW";

    static readonly Color starOff = Color.FromHex("#3A4254");
    static readonly Color starOn = Color.FromHex("#FFC83D");

    readonly string? reviewPage;
    readonly Action<int>? completed;
    readonly Image[] stars = new Image[5];
    ModalCard? card;
    Button? submit;
    bool answered;

    ReviewPrompt(string? reviewPage, Action<int>? completed)
    {
        this.reviewPage = reviewPage;
        this.completed = completed;
    }

    /// <summary>The prompt on screen, if any.</summary>
    public static ReviewPrompt? Current { get; private set; }

    /// <summary>The stars chosen so far (0: none).</summary>
    public int Rating { get; private set; }

    /// <summary>True while the prompt is on screen.</summary>
    public bool IsShowing => card != null && !card.IsClosed;

    /// <summary>
    /// Asks the player to rate <paramref name="appName"/>; <paramref name="completed"/> hears the
    /// submitted stars (0 when dismissed). A prompt already on screen stays and this request is dropped.
    /// </summary>
    public static ReviewPrompt? Request(string appName, string? reviewPage = null, Action<int>? completed = null)
    {
        if (Current is { IsShowing: true })
            return null;
        var prompt = new ReviewPrompt(reviewPage, completed);
        prompt.Build(string.IsNullOrWhiteSpace(appName) ? "this game" : appName);
        Current = prompt;
        return prompt;
    }

    void Build(string appName)
    {
        card = ModalCard.Build("Review Prompt", new Vector2(600f, 380f), "Enjoying " + appName + "?");
        card.Escaped = Dismiss;
        card.Closed = () => Finish(0);
        var c = card.Card.Transform;
        var hint = UIBuilder.Label(c, "Choose a rating. Your review helps other players find the game.", UITheme.CaptionSize, TextAlignment.Left, "Hint")
            .At(AnchorPreset.TopLeft, new Vector2(36f, 96f), new Vector2(528f, 48f));
        hint.Color = UITheme.TextMuted;
        hint.Wrap = true;

        var row = UIBuilder.Node(c, "Stars").Place(AnchorPreset.Top, new Vector2(0f, 164f), new Vector2(5 * 72f + 4 * 14f, 72f));
        var layout = row.GameObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 14f;
        for (var i = 0; i < stars.Length; i++)
        {
            var value = i + 1;
            var button = UIBuilder.Button(row.Transform, "", () => Choose(value), ButtonStyle.Ghost, "Star " + value).Sized(72f, 72f);
            var star = UIBuilder.Picture(button.Transform, Painter.StarIcon, "Icon");
            star.RectTransform.Stretch(6f, 6f, 6f, 6f);
            star.Color = starOff;
            stars[i] = star;
        }

        var buttons = card.ButtonRow((NotNowLabel, ButtonStyle.Secondary, Dismiss), (SubmitLabel, ButtonStyle.Primary, Submit));
        submit = buttons[1];
        submit.Interactable = false;
        UISystem.Current.SetFocus(buttons[0], fromKeyboard: false);
    }

    /// <summary>Chooses <paramref name="value"/> stars (1 to 5), as clicking the star would.</summary>
    public void Choose(int value)
    {
        if (!IsShowing)
            return;
        Rating = Math.Clamp(value, 1, stars.Length);
        for (var i = 0; i < stars.Length; i++)
            stars[i].Color = i < Rating ? starOn : starOff;
        if (submit != null)
            submit.Interactable = true;
    }

    /// <summary>Sends the chosen rating (nothing happens before a star is chosen).</summary>
    public void Submit()
    {
        if (!IsShowing || Rating == 0)
            return;
        Preferences.SetInt(RatingKey, Rating);
        var rating = Rating;
        Finish(rating);
        card!.Close();
        if (reviewPage != null)
            Links.Open(reviewPage);
    }

    /// <summary>Closes the prompt without a rating.</summary>
    public void Dismiss()
    {
        if (!IsShowing)
            return;
        Finish(0);
        card!.Close();
    }

    void Finish(int rating)
    {
        if (answered)
            return;
        answered = true;
        if (Current == this)
            Current = null;
        try
        {
            completed?.Invoke(rating);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Review callback");
        }
    }
}
