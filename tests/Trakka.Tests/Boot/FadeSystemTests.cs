/*
 * Drives the fade system through whole scene changes and checks when the screen is covered, when
 * the active scene switches and when the cover lifts. Each test starts in scene "A", gets the fade
 * system from Fade(), asks for a change and then steps frames with SecondsUntil, which measures
 * unscaled time. UseSettings, where a test calls it, has to come before Fade(), because the
 * overlay is chosen as the fade system is made. The remaining tests cover duplicates, a missing
 * overlay, background loads and pointer blocking.
 */
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Records;

namespace Trakka.Tests.Boot;

public sealed class FadeSystemTests : BootTest
{
    public FadeSystemTests()
    {
        // The base constructor has already reset the static world, so the scenes are registered on
        // a clean start and "A" is active before a fade system exists.
        EmptyScenes("A", "B");
        SceneManager.LoadSceneNow("A");
    }

    /// <summary>The fade system the game manager's start-up made.</summary>
    static FadeSystem Fade()
    {
        // Reading the instance is what runs the start-up and makes the fade system, so the value
        // itself is thrown away.
        _ = GameManager.Instance;
        return FadeSystem.Instance!;
    }

    /// <summary>
    /// The time scales 0.01 and 0 show that the fade runs on unscaled time: on scaled time the
    /// waits below would run out at 10 seconds.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.01f)]
    [InlineData(0f)]
    public void A_scene_change_fades_out_switches_while_covered_and_fades_back_in_at_any_time_scale(float timeScale)
    {
        var fade = Fade();
        Time.TimeScale = timeScale;
        // Starts at -1, a coverage no fade reaches, so the check for 1 also fails if the handler
        // never ran.
        var switchedAtCoverage = -1f;
        SceneManager.SceneLoaded += scene => switchedAtCoverage = fade.fadeAnim!.Coverage;

        fade.LoadScene("B");
        var covered = SecondsUntil(() => SceneManager.ActiveScene.Name == "B", 10f);
        // One more frame after the switch shows that the cover holds into the new scene and does
        // not lift in the same frame.
        Host.Step();
        var coverageAfterSwitch = fade.fadeAnim!.Coverage;
        var uncovered = SecondsUntil(() => fade.fadeAnim.State == FadeStates.Clear, 10f);

        Assert.Equal(1f, switchedAtCoverage);
        Assert.Equal(1f, coverageAfterSwitch);
        // One fade lasts its length divided by the kit's fade speed (1 s at 1.5).
        var fadeSeconds = 1f / LoomSettings.GetFadeSpeed();
        // At speed 1.5 a fade takes about 0.67 s, so each half must last between about 0.62 and
        // 0.77 s. The extra room above allows for whole frames.
        Assert.InRange(covered, fadeSeconds - 0.05f, fadeSeconds + 0.1f);
        Assert.InRange(uncovered, fadeSeconds - 0.05f, fadeSeconds + 0.1f);
        Assert.False(fade.fadeAnim.OverlayCanvas!.Enabled);
        Assert.Empty(fade.OnSceneLoaded);
    }

    [Fact]
    public void A_second_fade_system_removes_itself_and_the_first_keeps_its_overlay()
    {
        var first = Fade();
        SceneManager.LoadSceneNow("B");

        var copy = new GameObject(FadeSystem.ObjectName).AddComponent<FadeSystem>();
        // The copy is gone once a frame has run, and its own overlay must not be left behind,
        // which the animator count below checks.
        Host.Step();

        Assert.True(copy.IsDestroyed);
        Assert.Same(first, FadeSystem.Instance);
        Assert.Same(first, Assert.Single(Objects.FindAll<FadeSystem>()));
        Assert.True(first.fadeAnim.IsAlive());
        Assert.Single(Objects.FindAll<FadeAnimator>());
    }

