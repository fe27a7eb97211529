using System.Globalization;
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Platform.Kits;

/// <summary>The kinds of ads that cover the whole window.</summary>
public enum FullScreenAdKind
{
    Interstitial,
    Rewarded,
    AppOpen,
}

/// <summary>What a full-screen ad reports to its kit.</summary>
internal sealed class FullScreenAdCallbacks
{
    public Action? Opened;
    public Action? Impression;
    public Action? Clicked;
    public Action? RewardEarned;
    public Action? Closed;
}

/// <summary>
/// A full-screen ad drawn over the game: the advertiser's card, "Advertisement" (and "Test ad")
/// labels, and a way out. An interstitial counts down before its close button appears; a rewarded
/// ad can be closed at any moment but pays its reward only once it has been watched to the end; an
/// app-open ad offers "Continue to app". Times are real time, so an ad runs while the game is paused.
/// Escape presses the close button when it is there; a click on the card is an ad click. The ad is
/// the topmost thing on screen while it is up (its close button is never covered), banners and
/// other ads are hidden under it, and it is shown only when no other modal is up (<see cref="ModalQueue"/>).
/// </summary>
public sealed class FullScreenAdSurface : IScreenLayer, IKitSurface
{
    /// <summary>Drawing order: above everything else on screen.</summary>
    public const int LayerOrder = 10_000;

    readonly FullScreenAdCallbacks callbacks;
    readonly float closeDelay;
    readonly float rewardDuration;
    readonly string advertiserCaption;
    readonly WrappedText body;
    double openedAt;
    PressTracker press;

    internal FullScreenAdSurface(FullScreenAdKind kind, AdCreative creative, float closeDelay, float rewardDuration, FullScreenAdCallbacks callbacks)
    {
        Kind = kind;
        Creative = creative;
        this.closeDelay = MathF.Max(0f, closeDelay);
        this.rewardDuration = MathF.Max(0f, rewardDuration);
        this.callbacks = callbacks;
        advertiserCaption = creative.Advertiser.ToUpperInvariant();
        body = new WrappedText(creative.Body);
    }

    /// <summary>Interstitial, rewarded or app-open.</summary>
    public FullScreenAdKind Kind { get; }

    /// <summary>What the ad shows.</summary>
    public AdCreative Creative { get; }

    /// <summary>True while the ad is on screen.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>True once a rewarded ad has been watched to the end.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>Real seconds since the ad opened.</summary>
    public float Elapsed => IsOpen ? (float)(Time.UnscaledTimeAsDouble - openedAt) : 0f;

    /// <summary>True when the close button (or "Continue to app") is there to press.</summary>
    public bool CanClose => Kind == FullScreenAdKind.Rewarded || Elapsed >= closeDelay;

    /// <inheritdoc/>
    public int Order => LayerOrder;

    bool IKitSurface.CoversScreen => IsOpen;

    internal void Open()
    {
        // The kit checked that nothing modal is up; the ad takes the screen now.
        ModalQueue.TryOpenNow(this, "Full-screen ad");
        openedAt = Time.UnscaledTimeAsDouble;
        IsOpen = true;
        ScreenLayers.Add(this);
        KitRuntime.AddSurface(this);
        callbacks.Opened?.Invoke();
        callbacks.Impression?.Invoke();
    }

    /// <summary>Presses the close button as the player would; false while it is not there yet.</summary>
    public bool PressClose()
    {
        if (!IsOpen || !CanClose)
            return false;
        Dismiss();
        return true;
    }

    /// <summary>Clicks the ad's card as the player would.</summary>
    public void Click()
    {
        if (IsOpen)
            callbacks.Clicked?.Invoke();
    }

