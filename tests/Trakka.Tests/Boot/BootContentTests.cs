using Trakka.Content;
using Trakka.Content.Audio;
using Trakka.Content.Branding;
using Trakka.Content.Showcases;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using Trakka.Records;
using Trakka.Tests.Ads;

namespace Trakka.Tests.Boot;

/// <summary>The shipped start-up content: the real scenes run headless from launch, and what they load exists.</summary>
public sealed class BootContentTests : BootTest
{
    public BootContentTests()
    {
        GameContent.RegisterScenes();
        // The race scene's circuits are made once per run, on the loading thread, in real time;
        // headless frames run far faster than that: make them before the simulated clock starts.
        Trakka.Content.Scenes.RaceScene.Geometries.MakeAll();
    }

    [Fact]
    public void From_launch_the_splash_leads_into_the_next_scene_through_the_fade_and_the_run_objects_survive()
    {
        // The server switches ads off: the start-up ad is refused at once and the splash leaves 1.5 s later.
        var record = File.ReadAllText(Path.Combine(Trakka.Tests.Server.ServerHarness.SampleFolder, "projects", "4102.json"));
        Http.On(SharedConstants.GET_PROJECT, FakeAnswer.Ok(record.Replace("\"IsShowAdsEnabled\": true", "\"IsShowAdsEnabled\": false", StringComparison.Ordinal)));
        var loads = new List<string>();
        SceneManager.SceneLoaded += scene => loads.Add(scene.Name);

        SceneManager.LoadSceneNow(nameof(Scenes.SplashScreen));
        Host.Step();
        var splash = Objects.FindFirst<Loom_SplashScreen>()!;
        Assert.Same(Resources.Load<Texture>(BrandLogos.PathOf(Brands.Alvio)), splash.BrandLogo!.Texture);
        var left = SecondsUntil(() => splash.StartLoadNextScene, 10f);
        var expected = nameof(Scenes.MainMenu);
        SecondsUntil(() => SceneManager.ActiveScene.Name == expected && FadeSystem.Instance!.fadeAnim!.State == FadeStates.Clear, 60f);

        Assert.InRange(left, 1.4f, 2.6f);
        Assert.Equal(nameof(Scenes.SplashScreen), loads[0]);
        Assert.Equal(expected, loads[^1]);
        Assert.NotNull(Loom_SFXController.Instance);
        Assert.NotNull(Loom_GameSettings.Instance);
        Assert.NotNull(Loom_Initializer.Instance);
        Assert.Single(Objects.FindAll<FadeSystem>());
        // The splash makes the kit's count of vehicle entries; the garage after it may add its own.
        Assert.True(SaveData.Instance!.PlayersData.Count >= LoomSettings.GetTotalPlayers());
        // (The campaigns' videos are not served here; only the start-up's own lines count.)
        Assert.DoesNotContain(Messages(LogLevel.Error), e => e.StartsWith("Loom:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_registers_its_own_scenes_and_the_showcases_only_when_asked_for()
    {
        Assert.True(SceneManager.IsRegistered(nameof(Scenes.SplashScreen)));
        Assert.All(Showcases.Names, name => Assert.False(SceneManager.IsRegistered(name), name));

        Showcases.Register();

        Assert.All(Showcases.Names, name => Assert.True(SceneManager.IsRegistered(name), name));
    }

    [Fact]
    public void Every_brand_has_its_logo_in_its_colours_and_both_faders_have_their_animation()
    {
        foreach (var brand in Enum.GetValues<Brands>())
        {
            var logo = Resources.Load<Texture>(BrandLogos.PathOf(brand));
            Assert.NotNull(logo);
            var (accent, _) = BrandLogos.ColoursOf(brand);
            var pixels = logo.Pixels!;
            var opaque = 0;
            var accented = 0;
            for (var i = 0; i < pixels.Length; i += 4)
            {
                if (pixels[i + 3] < 250)
                    continue;
                opaque++;
                if (Math.Abs(pixels[i] - accent.R) + Math.Abs(pixels[i + 1] - accent.G) + Math.Abs(pixels[i + 2] - accent.B) < 90)
                    accented++;
            }
            Assert.True(opaque > 20000, $"{brand}: only {opaque} opaque pixels");
            Assert.True(accented > 2000, $"{brand}: only {accented} pixels in its colour");
        }
        foreach (var path in new[] { FadeSystem.LandscapeFaderPath, FadeSystem.PortraitFaderPath })
        {
            var fader = Resources.Load<GameObject>(path);
            Assert.NotNull(fader?.GetComponent<FadeAnimator>()?.Overlay);
            Assert.NotNull(fader.GetComponent<FadeEvents>());
        }
    }

    [Fact]
    public async Task The_music_loops_are_stereo_and_seamless_and_every_sound_exists()
    {
        await GameSounds.PrepareMusic().WaitAsync(TimeSpan.FromSeconds(60));
        foreach (var path in new[] { GameSounds.MenusMusic, GameSounds.GamePlayMusic })
        {
            var clip = Resources.Load<AudioClip>(path)!;
            Assert.Equal(2, clip.Channels);
            Assert.InRange(clip.Length, 10f, 40f);
            var samples = clip.Samples;
            // The end leads into the start: no jump bigger than the loop's ordinary steps.
            var seam = MathF.Abs(samples[0] - samples[^2]);
            var largestStep = 0f;
            for (var i = 2; i < samples.Length; i += 2)
                largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 2]));
            Assert.True(seam < largestStep * 0.5f, $"{path}: the seam jumps by {seam:0.000}");
        }
        foreach (var path in new[] { GameSounds.Splash, GameSounds.ButtonPress, GameSounds.CountDown, GameSounds.LevelComplete, GameSounds.LevelFailed, GameSounds.VirtualItemPurchase })
            Assert.True(Resources.Load<AudioClip>(path) is { Length: > 0.03f and < 5f }, path);
    }
}
