using System.Numerics;
using Trakka.Content.Audio;
using Trakka.Content.Boot;
using Trakka.Content.Branding;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using Trakka.Platform.UI;
using GameScenes = Trakka.Game.Core.Scenes;

namespace Trakka.Content.Scenes;

/// <summary>
/// "SplashScreen", the first scene: the publisher's logo, fading in over a dark backdrop lit in
/// the brand's colour. It places the run's long-lived objects (audio controller, settings panel,
/// initializer) and starts making the music in the background.
/// </summary>
public static class SplashScreenScene
{
    public const string Name = nameof(GameScenes.SplashScreen);

    /// <summary>Seconds the splash waits before it moves on by itself.</summary>
    public const float WaitTime = 3f;

    /// <summary>Size of the logo on screen (reference units, the logo texture's proportions).</summary>
    static readonly Vector2 logoSize = new(BrandLogos.Width * 0.6f, BrandLogos.Height * 0.6f);

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build()
    {
        GameSounds.PrepareMusic();
        RunObjects.Ensure();

        var brand = LoomSettings.GetBrand();
        var (accent, _) = BrandLogos.ColoursOf(brand);

        var canvas = UIBuilder.Canvas("Splash Canvas");
        canvas.KeyboardNavigation = false;
        var root = canvas.Transform;
        var backdrop = UIBuilder.Panel(root, "Backdrop", Color.FromHex("#111722"), 0f);
        backdrop.GradientBottom = Color.FromHex("#05070B");
        backdrop.RaycastTarget = false;

        var content = UIBuilder.Node(root, "Content");
        var group = content.GameObject.AddComponent<ControlGroup>();
        group.Opacity = 0f;
        group.ReceivesTouches = false;

        // The emblem sits in the upper part of the logo: the glow centres on it.
        var emblemY = -logoSize.Y / 2f + logoSize.Y * (200f / BrandLogos.Height);
        var glow = UIBuilder.Picture(content.Transform, Resources.Load<Texture>(BootArt.GlowPath), "Glow").At(AnchorPreset.Center, new Vector2(0f, emblemY - 10f), new Vector2(760f, 760f));
        glow.Color = accent.WithAlpha(0.16f);
        glow.PreserveAspect = false;

        var logo = UIBuilder.Picture(content.Transform, null, "Brand Logo").At(AnchorPreset.Center, new Vector2(0f, -6f), logoSize);

        var version = UIBuilder.Label(root, "v" + Application.Version, UITheme.CaptionSize, TextAlignment.Right, "Version").At(AnchorPreset.BottomRight, new Vector2(-28f, -20f), new Vector2(200f, 24f));
        version.Color = UITheme.TextMuted.WithAlpha(0.55f);

        // The logo comes up once the first frames (texture upload, the window settling) are behind it.
        Tween.Fade(group, 1f, 0.9f).SetDelay(0.25f).SetEase(Ease.OutQuad);
        Tween.Scale(content, 1f, 1.4f).From(new Vector2(0.965f)).SetDelay(0.25f).SetEase(Ease.OutCubic);

        var splash = new GameObject("SplashScreen").AddComponent<Loom_SplashScreen>();
        splash.WaitTime = WaitTime;
        splash.BrandLogo = logo;
        splash.NextScene = GameScenes.MainMenu;
    }
}