    /// <summary>Takes the ad off the screen without a close (the kit destroyed it).</summary>
    internal void Dismiss()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        ScreenLayers.Remove(this);
        KitRuntime.RemoveSurface(this);
        ModalQueue.Closed(this);
        callbacks.Closed?.Invoke();
    }

    void IKitSurface.Tick()
    {
        if (!IsOpen || Kind != FullScreenAdKind.Rewarded || RewardEarned || Elapsed < rewardDuration)
            return;
        RewardEarned = true;
        callbacks.RewardEarned?.Invoke();
    }

    bool IInputLayer.TakesPointerAt(Vector2 point) => IsOpen;

    void IKitSurface.LoseInput() => press.Cancel();

    void IKitSurface.HandleInput()
    {
        if (!IsOpen)
            return;
        var layout = Layout(KitPainter.InputArea.Size);
        // The close control is checked first: where it overlaps the card, it wins.
        var clicked = press.Clicked([layout.Close, layout.Card]);
        if (Input.Input.GetKeyDown(Key.Escape) || clicked == 0)
            PressClose();
        else if (clicked == 1)
            Click();
    }

    /// <summary>Where the close control (the "Continue to app" bar of an app-open ad) lies in a window of <paramref name="window"/> pixels.</summary>
    internal Rect CloseBounds(Vector2 window) => Layout(window).Close;

    readonly record struct AdLayout(Rect Card, Rect Close, Rect Action, Rect Progress, float Scale);

    AdLayout Layout(Vector2 size)
    {
        var s = KitPainter.Scale(size);
        var width = MathF.Min(size.X - 80f * s, 920f * s);
        var height = MathF.Min(size.Y - 150f * s, 520f * s);
        var card = new Rect((size.X - width) / 2f, (size.Y - height) / 2f, width, height);
        // An app-open ad is left through the "Continue to app" bar along the bottom edge.
        var close = Kind == FullScreenAdKind.AppOpen
            ? new Rect(0f, size.Y - 64f * s, size.X, 64f * s)
            : new Rect(size.X - 68f * s, 16f * s, 48f * s, 48f * s);
        var action = new Rect(card.Center.X - 130f * s, card.Bottom - 96f * s, 260f * s, 64f * s);
        var progress = new Rect(card.X, card.Bottom + 24f * s, card.Width, 10f * s);
        return new AdLayout(card, close, action, progress, s);
    }

    /// <inheritdoc/>
    public void Draw(IScreenCanvas canvas)
    {
        if (!IsOpen)
            return;
        var size = canvas.Size;
        var layout = Layout(size);
        var s = layout.Scale;
        canvas.FillRect(new Rect(0f, 0f, size.X, size.Y), new Color(8, 10, 14, 242));

        canvas.FillGradient(layout.Card, Creative.Top, Creative.Bottom);
        canvas.DrawRectOutline(layout.Card, 2f * s, Color.White.WithAlpha(0.25f));
        var card = layout.Card;
        var icon = new Rect(card.Center.X - 44f * s, card.Y + 36f * s, 88f * s, 88f * s);
        KitPainter.Icon(canvas, icon, Creative.Advertiser, Creative.Accent, Color.White);
        KitPainter.CenteredText(canvas, new Rect(card.X, icon.Bottom + 10f * s, card.Width, 30f * s), advertiserCaption, 20f * s, Color.White.WithAlpha(0.8f));
        var headlineSize = KitPainter.FitSize(canvas, Creative.Headline, 52f * s, card.Width - 80f * s, Fonts.Bold);
        KitPainter.CenteredText(canvas, new Rect(card.X, card.Y + 170f * s, card.Width, 70f * s), Creative.Headline, headlineSize, Color.White, Fonts.Bold);
        var y = card.Y + 256f * s;
        foreach (var line in body.Lines(canvas, 24f * s, card.Width - 160f * s))
        {
            if (y > layout.Action.Y - 40f * s)
                break;
            KitPainter.CenteredText(canvas, new Rect(card.X, y, card.Width, 32f * s), line, 24f * s, Color.White.WithAlpha(0.9f));
            y += 34f * s;
        }
        KitPainter.Button(canvas, layout.Action, Creative.CallToAction, Creative.Accent, Color.White, 26f * s);

        var x = 20f * s;
        x += KitPainter.Badge(canvas, new Vector2(x, 22f * s), "Advertisement", 18f * s, new Color(0, 0, 0, 170), Color.White) + 8f * s;
        if (Creative.IsTest)
            KitPainter.Badge(canvas, new Vector2(x, 22f * s), "Test ad", 18f * s, Color.Yellow, Color.Black);
        // An app-open ad's bar covers the bottom edge: its network line goes above the bar.
        var networkY = Kind == FullScreenAdKind.AppOpen ? layout.Close.Y - 26f * s : size.Y - 36f * s;
        canvas.DrawText(Creative.Network, new Vector2(20f * s, networkY), 16f * s, Color.White.WithAlpha(0.45f));

        switch (Kind)
        {
            case FullScreenAdKind.Interstitial:
                DrawCloseOrCountdown(canvas, layout);
                break;
            case FullScreenAdKind.Rewarded:
                DrawRewardProgress(canvas, layout);
                KitPainter.CloseButton(canvas, layout.Close, new Color(0, 0, 0, 190), Color.White);
                break;
            case FullScreenAdKind.AppOpen:
                DrawContinue(canvas, layout);
                break;
        }
    }

    void DrawCloseOrCountdown(IScreenCanvas canvas, AdLayout layout)
    {
        if (CanClose)
        {
            KitPainter.CloseButton(canvas, layout.Close, new Color(0, 0, 0, 190), Color.White);
            return;
        }
        var remaining = (int)MathF.Ceiling(closeDelay - Elapsed);
        canvas.FillCircle(layout.Close.Center, layout.Close.Width / 2f, new Color(0, 0, 0, 190));
        KitPainter.CenteredText(canvas, layout.Close, remaining.ToString(CultureInfo.InvariantCulture), 24f * layout.Scale, Color.White);
    }

    void DrawRewardProgress(IScreenCanvas canvas, AdLayout layout)
    {
        var fraction = rewardDuration <= 0f ? 1f : Math.Clamp(Elapsed / rewardDuration, 0f, 1f);
        canvas.FillRect(layout.Progress, Color.White.WithAlpha(0.2f), layout.Progress.Height / 2f);
        canvas.FillRect(layout.Progress with { Width = layout.Progress.Width * fraction }, Color.Yellow, layout.Progress.Height / 2f);
        var label = RewardEarned
            ? "Reward earned"
            : $"Reward in {((int)MathF.Ceiling(rewardDuration - Elapsed)).ToString(CultureInfo.InvariantCulture)} s - closing now gives no reward";
        canvas.DrawText(label, new Vector2(layout.Progress.X, layout.Progress.Bottom + 10f * layout.Scale), 20f * layout.Scale, Color.White);
    }

    void DrawContinue(IScreenCanvas canvas, AdLayout layout)
    {
        var bar = layout.Close;
        var s = layout.Scale;
        canvas.FillRect(bar, new Color(0, 0, 0, 220));
        var label = CanClose
            ? "Continue to app  >"
            : $"Continue to app in {((int)MathF.Ceiling(closeDelay - Elapsed)).ToString(CultureInfo.InvariantCulture)}";
        KitPainter.CenteredText(canvas, bar, label, 24f * s, Color.White);
    }
}
