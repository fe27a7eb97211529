/*
 * Follows the splash screen from its first frame to the load of the main menu. Splash() writes the
 * kit settings, then adds an initializer and the splash, whose fields are filled in before the
 * first Host.Step runs it. The tests check when it leaves, what a late ad report does, how it
 * fills the players list and starter gems, and its logo, sound and frame rate. Scene loads after
 * the splash scene are collected in a shared list.
 */
using Trakka.Content.Settings;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using Trakka.Records;

namespace Trakka.Tests.Boot;

public sealed class SplashScreenTests : BootTest
{
    readonly List<string> loads = [];

    public SplashScreenTests()
    {
        EmptyScenes("Splash", nameof(Scenes.MainMenu));
        SceneManager.LoadSceneNow("Splash");
        // Subscribed after "Splash" is loaded, so the list holds only what the splash itself leads
        // to.
        SceneManager.SceneLoaded += scene => loads.Add(scene.Name);
    }

    /// <summary>A splash leaving to the main menu (an empty scene here), with an initializer that asks nothing of the network (no project id).</summary>
    Loom_SplashScreen Splash(int totalPlayers = 3, int starterGems = 0)
    {
        UseSettings([Networks.ADMOB], loom: s =>
        {
            s.ProjectID = -1;
            s.TotalPlayers = totalPlayers;
            s.StarterGems = starterGems;
        });
        new GameObject("Initializer").AddComponent<Loom_Initializer>();
        var splash = new GameObject("SplashScreen").AddComponent<Loom_SplashScreen>();
        splash.NextScene = Scenes.MainMenu;
        splash.WaitTime = 3f;
        return splash;
    }

    /// <summary>
    /// A report at 0.5 s plus the 1.5 s delay gives 2.0 s. The value -1 means no report, so the
    /// full wait of 3 s applies. Time scales 0 and 0.01 must not change either.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.0f, 1f)]
    [InlineData(-1f, 3.0f, 1f)]
    [InlineData(0.5f, 2.0f, 0f)]
    [InlineData(-1f, 3.0f, 0.01f)]
    public void The_splash_leaves_after_its_wait_or_a_second_and_a_half_after_the_start_up_ad(float adReportAt, float leavesAt, float timeScale)
    {
        var splash = Splash();
        Time.TimeScale = timeScale;
        // Runs the splash's first frame before the clock is read, so the measured time starts with
        // its wait.
        Host.Step();
        var start = Time.UnscaledTime;

        if (adReportAt >= 0f)
        {
            Host.RunSeconds(adReportAt);
            Loom_Initializer.Instance!.OnInitComplete.Invoke();
        }
        SecondsUntil(() => splash.StartLoadNextScene, 10f);
        var left = Time.UnscaledTime - start;

        Assert.InRange(left, leavesAt - 0.05f, leavesAt + 0.05f);
        Assert.Equal(Scenes.SplashScreen, GameManager.Instance.SessionStartScene);
        SecondsUntil(() => loads.Contains(nameof(Scenes.MainMenu)), 5f);
    }

    [Fact]
    public void A_start_up_ad_report_after_the_splash_has_gone_changes_nothing()
    {
        Splash();
        SecondsUntil(() => loads.Contains(nameof(Scenes.MainMenu)), 10f);

        Loom_Initializer.Instance!.OnInitComplete.Invoke();
        // Longer than the delay after a report, so a second load would have shown up by now.
        Host.RunSeconds(3f);

        Assert.Equal([nameof(Scenes.MainMenu)], loads);
        // The missing project id logs an error of its own in this set-up, so only other errors
        // count.
        Assert.DoesNotContain(Messages(LogLevel.Error), e => !e.Contains("Project Id", StringComparison.Ordinal));
    }

    /// <summary>
    /// Existing entries keep their state and new ones are added locked, apart from the first. With
    /// 4 saved and a total of 3 the list is not shortened. Only the row with no saved players
    /// counts as a new save and gets the 10 gems.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { true, false, false }, 10)]
    [InlineData(2, 5, new[] { true, false, false, false, false }, 0)]
    [InlineData(4, 3, new[] { true, false, true, false }, 0)]
    public void The_players_list_grows_to_the_kit_total_with_the_first_vehicle_unlocked_and_a_new_save_gets_the_starter_gems(int saved, int total, bool[] expected, int gems)
    {
        GameManager.Instance.InitializeGame();
        for (var i = 0; i < saved; i++)
            SaveData.Instance!.PlayersData.Add(new PlayerData(i % 2 == 0));
        Splash(total, starterGems: 10);

        Host.Step();

        Assert.Equal(expected, SaveData.Instance!.PlayersData.Select(p => p.isUnlocked));
        // Drops the record and loads it again, so the lists and gems checked below are those the
        // splash saved.
        SaveData.Instance = null;
        Loom_SaveSystem.LoadProgress();
        Assert.Equal(expected, SaveData.Instance!.PlayersData.Select(p => p.isUnlocked));
        Assert.Equal(gems, SaveData.Instance.Gems);
    }

    [Fact]
    public void The_splash_shows_the_brand_logo_plays_its_jingle_and_runs_at_the_display_rate()
    {
        // 60000/1001 is about 59.94 Hz, which must give a target of 59: the rate is cut to a whole
        // number and not rounded up to 60.
        Display.CurrentRefreshRate = new RefreshRate(60000, 1001);
        var sfx = AudioControllerTests.Controller();
        var splash = Splash();
        splash.BrandLogo = Trakka.Platform.UI.UIBuilder.Picture(Trakka.Platform.UI.UIBuilder.Canvas().Transform, null, "Logo");

        Host.Step();

        Assert.Same(Resources.Load<Texture>(GameSettings.BrandLogoPath), splash.BrandLogo.Texture);
        // The comparison above would also pass if both textures were null, so this makes sure the
        // logo really loaded.
        Assert.NotNull(splash.BrandLogo.Texture);
        Assert.Equal(59, Application.TargetFrameRate);
        Assert.Same(sfx.SplashScreen, sfx.SFXAudioSource!.Clip);
        Assert.True(sfx.SFXAudioSource.IsPlaying);
        // The base reset does not cover the refresh rate, so it is put back here for later tests.
        Display.CurrentRefreshRate = Display.DefaultRefreshRate;
    }
}
