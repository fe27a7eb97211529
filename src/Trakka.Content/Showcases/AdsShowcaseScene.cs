using System.Numerics;
using Trakka.Content.Settings;
using Trakka.Game.Ads;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits.Consent;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Platform.Kits.Tracking;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;
using Trakka.Records;

namespace Trakka.Content.Showcases;

/// <summary>The ad formats and privacy forms the showcase scene can bring up.</summary>
public enum ShowcaseFormat
{
    Interstitial,
    Rewarded,
    AppOpen,
    BannerTop,
    BannerBottom,
    MediumRectangle,
    Consent,
    Ccpa,
    Spotlight,
    Tracking,
}

/// <summary>
/// "AdsShowcase": one ad format or privacy form of the vendor-kit stand-ins, brought up straight
/// through the kit over a plain backdrop, for looking at the overlays and taking screenshots. The
/// format comes from the environment variable <see cref="FormatVariable"/> (interstitial by default).
/// Ads come from the kit's published test units; the scene sets the kit's latencies to zero, so a
/// run of a few frames already shows the ad.
/// </summary>
public static class AdsShowcaseScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "AdsShowcase";

    /// <summary>Environment variable naming the format: one of <see cref="FormatNames"/>.</summary>
    public const string FormatVariable = "TRAKKA_SHOWCASE";

    /// <summary>The publisher code the consent platform is started with (a valid code of the platform's form).</summary>
    public const string ConsentPublisherCode = "p-TrkShowcase01";

    /// <summary>Where the medium rectangle sits: the game's own default place for it.</summary>
    public const AdPosition RectanglePosition = AdPosition.BottomLeft;

    /// <summary>The campaign the spotlight panel shows; its video is never on disk, so the panel shows its title card.</summary>
    public static CampaignData SampleCampaign => new()
    {
        ProjectId = 9001,
        ProjectName = "Dune Drifters",
        DownloadURL = "https://store.example/apps/dune-drifters",
        VideoURL = "https://cdn.example/campaigns/dune-drifters-trailer.mp4",
    };

    /// <summary>The values of <see cref="FormatVariable"/>, in the order of <see cref="ShowcaseFormat"/>.</summary>
    public static readonly IReadOnlyList<string> FormatNames =
        ["interstitial", "rewarded", "appopen", "banner-top", "banner-bottom", "mrec", "consent", "ccpa", "spotlight", "tracking"];

    /// <summary>The backdrop's colours: violet, with little green, so that a screenshot tells it from any ad's colours.</summary>
    public static readonly Color BackdropTop = new(74, 28, 104);

    /// <summary>The bottom of the backdrop's gradient.</summary>
    public static readonly Color BackdropBottom = new(26, 10, 40);

    /// <summary>The backdrop's stripes.</summary>
    public static readonly Color Stripe = new(104, 40, 140);

    /// <summary>Registers the scene.</summary>
    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>The format named by <paramref name="value"/>; an empty or unknown value gives the interstitial (an unknown one with a warning).</summary>
    public static ShowcaseFormat ParseFormat(string? value)
    {
        var name = value?.Trim().ToLowerInvariant() ?? "";
        if (name.Length == 0)
            return ShowcaseFormat.Interstitial;
        for (var i = 0; i < FormatNames.Count; i++)
        {
            if (FormatNames[i] == name)
                return (ShowcaseFormat)i;
        }
        Log.Warning($"{FormatVariable}='{value}' names no format ({string.Join(", ", FormatNames)}); showing the interstitial.");
        return ShowcaseFormat.Interstitial;
    }

    static void Build()
    {
        RenderSettings.Reset();
        var format = ParseFormat(Environment.GetEnvironmentVariable(FormatVariable));
        var root = new GameObject("Ads Showcase");
        root.AddComponent<ShowcaseBackdrop>().Caption = "Ad formats: " + FormatNames[(int)format];
        root.AddComponent<ShowcasePresenter>().Format = format;
    }

    /// <summary>Brings the format up through its kit once the scene has started; a banner goes with the scene.</summary>
    sealed class ShowcasePresenter : Component
    {
        public ShowcaseFormat Format;

        BannerView? banner;

        protected override void Start()
        {
            Log.Info($"Ads showcase: {FormatNames[(int)Format]}");
            switch (Format)
            {
                case ShowcaseFormat.Consent or ShowcaseFormat.Ccpa:
                    ShowConsentForm(Format == ShowcaseFormat.Ccpa ? ConsentRegion.UsCalifornia : ConsentRegion.Eea);
                    break;
                case ShowcaseFormat.Tracking:
                    AskForTracking();
                    break;
                case ShowcaseFormat.Spotlight:
                    ShowSpotlight();
                    break;
                default:
                    MobileAds.Behaviour.InitializationLatency = 0f;
                    MobileAds.Behaviour.LoadLatency = 0f;
                    MobileAds.Initialize(_ => ShowAd());
                    break;
            }
        }

        void ShowAd()
        {
            if (IsDestroyed)
                return;
            switch (Format)
            {
                case ShowcaseFormat.Interstitial:
                    InterstitialAd.Load(Medley_AdMob.TestInterstitialId_Google, new AdRequest(), (ad, error) =>
                    {
                        if (Loaded(ad, error))
                            ad!.Show();
                    });
                    break;
                case ShowcaseFormat.Rewarded:
                    RewardedAd.Load(Medley_AdMob.TestRewardedId_Google, new AdRequest(), (ad, error) =>
                    {
                        if (Loaded(ad, error))
                            ad!.Show(reward => Log.Info($"Ads showcase: reward earned ({reward.Amount} {reward.Type})."));
                    });
                    break;
                case ShowcaseFormat.AppOpen:
                    AppOpenAd.Load(Medley_AdMob.TestAppOpenId_Google, new AdRequest(), (ad, error) =>
                    {
                        if (Loaded(ad, error))
                            ad!.Show();
                    });
                    break;
                case ShowcaseFormat.BannerTop:
                    LoadBanner(AdSize.Banner, AdPosition.Top);
                    break;
                case ShowcaseFormat.BannerBottom:
                    LoadBanner(AdSize.Banner, AdPosition.Bottom);
                    break;
                case ShowcaseFormat.MediumRectangle:
                    LoadBanner(AdSize.MediumRectangle, RectanglePosition);
                    break;
            }
        }

        bool Loaded(FullScreenAd? ad, LoadAdError? error)
        {
            if (ad == null)
            {
                Log.Error($"Ads showcase: the {FormatNames[(int)Format]} ad did not load: {error}");
                return false;
            }
            if (IsDestroyed)
                return false;
            ad.OnAdFullScreenContentFailed += e => Log.Error($"Ads showcase: the {FormatNames[(int)Format]} ad could not be shown: {e}");
            return true;
        }

        void LoadBanner(AdSize size, AdPosition position)
        {
            banner = new BannerView(Medley_AdMob.TestBannerId_Google, size, position);
            banner.OnBannerAdLoadFailed += e => Log.Error($"Ads showcase: the banner did not load: {e}");
            banner.LoadAd(new AdRequest());
        }

        void ShowConsentForm(ConsentRegion region)
        {
            var settings = ConsentPlatform.Settings;
            settings.Region = region;
            settings.LoadLatency = 0f;
            if (ConsentPlatform.IsLoaded)
            {
                ConsentPlatform.ForceDisplayUI();
                return;
            }
            ConsentPlatform.CmpDidLoad += OnConsentLoaded;
            ConsentPlatform.CmpDidError += OnConsentError;
            ConsentPlatform.Startup(ConsentPublisherCode, showAdvertisingIdPrompt: false);
        }

        void OnConsentLoaded(PingResult ping)
        {
            // The platform asks by itself only in the EEA and only until the player has answered; the showcase always shows the form.
            if (ConsentPlatform.CurrentForm == null)
                ConsentPlatform.ForceDisplayUI();
        }

        static void OnConsentError(string error) => Log.Error($"Ads showcase: the consent platform did not load: {error}");

        static void AskForTracking()
        {
            // The system asks only once; the answer is kept with the player's other preferences, which the showcase leaves alone.
            var status = TrackingAuthorization.Status;
            if (status != TrackingAuthorizationStatus.NotDetermined)
                Log.Warning($"Ads showcase: tracking was answered before ({status}), so there is no prompt; start with a new --data-dir to see it.");
            TrackingAuthorization.RequestAuthorization(answer => Log.Info($"Ads showcase: tracking {answer}."));
        }

        void ShowSpotlight()
        {
            var service = GameObject.AddComponent<Medley_TamberAds>();
            var panel = Objects.Instantiate(PanelTemplates.Spotlight(SharedUtils.GameOrientation), Transform).GetComponent<Medley_SpotlightAd>();
            panel?.Initialize(service, SampleCampaign);
        }

        // A full-screen ad or a form still open when the scene ends stays until the player closes or answers it, as in the game.
        protected override void OnDestroy()
        {
            ConsentPlatform.CmpDidLoad -= OnConsentLoaded;
            ConsentPlatform.CmpDidError -= OnConsentError;
            banner?.Destroy();
        }
    }

    /// <summary>The backdrop: a dark violet gradient with racing stripes and the game's title, drawn under everything.</summary>
    sealed class ShowcaseBackdrop : Component, IScreenLayer
    {
        public string Caption = "";

        public int Order => -100;

        protected override void OnEnable() => ScreenLayers.Add(this);

        protected override void OnDisable() => ScreenLayers.Remove(this);

        public void Draw(IScreenCanvas canvas)
        {
            var size = canvas.Size;
            var s = MathF.Min(size.X / 1280f, size.Y / 720f);
            canvas.FillGradient(new Rect(0f, 0f, size.X, size.Y), BackdropTop, BackdropBottom);
            // Two diagonal stripes across the lower right, in the backdrop's own hue.
            for (var i = 0; i < 2; i++)
            {
                var x = size.X * 0.55f + i * 70f * s;
                ReadOnlySpan<Vector2> stripe =
                [
                    new(x, size.Y), new(x + 260f * s, 0f), new(x + 300f * s, 0f), new(x + 40f * s, size.Y),
                ];
                canvas.FillPolygon(stripe, Stripe);
            }
            var title = new Vector2(64f * s, 110f * s);
            canvas.DrawText("TRAKKA RACING", title, 72f * s, Color.White, Fonts.Bold);
            canvas.FillRect(new Rect(title.X + 4f * s, title.Y + 90f * s, 120f * s, 6f * s), new Color(255, 176, 32), 3f * s);
            canvas.DrawText(Caption, new Vector2(title.X + 2f * s, title.Y + 116f * s), 26f * s, new Color(214, 200, 236));
        }
    }
}
