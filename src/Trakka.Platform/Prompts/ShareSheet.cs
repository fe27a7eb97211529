using System.Numerics;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;
using Trakka.Platform.UI;

namespace Trakka.Platform.Prompts;

/// <summary>How a share ended.</summary>
public enum ShareResult
{
    /// <summary>The sheet went without an answer (its scene ended under it).</summary>
    Unknown = 0,

    /// <summary>The text and link were shared (on the desktop: put on the clipboard).</summary>
    Done = 1,

    /// <summary>The player backed out.</summary>
    Cancelled = 2,
}

/// <summary>
/// The desktop's share sheet: it shows the text and link to be shared and, when the player agrees,
/// puts them on the clipboard, ready to paste into a message or a post. The callback hears how the
/// share ended, with the place it went to ("Clipboard") when it was done.
/// </summary>
public sealed class ShareSheet
{
    /// <summary>Where a done share went.</summary>
    public const string ClipboardTarget = "Clipboard";

    /// <summary>Label of the sharing button.</summary>
    public const string CopyLabel = "COPY TO CLIPBOARD";

    /// <summary>Label of the backing-out button.</summary>
    public const string CancelLabel = "CANCEL";

    string text = "";
    string? link;
    string title = "Share";
    Action<ShareResult, string?>? callback;
    ModalCard? card;
    bool answered;

    /// <summary>The sheet on screen, if any.</summary>
    public static ShareSheet? Current { get; private set; }

    /// <summary>The message.</summary>
    public ShareSheet SetText(string value)
    {
        text = value ?? "";
        return this;
    }

    /// <summary>The link shared after the message.</summary>
    public ShareSheet AddLink(string? value)
    {
        link = string.IsNullOrWhiteSpace(value) ? null : value.Trim();
        return this;
    }

    /// <summary>The sheet's heading.</summary>
    public ShareSheet SetTitle(string value)
    {
        title = string.IsNullOrWhiteSpace(value) ? "Share" : value;
        return this;
    }

    /// <summary>Hears how the share ended and where it went (null unless done).</summary>
    public ShareSheet SetCallback(Action<ShareResult, string?> value)
    {
        callback = value;
        return this;
    }

    /// <summary>What goes on the clipboard: the message, then the link on a line of its own.</summary>
    public string SharedText => link == null ? text : text.Length == 0 ? link : text + "\n" + link;

    /// <summary>True while the sheet is on screen.</summary>
    public bool IsShowing => card != null && !card.IsClosed;

    /// <summary>Shows the sheet (a sheet already on screen is cancelled first).</summary>
    public void Show()
    {
        if (IsShowing)
            return;
        Current?.Cancel();
        answered = false;
        card = ModalCard.Build("Share Sheet", new Vector2(640f, 420f), title);
        card.Escaped = Cancel;
        card.Closed = () => Finish(ShareResult.Unknown, null);
        var c = card.Card.Transform;

        var hint = UIBuilder.Label(c, "Copy the message and link, then paste them wherever you like.", UITheme.CaptionSize, TextAlignment.Left, "Hint")
            .At(AnchorPreset.TopLeft, new Vector2(36f, 96f), new Vector2(568f, 26f));
        hint.Color = UITheme.TextMuted;

        var box = UIBuilder.Panel(c, "Preview", UITheme.Track, 10f).At(AnchorPreset.TopLeft, new Vector2(36f, 134f), new Vector2(568f, 164f));
        box.OutlineColor = UITheme.PanelOutline;
        box.OutlineThickness = 1f;
        var message = UIBuilder.Label(box.Transform, text.Trim(), UITheme.BodySize, TextAlignment.Left, "Message").At(AnchorPreset.TopLeft, new Vector2(20f, 16f), new Vector2(528f, 92f));
        message.Wrap = true;
        message.Overflow = TextOverflow.Ellipsis;
        if (link != null)
        {
            var url = UIBuilder.Label(box.Transform, link, UITheme.CaptionSize, TextAlignment.Left, "Link").At(AnchorPreset.BottomLeft, new Vector2(20f, -16f), new Vector2(528f, 26f));
            url.Color = UITheme.Accent;
            url.Overflow = TextOverflow.Ellipsis;
        }

        var buttons = card.ButtonRow((CancelLabel, ButtonStyle.Secondary, Cancel), (CopyLabel, ButtonStyle.Primary, Copy));
        UISystem.Current.SetFocus(buttons[1], fromKeyboard: false);
        Current = this;
    }

    /// <summary>Shares: the text goes on the clipboard and the sheet closes with <see cref="ShareResult.Done"/>.</summary>
    public void Copy()
    {
        if (!IsShowing)
            return;
        if (!Clipboard.SetText(SharedText))
        {
            Log.Warning("Sharing failed: the clipboard refused the text.");
            Close(ShareResult.Unknown, null);
            return;
        }
        Close(ShareResult.Done, ClipboardTarget);
    }

    /// <summary>Backs out: the sheet closes with <see cref="ShareResult.Cancelled"/>.</summary>
    public void Cancel()
    {
        if (IsShowing)
            Close(ShareResult.Cancelled, null);
    }

    void Close(ShareResult result, string? target)
    {
        Finish(result, target);
        card?.Close();
    }

    // The one answer of a showing: the first of the buttons, Escape, or the sheet's scene ending.
    void Finish(ShareResult result, string? target)
    {
        if (answered)
            return;
        answered = true;
        if (Current == this)
            Current = null;
        try
        {
            callback?.Invoke(result, target);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Share callback");
        }
    }
}
