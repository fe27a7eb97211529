using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.UI;

/// <summary>
/// Modal alert dialogs with one or two buttons, drawn above everything on their own canvas
/// (<see cref="SortingOrder"/>) over a dimmed screen; nothing below gets the pointer or the
/// keyboard while one shows. Escape backs out: the cancel button when there are two, else OK.
/// One shows at a time, and none while another modal (a form, a prompt, a full-screen ad) is up:
/// further requests wait in order (<see cref="ModalQueue"/>). Dialogs survive scene changes.
/// The callbacks run after the dialog has closed, so a callback may show another dialog.
/// </summary>
public static class Dialogs
{
    /// <summary>The sorting order of dialog canvases: above widgets (0..99) and overlays (100 and above).</summary>
    public const int SortingOrder = 1000;

    sealed class Request(string title, string message, string okLabel, Action? onOk, string? cancelLabel, Action? onCancel)
    {
        public readonly string Title = title;
        public readonly string Message = message;
        public readonly string OkLabel = okLabel;
        public readonly Action? OnOk = onOk;
        public readonly string? CancelLabel = cancelLabel;
        public readonly Action? OnCancel = onCancel;
    }

    static readonly List<Request> queue = [];
    static AlertDialog? current;
    static Request? currentRequest;
    static Engine? engine;

    /// <summary>True while a dialog is showing.</summary>
    public static bool IsShowing => Fresh() && current.IsAlive();

    /// <summary>The dialog showing, if any.</summary>
    public static AlertDialog? Current => IsShowing ? current : null;

    /// <summary>Dialogs waiting for the current one to close.</summary>
    public static int QueuedCount => Fresh() ? queue.Count : 0;

    /// <summary>
    /// Shows an alert with <paramref name="title"/>, <paramref name="message"/> and an OK button
    /// (<paramref name="okLabel"/>, calling <paramref name="onOk"/>); with a <paramref name="cancelLabel"/>
    /// a second button calls <paramref name="onCancel"/>. Waits its turn if a dialog is showing.
    /// </summary>
    public static void Show(string title, string message, string okLabel = "Ok", Action? onOk = null, string? cancelLabel = null, Action? onCancel = null)
    {
        if (!Fresh())
        {
            Log.Error($"Dialog \"{title}\" cannot be shown: no engine is running.");
            return;
        }
        var request = new Request(title ?? "", message ?? "", string.IsNullOrEmpty(okLabel) ? "Ok" : okLabel, onOk, string.IsNullOrEmpty(cancelLabel) ? null : cancelLabel, onCancel);
        queue.Add(request);
        ModalQueue.Enqueue(request, "Dialog: " + request.Title, () => Open(request));
    }

    /// <summary>Closes the dialog showing and drops the waiting ones, without calling their callbacks.</summary>
    public static void CloseAll()
    {
        if (!Fresh())
            return;
        foreach (var request in queue)
            ModalQueue.Closed(request);
        queue.Clear();
        if (current.IsAlive())
            current.Dismiss();
        current = null;
        if (currentRequest != null)
            ModalQueue.Closed(currentRequest);
        currentRequest = null;
    }

    /// <summary>Forgets the dialogs of an engine that is gone (a test's host).</summary>
    static bool Fresh()
    {
        if (!Engine.HasCurrent)
            return false;
        if (engine != Engine.Current)
        {
            engine = Engine.Current;
            queue.Clear();
            current = null;
            currentRequest = null;
        }
        return true;
    }

    static void Open(Request request)
    {
        queue.Remove(request);
        currentRequest = request;
        current = AlertDialog.Build(request.Title, request.Message, request.OkLabel, request.CancelLabel);
        current.Answered += answer =>
        {
            current = null;
            currentRequest = null;
            // The next modal in line opens first: a dialog the callback asks for comes after those already waiting.
            ModalQueue.Closed(request);
            var callback = answer ? request.OnOk : request.OnCancel;
            try
            {
                callback?.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Dialog callback");
            }
        };
    }
}

