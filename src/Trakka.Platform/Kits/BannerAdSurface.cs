using System.Globalization;
using System.Numerics;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Platform.Kits;

/// <summary>
/// An ad that sits on the game's screen without covering it: a banner strip along the top or
/// bottom edge, or a 300 × 250 medium rectangle at its anchor. Sizes are in design points (one
/// point is one pixel in a 720-pixel-high window). It is labelled "Advertisement", and "Test ad"
/// for test units; a click on it (a press and release on it) is an ad click. While a full-screen ad
/// or a kit's form is up the banner is neither drawn nor clickable.
/// </summary>
public sealed class BannerAdSurface : IScreenLayer, IKitSurface
{
    /// <summary>Drawing order: above the game's screens and below full-screen ads.</summary>
    public const int LayerOrder = 150;

    readonly Action? clicked;
    readonly Action? impression;
    readonly string sizeLabel;
    readonly WrappedText body;
    bool impressionReported;
    PressTracker press;

    internal BannerAdSurface(Vector2 sizeInPoints, ScreenAnchor anchor, AdCreative creative, Action? clicked, Action? impression)
    {
        SizeInPoints = sizeInPoints;
        Anchor = anchor;
        Creative = creative;
        this.clicked = clicked;
        this.impression = impression;
        body = new WrappedText(creative.Body);
        sizeLabel = $"{((int)sizeInPoints.X).ToString(CultureInfo.InvariantCulture)}x{((int)sizeInPoints.Y).ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>Width and height in design points.</summary>
    public Vector2 SizeInPoints { get; }

    /// <summary>Where the ad sits in the window.</summary>
    public ScreenAnchor Anchor { get; }

    /// <summary>What the ad shows.</summary>
    public AdCreative Creative { get; }

    /// <summary>True while the ad is on screen.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>True for the medium-rectangle shape (taller than a strip).</summary>
    public bool IsRectangle => IsRectangleSize(SizeInPoints);

    /// <inheritdoc/>
    public int Order => LayerOrder;

    bool IKitSurface.CoversScreen => false;

    /// <summary>The ad's rectangle in a window of <paramref name="windowSize"/> pixels.</summary>
    public Rect Bounds(Vector2 windowSize) => Place(windowSize, SizeInPoints, Anchor);

    /// <summary>Where an ad of <paramref name="sizeInPoints"/> at <paramref name="anchor"/> lies in a window of <paramref name="windowSize"/> pixels.</summary>
    public static Rect Place(Vector2 windowSize, Vector2 sizeInPoints, ScreenAnchor anchor)
    {
        var s = KitPainter.Scale(windowSize);
        // A rectangle keeps a small margin from the window's edges; a banner strip sits on its edge.
        var margin = IsRectangleSize(sizeInPoints) ? 12f * s : 0f;
        return KitPainter.Place(new Rect(0f, 0f, windowSize.X, windowSize.Y), sizeInPoints * s, anchor, margin);
    }

    static bool IsRectangleSize(Vector2 sizeInPoints) => sizeInPoints.Y >= 200f;

    internal void Show()
    {
        if (IsVisible)
            return;
        IsVisible = true;
        ScreenLayers.Add(this);
        KitRuntime.AddSurface(this);
        if (impressionReported)
            return;
        impressionReported = true;
        impression?.Invoke();
    }

    internal void Hide()
    {
        if (!IsVisible)
            return;
        IsVisible = false;
        ScreenLayers.Remove(this);
        KitRuntime.RemoveSurface(this);
    }

    /// <summary>Clicks the ad as the player would.</summary>
    public void Click()
    {
        if (IsVisible)
            clicked?.Invoke();
    }

    void IKitSurface.Tick()
    {
    }

    /// <summary>True while the banner is on the screen for the player: shown, and not under a full-screen ad or form.</summary>
    public bool IsOnScreen => IsVisible && !KitRuntime.IsFullScreenSurfaceShowing;

    bool IInputLayer.TakesPointerAt(Vector2 point) => IsOnScreen && Bounds(KitPainter.InputArea.Size).Contains(point);

    void IKitSurface.LoseInput() => press.Cancel();

    void IKitSurface.HandleInput()
    {
        if (IsOnScreen && press.Clicked([Bounds(KitPainter.InputArea.Size)]) == 0)
            Click();
    }

    /// <inheritdoc/>
    public void Draw(IScreenCanvas canvas)
    {
        if (!IsOnScreen)
            return;
        var bounds = Bounds(canvas.Size);
        var s = KitPainter.Scale(canvas.Size);
        if (IsRectangle)
            DrawRectangle(canvas, bounds, s);
        else
            DrawStrip(canvas, bounds, s);
    }

    void DrawLabels(IScreenCanvas canvas, Vector2 position, float s)
    {
        var x = position.X;
        x += KitPainter.Badge(canvas, new Vector2(x, position.Y), "Advertisement", 11f * s, new Color(0, 0, 0, 150), Color.White) + 4f * s;
        if (Creative.IsTest)
            KitPainter.Badge(canvas, new Vector2(x, position.Y), "Test ad", 11f * s, Color.Yellow, Color.Black);
    }

    // The strip: the advertiser's icon on the left, the labels above the headline, the call to action on the right.
    void DrawStrip(IScreenCanvas canvas, Rect bounds, float s)
    {
        canvas.FillGradient(bounds, Creative.Top, Creative.Bottom);
        canvas.DrawRectOutline(bounds, 1f * s, Color.White.WithAlpha(0.35f));
        var height = bounds.Height;
        var inset = 6f * s;
        var icon = new Rect(bounds.X + inset, bounds.Y + inset, height - 2f * inset, height - 2f * inset);
        KitPainter.Icon(canvas, icon, Creative.Advertiser, Creative.Accent, Color.White);
        var action = new Rect(bounds.Right - 92f * s, bounds.Y + height * 0.22f, 84f * s, height * 0.56f);
        KitPainter.Button(canvas, action, Creative.CallToAction, Creative.Accent, Color.White, MathF.Min(13f * s, action.Height * 0.5f));

        var x = icon.Right + 8f * s;
        DrawLabels(canvas, new Vector2(x, bounds.Y + height * 0.1f), s);
        var headlineY = bounds.Y + height * 0.5f;
        var headlineSize = MathF.Min(16f * s, height * 0.32f);
        var right = action.X - 8f * s;
        if (Creative.IsTest)
        {
            var labelSize = 10f * s;
            var labelWidth = canvas.MeasureText(sizeLabel, labelSize).X;
            right -= labelWidth;
            canvas.DrawText(sizeLabel, new Vector2(right, headlineY + (headlineSize - labelSize) / 2f), labelSize, Color.White.WithAlpha(0.6f));
            right -= 6f * s;
        }
        headlineSize = KitPainter.FitSize(canvas, Creative.Headline, headlineSize, right - x, Fonts.Bold);
        canvas.DrawText(Creative.Headline, new Vector2(x, headlineY), headlineSize, Color.White, Fonts.Bold);
    }

    // The rectangle: a picture with the advertiser's icon and name over the top half, the headline, the text and the call to action below.
    void DrawRectangle(IScreenCanvas canvas, Rect bounds, float s)
    {
        canvas.FillRect(bounds, new Color(250, 250, 252));
        var picture = bounds with { Height = bounds.Height * 0.5f };
        canvas.FillGradient(picture, Creative.Top, Creative.Bottom);
        var iconSize = picture.Height * 0.44f;
        var icon = new Rect(picture.Center.X - iconSize / 2f, picture.Y + picture.Height * 0.2f, iconSize, iconSize);
        KitPainter.Icon(canvas, icon, Creative.Advertiser, Creative.Accent, Color.White);
        KitPainter.CenteredText(canvas, new Rect(picture.X, icon.Bottom + 4f * s, picture.Width, 22f * s), Creative.Advertiser, 15f * s, Color.White.WithAlpha(0.9f));
        DrawLabels(canvas, new Vector2(bounds.X + 6f * s, bounds.Y + 6f * s), s);

        var headlineSize = KitPainter.FitSize(canvas, Creative.Headline, 19f * s, bounds.Width - 24f * s, Fonts.Bold);
        canvas.DrawText(Creative.Headline, new Vector2(bounds.X + 12f * s, picture.Bottom + 9f * s), headlineSize, new Color(30, 30, 36), Fonts.Bold);
        var y = picture.Bottom + 36f * s;
        foreach (var line in body.Lines(canvas, 13f * s, bounds.Width - 24f * s))
        {
            if (y > bounds.Bottom - 56f * s)
                break;
            canvas.DrawText(line, new Vector2(bounds.X + 12f * s, y), 13f * s, new Color(70, 70, 80));
            y += 17f * s;
        }
        var action = new Rect(bounds.X + 12f * s, bounds.Bottom - 44f * s, bounds.Width - 24f * s, 34f * s);
        KitPainter.Button(canvas, action, Creative.CallToAction, Creative.Accent, Color.White, 15f * s);
        canvas.DrawRectOutline(bounds, 1f * s, new Color(0, 0, 0, 60));
    }
}
