using System.Diagnostics;
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Platform.Prompts;

/// <summary>Shows a reminder to the player.</summary>
public interface INotificationPresenter
{
    /// <summary>Shows <paramref name="title"/> and <paramref name="body"/>.</summary>
    void Present(string title, string body);
}

/// <summary>
/// The desktop's notifications: <c>notify-send</c> when the desktop has it (started with an
/// argument list, never through a shell), otherwise a banner in the game's window.
/// </summary>
public sealed class DesktopNotificationPresenter : INotificationPresenter
{
    string? notifySend;
    bool looked;

    /// <summary>The <c>notify-send</c> found on the search path, or null.</summary>
    public string? NotifySend
    {
        get
        {
            if (!looked)
            {
                looked = true;
                notifySend = FindOnPath("notify-send");
            }
            return notifySend;
        }
    }

    /// <inheritdoc/>
    public void Present(string title, string body)
    {
        if (NotifySend is { } program && TryNotifySend(program, title, body))
            return;
        NotificationBanner.Show(title, body);
    }

    static bool TryNotifySend(string program, string title, string body)
    {
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add("--app-name=" + Application.ProductName);
            // Everything after "--" is text, even a title that starts with a dash.
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(title);
            start.ArgumentList.Add(body);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"notify-send could not be started: {e.Message}");
            return false;
        }
    }

    /// <summary>The full path of <paramref name="program"/> in a folder of PATH, or null.</summary>
    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
            return null;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var candidate = Path.Combine(folder, program);
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                    return candidate;
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }
}

/// <summary>
/// A reminder shown in the game's window when the desktop has no notifications: a card in the
/// top right corner for a few seconds, above every screen, that takes no input.
/// </summary>
public sealed class NotificationBanner : UIComponent
{
    /// <summary>Seconds of real time the banner stays.</summary>
    public const float ShowTime = 6f;

    /// <summary>Drawing order: above the screens and dialogs.</summary>
    public const int SortingOrder = 1100;

    [NonSerialized] float shownFor;

    /// <summary>The banner on screen, if any.</summary>
    public static NotificationBanner? Current => current.IsAlive() ? current : null;

    static NotificationBanner? current;

    /// <summary>The title shown.</summary>
    public string Title { get; private set; } = "";

    /// <summary>The text shown.</summary>
    public string Body { get; private set; } = "";

    /// <summary>Shows a banner (replacing the one on screen).</summary>
    public static NotificationBanner? Show(string title, string body)
    {
        if (!Engine.HasCurrent)
            return null;
        if (Current is { } shown)
            Objects.Destroy(shown.GameObject);
        var canvas = UIBuilder.Canvas("Notification", SortingOrder);
        canvas.KeyboardNavigation = false;
        canvas.GameObject.DontDestroyOnLoad();
        var banner = canvas.GameObject.AddComponent<NotificationBanner>();
        banner.Title = title;
        banner.Body = body;

        var card = UIBuilder.Panel(canvas.Transform, "Card", Color.FromHex("#1D2331F2"), 14f).At(AnchorPreset.TopRight, new Vector2(-24f, 24f), new Vector2(420f, 96f));
        card.OutlineColor = UITheme.PanelOutline;
        card.OutlineThickness = 1f;
        card.RaycastTarget = false;
        UIBuilder.Panel(card.Transform, "Accent", UITheme.Accent, 3f).At(AnchorPreset.StretchLeft, new Vector2(12f, 0f), new Vector2(5f, -28f)).RaycastTarget = false;
        var heading = UIBuilder.Label(card.Transform, title, UITheme.BodySize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(32f, 14f), new Vector2(370f, 30f));
        heading.Bold = true;
        heading.Overflow = TextOverflow.Ellipsis;
        heading.RaycastTarget = false;
        var text = UIBuilder.Label(card.Transform, body, UITheme.CaptionSize, TextAlignment.Left, "Body").At(AnchorPreset.TopLeft, new Vector2(32f, 46f), new Vector2(370f, 40f));
        text.Color = UITheme.TextMuted;
        text.Wrap = true;
        text.Overflow = TextOverflow.Ellipsis;
        text.RaycastTarget = false;
        Tween.SlideIn(card.RectTransform, new Vector2(460f, 0f), 0.35f).SetEase(Ease.OutCubic);
        current = banner;
        return banner;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= ShowTime)
            Objects.Destroy(GameObject);
    }
}