/// <summary>One alert dialog (built by <see cref="Dialogs.Show"/>).</summary>
public sealed class AlertDialog : UIComponent, IEscapeHandler
{
    [NonSerialized] internal Action<bool>? Answered;
    [NonSerialized] bool closed;

    /// <summary>The title text.</summary>
    public Text? Title { get; private set; }

    /// <summary>The message text.</summary>
    public Text? Message { get; private set; }

    /// <summary>The OK button.</summary>
    public Button? OkButton { get; private set; }

    /// <summary>The cancel button, when there is one.</summary>
    public Button? CancelButton { get; private set; }

    internal static AlertDialog Build(string title, string message, string okLabel, string? cancelLabel)
    {
        var canvas = UIBuilder.Canvas("Dialog", Dialogs.SortingOrder);
        canvas.BlocksInputBelow = true;
        canvas.GameObject.DontDestroyOnLoad();
        var dialog = canvas.GameObject.AddComponent<AlertDialog>();

        var scrim = UIBuilder.Panel(canvas.Transform, "Scrim", UITheme.Scrim, 0f);
        scrim.RectTransform.Stretch();

        var panel = UIBuilder.Panel(canvas.Transform, "Panel", UITheme.Panel, UITheme.CornerRadius * 1.5f);
        panel.OutlineColor = UITheme.PanelOutline;
        panel.OutlineThickness = 1f;
        panel.At(AnchorPreset.Center, Vector2.Zero, new Vector2(600f, 0f));
        var column = panel.GameObject.AddComponent<VerticalLayout>();
        column.Padding = Padding.All(32f);
        column.Spacing = 16f;
        panel.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var group = panel.GameObject.AddComponent<ControlGroup>();

        var titleText = UIBuilder.Label(panel.Transform, title, UITheme.HeadingSize, TextAlignment.Left, "Title");
        titleText.Bold = true;
        titleText.Wrap = true;
        var messageText = UIBuilder.Label(panel.Transform, message, UITheme.BodySize, TextAlignment.Left, "Message");
        messageText.Wrap = true;
        messageText.Color = UITheme.TextMuted;
        messageText.LineSpacing = 1.3f;

        var row = UIBuilder.Node(panel.Transform, "Buttons");
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = UITheme.ButtonHeight + 8f;
        var buttons = row.GameObject.AddComponent<HorizontalLayout>();
        buttons.Expand = true;
        buttons.Spacing = 16f;
        buttons.Padding = new Padding(0f, 8f, 0f, 0f);
        if (cancelLabel != null)
            dialog.CancelButton = UIBuilder.Button(row.Transform, cancelLabel, () => dialog.Answer(false), ButtonStyle.Secondary, "Cancel");
        dialog.OkButton = UIBuilder.Button(row.Transform, okLabel, () => dialog.Answer(true), ButtonStyle.Primary, "Ok");

        dialog.Title = titleText;
        dialog.Message = messageText;
        UIInput.PushEscapeHandler(dialog);
        UISystem.Current.SetFocus(dialog.OkButton, fromKeyboard: false);

        // A short pop-in.
        group.Opacity = 0f;
        Tween.Fade(group, 1f, 0.15f).SetEase(Ease.OutQuad);
        Tween.Scale(panel.RectTransform, 1f, 0.18f).From(new Vector2(0.94f)).SetEase(Ease.OutBack);
        return dialog;
    }

    /// <summary>Presses the OK button (true) or the cancel button (false), closing the dialog.</summary>
    public void Answer(bool ok)
    {
        if (closed)
            return;
        Dismiss();
        Answered?.Invoke(ok);
    }

    internal void Dismiss()
    {
        if (closed)
            return;
        closed = true;
        UIInput.RemoveEscapeHandler(this);
        GameObject.SetActive(false);
        Objects.Destroy(GameObject);
    }

    bool IEscapeHandler.HandleEscape()
    {
        if (closed)
            return false;
        Answer(CancelButton == null);
        return true;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        UIInput.RemoveEscapeHandler(this);
        closed = true;
    }
}