    [Fact]
    public void A_change_asked_for_without_a_name_during_a_fade_loads_the_earlier_name_once()
    {
        var fade = Fade();
        var loads = new List<string>();
        SceneManager.SceneLoaded += scene => loads.Add(scene.Name);

        fade.LoadScene("B");
        Host.Step();
        // Arrives while the fade to "B" is running. The null name must neither replace "B" nor
        // start a second load.
        fade.LoadScene(null);
        SecondsUntil(() => fade.fadeAnim!.State == FadeStates.Clear && loads.Count > 0, 10f);
        // Keeps running after the screen is clear, so that a late second load would still be
        // recorded in the list.
        Host.RunSeconds(2f);

        Assert.Equal(["B"], loads);
        Assert.Equal(FadeStates.Clear, fade.fadeAnim!.State);
        Assert.Empty(fade.OnSceneLoaded);
        Assert.Null(fade.SceneName);
    }

    [Fact]
    public void A_portrait_game_uses_the_portrait_overlay_at_the_kit_fade_speed()
    {
        UseSettings([Networks.ADMOB], loom: s => s.ProjectOrientation = Orientation.Portrait);

        var fade = Fade();

        var canvas = fade.fadeAnim!.OverlayCanvas!;
        Assert.StartsWith("Fader (Portrait)", fade.fadeAnim.Name, StringComparison.Ordinal);
        Assert.Equal(new System.Numerics.Vector2(720f, 1280f), canvas.ReferenceResolution);
        Assert.Equal(LoomSettings.GetFadeSpeed(), fade.fadeAnim.GetFloat(FadeAnimator.SpeedParameter));
    }

    [Fact]
    public void Without_an_overlay_the_scene_changes_at_once_instead_of_never()
    {
        // Orientation 7 leaves the fade system without an overlay, so no animation can trigger the
        // switch and LoadScene has to do it directly.
        UseSettings([Networks.ADMOB], loom: s => s.ProjectOrientation = (Orientation)7);
        var fade = Fade();

        fade.LoadScene("B");
        Host.Step();

        Assert.Null(fade.fadeAnim);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_background_load_switches_under_the_cover_and_the_screen_stays_covered_until_it_is_built()
    {
        using var release = new ManualResetEventSlim();
        SceneManager.Register<int>("Slow", _ =>
        {
            // Holds the background preparation until the test releases it. The 20-second limit
            // keeps a failed test from blocking the worker thread for good.
            release.Wait(TimeSpan.FromSeconds(20));
            return 0;
        }, _ => new GameObject("Slow Root"));
        var fade = Fade();
        var load = SceneManager.LoadSceneAsync("Slow");
        // The test never allows activation itself, so the switch to "Slow" further down shows that
        // the fade system does it.
        load.AllowSceneActivation = false;

        fade.LoadSceneAsync(load);
        SecondsUntil(() => fade.fadeAnim!.State == FadeStates.Covered, 10f);
        // A full second with the load still blocked: the cover must stay and "A" must remain
        // active, however long the build takes.
        Host.RunSeconds(1f);
        Assert.Equal(FadeStates.Covered, fade.fadeAnim!.State);
        Assert.Equal("A", SceneManager.ActiveScene.Name);

        release.Set();
        SecondsUntil(() => SceneManager.ActiveScene.Name == "Slow", 10f);
        Assert.Equal(1f, fade.fadeAnim.Coverage);
        SecondsUntil(() => fade.fadeAnim.State == FadeStates.Clear, 10f);
        Assert.Null(fade.op);
    }

    [Fact]
    public void The_overlay_blocks_the_pointer_only_while_it_shows()
    {
        var fade = Fade();
        var canvas = fade.fadeAnim!.OverlayCanvas!;
        Assert.False(canvas.Enabled);

        fade.LoadScene("B");
        Host.Step();
        Host.Step();

        Assert.True(canvas is { Enabled: true, BlocksInputBelow: true });
    }
}
