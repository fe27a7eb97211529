using System.Globalization;
using System.Numerics;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.Video;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using Trakka.Platform.UI;
using Trakka.Records;

namespace Trakka.Game.Ads;

/// <summary>
/// The spotlight panel: the promoted game's video (or, without a video decoder, its title card for
/// the video's length), its title and a button that opens its store page. It draws itself over the
/// game's screens while its object is active, and the pointer over it is its own; its layout is in
/// the 1280 × 720 reference space and comes from the panel template of the game's orientation. The
/// screen it is shown on keeps its controls out of <see cref="Panel"/>.
/// </summary>
public sealed class Medley_SpotlightAd : Component, IScreenLayer, IInputLayer
{
    /// <summary>Drawing order: over the game's screens, under their panels and the kits' own surfaces.</summary>
    public const int LayerOrder = 100;

    // UI References
    public string GameTitle = "";
    public PanelButton PlayButton = new() { Label = "Play now", Bounds = new Rect(912f, 578f, 300f, 38f) };
    public GameObject? GlareObject;
    public VideoPlayer? videoPlayer;
    public Medley_TamberAds? _TamberAds;
    public CampaignData? _CampaignData;

    // Layout, in reference space, kept at its distance to the bottom right corner (as the menu's
    // right-hand column keeps its distance to the window's right edge).
    public Rect Panel = new(900f, 352f, 324f, 274f);
    public Rect VideoArea = new(912f, 364f, 300f, 169f);

    /// <summary>The point of the reference space the panel and its button keep their distance to.</summary>
    public Vector2 Anchor = ReferenceSpace.BottomRight;

    /// <summary>The panel's place in a window of <paramref name="window"/> pixels.</summary>
    public Rect PanelBounds(Vector2 window) => ReferenceSpace.ToWindow(Panel, window, Anchor);

    /// <summary>The player's render target: the latest decoded frame, or null.</summary>
    public Texture? videoTexture => videoPlayer?.Texture;

    /// <inheritdoc/>
    public int Order => LayerOrder;

    Medley? Core => Medley.Instance;

    /// <inheritdoc/>
    protected override void Awake()
    {
        videoPlayer = GetComponent<VideoPlayer>();
        if (videoPlayer != null)
            videoPlayer.LoopPointReached += OnSpotlightVideoComplete;
        PlayButton.Anchor = Anchor;
        PlayButton.RemoveAllListeners();
        PlayButton.AddListener(OpenAdURL);
    }

    bool IInputLayer.IsModal => false;

    bool IInputLayer.TakesPointerAt(Vector2 point) => PanelBounds(Platform.Input.Input.ScreenSize).Contains(point);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        ScreenLayers.Add(this);
        ScreenInput.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        ScreenLayers.Remove(this);
        ScreenInput.Remove(this);
    }

    /// <summary>Shows <paramref name="data"/>: its title, and its video from the beginning.</summary>
    public void Initialize(Medley_TamberAds service, CampaignData data)
    {
        _TamberAds = service;
        _CampaignData = data;
        GameTitle = data.ProjectName ?? "";
        if (videoPlayer != null)
        {
            // Play the campaign's own file when it is on disk: its recorded URL may still be the remote one.
            var local = Medley_TamberAds.VideoPathOf(data);
            videoPlayer.Url = local != null && File.Exists(local) ? local : data.VideoURL;
            videoPlayer.Play();
        }
        Core?.TamberAdDisplayed(GameTitle);
    }

    /// <summary>The panel's button: opens the promoted game's store page (web links only).</summary>
    public void OpenAdURL()
    {
        Links.Open(_CampaignData?.DownloadURL);
        Core?.TamberAdClicked(GameTitle);
    }

    /// <summary>At the end of a video the next campaign takes the panel when it is ready; otherwise the panel stays on the finished video.</summary>
    public void OnSpotlightVideoComplete(VideoPlayer player)
    {
        SharedUtils.Log("Spotlight video complete", MessageSource.TamberAds, MessageTypes.Info);
        var core = Core;
        if (core == null || !core.IsSpotlightAdAvailable())
            return;
        HideSpotlight();
        core.ShowSpotlightAd();
    }

    /// <summary>Stops the video and lets go of its frames.</summary>
    public void HideSpotlight() => videoPlayer?.Stop();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (ScreenInput.OwnsPointer(this))
            PlayButton.HandleInput(Platform.Input.Input.ScreenSize);
        else
            PlayButton.CancelPress();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (videoPlayer != null)
            videoPlayer.LoopPointReached -= OnSpotlightVideoComplete;
        HideSpotlight();
    }

    /// <inheritdoc/>
    public void Draw(IScreenCanvas canvas)
    {
        var window = canvas.Size;
        var s = ReferenceSpace.Scale(window);
        var panel = PanelBounds(window);
        var video = ReferenceSpace.ToWindow(VideoArea, window, Anchor);
        canvas.FillRect(panel, new Color(16, 20, 30, 235), 14f * s);
        canvas.DrawRectOutline(panel, 2f * s, new Color(255, 196, 40), 14f * s);

        if (videoTexture is { } frame)
            canvas.DrawTexture(frame, video, null, Color.White);
        else
            DrawTitleCard(canvas, video, s);

        KitPainter.Badge(canvas, new Vector2(video.X + 6f * s, video.Y + 6f * s), "Advertisement", 11f * s, new Color(0, 0, 0, 170), Color.White);
        var titleSize = KitPainter.FitSize(canvas, GameTitle, 24f * s, video.Width, Fonts.Bold);
        canvas.DrawText(GameTitle, new Vector2(video.X, video.Bottom + 9f * s + (24f * s - titleSize) / 2f), titleSize, Color.White, Fonts.Bold);
        PlayButton.Draw(canvas, new Color(255, 176, 32), new Color(20, 20, 24), 22f);
    }

    void DrawTitleCard(IScreenCanvas canvas, Rect video, float s)
    {
        canvas.FillGradient(video, new Color(44, 62, 120), new Color(14, 18, 40));
        KitPainter.CenteredText(canvas, video with { Height = video.Height * 0.8f }, GameTitle, 30f * s, Color.White);
        var player = videoPlayer;
        if (player == null || !player.IsPlaying || player.Length <= 0f)
            return;
        var fraction = Math.Clamp(player.PlaybackTime / player.Length, 0f, 1f);
        var bar = new Rect(video.X + 12f * s, video.Bottom - 18f * s, video.Width - 24f * s, 5f * s);
        canvas.FillRect(bar, Color.White.WithAlpha(0.25f));
        canvas.FillRect(bar with { Width = bar.Width * fraction }, new Color(255, 196, 40));
        var remaining = ((int)MathF.Ceiling(player.Length - player.PlaybackTime)).ToString(CultureInfo.InvariantCulture);
        canvas.DrawText(remaining + " s", new Vector2(bar.Right - 34f * s, bar.Y - 20f * s), 13f * s, Color.White.WithAlpha(0.8f));
    }
}
