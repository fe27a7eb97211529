/*
 * Starts tweens on real widgets, moves the host's clock on by fixed stretches and reads the
 * animated properties back. Between them the tests cover end values, completion callbacks, loops,
 * delays, killing, destroyed targets and paused game time.
 */
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Tests.UI;

public sealed class TweenTests : UITest
{
    [Fact]
    public void Tweens_finish_at_their_end_values_and_call_back_once()
    {
        var panel = UIBuilder.Panel(RootTransform, "Panel").At(AnchorPreset.Center, Vector2.Zero, new Vector2(100f, 100f));
        var group = panel.GameObject.AddComponent<ControlGroup>();
        var done = 0;
        // Three tweens of 0.5, 0.25 and 0.3 seconds run side by side on different properties.
        // `OutBack` goes past its target before settling, so the range check below 300 is made
        // early, after 0.1 seconds.
        Tween.Move(panel.RectTransform, new Vector2(300f, -50f), 0.5f).SetEase(Ease.OutBack).OnComplete(() => done++);
        Tween.Fade(group, 0f, 0.25f);
        Tween.Fill(panel, 0.2f, 0.3f).SetEase(Ease.InOutCubic);

        Host.RunSeconds(0.1f);
        Assert.InRange(panel.RectTransform.AnchoredPosition.X, 1f, 299f);
        Host.RunSeconds(1f);

        // Compared exactly, so the tween has to land on its end value and not merely near it.
        Assert.Equal(new Vector2(300f, -50f), panel.RectTransform.AnchoredPosition);
        Assert.Equal(0f, group.Opacity);
        Assert.Equal(0.2f, panel.FillAmount);
        Assert.Equal(1, done);
        Assert.False(Tween.IsTweening(panel.RectTransform));
    }

    [Fact]
    public void Pulse_goes_to_and_fro_without_end_and_a_counted_loop_ends_at_its_start()
    {
        var button = UIBuilder.Button(RootTransform, "Daily reward");
        var pulse = Tween.Pulse(button.RectTransform);
        // One leg of the pulse lasts 0.7 seconds: up to 1.05 in the first, back to 1 in the
        // second.
        Host.RunSeconds(0.7f);
        Assert.Equal(1.05f, button.RectTransform.Scale.X, 3);
        Host.RunSeconds(0.7f);
        Assert.Equal(1f, button.RectTransform.Scale.X, 3);
        Host.RunSeconds(10f);
        Assert.True(pulse.IsPlaying);
        pulse.Kill();
        // Killed without `complete`, a tween stops playing but does not count as complete.
        Assert.False(pulse.IsComplete);

        button.RectTransform.Scale = Vector2.One;
        // Two yoyo loops of 0.1 seconds go from 1 to 2 and back, so the tween is over after 0.2
        // seconds with the scale where it began.
        var twice = Tween.Scale(button.RectTransform, 2f, 0.1f).SetLoops(2, LoopMode.Yoyo);
        Host.RunSeconds(0.5f);
        Assert.True(twice.IsComplete);
        Assert.Equal(Vector2.One, button.RectTransform.Scale);
    }

    [Fact]
    public void Destroying_the_widget_stops_its_tweens_without_the_callback()
    {
        var panel = UIBuilder.Panel(RootTransform, "Panel");
        var done = false;
        var tween = Tween.Fade(panel, 0f, 1f).OnComplete(() => done = true);
        Host.RunSeconds(0.2f);
        Objects.Destroy(panel.GameObject);
        // Runs well past the one-second fade, so a tween that had outlived its panel would have
        // called back by now.
        Host.RunSeconds(2f);

        Assert.False(done);
        Assert.False(tween.IsPlaying);
        Assert.Empty(Messages(Trakka.Platform.Foundation.LogLevel.Error));
    }

    [Fact]
    public void Game_time_tweens_stand_still_while_paused_and_real_time_ones_run()
    {
        var a = UIBuilder.Panel(RootTransform, "A");
        var b = UIBuilder.Panel(RootTransform, "B");
        // At a time scale of zero only `b` can move, since tweens follow real time unless told to
        // use game time.
        Time.TimeScale = 0f;
        Tween.Fade(a, 0f, 0.5f).UseGameTime();
        Tween.Fade(b, 0f, 0.5f);
        Host.RunSeconds(1f);

        // `a` still has the alpha that the theme gives a panel.
        Assert.Equal(UITheme.Panel.Af, a.Alpha, 2);
        Assert.Equal(0f, b.Alpha);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Value_tween_with_a_delay_starts_late_and_kill_with_complete_jumps_to_the_end()
    {
        var panel = UIBuilder.Panel(RootTransform, "Panel");
        var values = new List<float>();
        var tween = Tween.Value(panel, 10f, 20f, 1f, values.Add).SetDelay(0.5f).SetEase(Ease.Linear);
        Host.RunSeconds(0.4f);
        // At 0.4 of the 0.5 seconds of delay, any value reported must be the start value; an empty
        // list passes too.
        Assert.All(values, v => Assert.Equal(10f, v));

        tween.Kill(complete: true);
        // No step comes between, so the kill itself has to pass the end value to the callback.
        Assert.Equal(20f, values[^1]);
        Assert.True(tween.IsComplete);
    }
}
