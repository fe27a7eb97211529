/*
 * Checks the routines and timers that run on a component: what each yield waits for, how nesting
 * works, and what ends them. StartRoutine runs the body at once up to its first yield, and later
 * frames resume it, so the expected counts include that first run. Tests log from inside the
 * routine bodies and compare with frame numbers or game time. Host0 is an empty component that
 * only serves as an owner.
 */
using System.Collections;
using Trakka.Platform.Core;

namespace Trakka.Tests.Platform;

public sealed class RoutineTests : EngineTest
{
    sealed class Host0 : Component
    {
    }

    /// <summary>
    /// Waits on a single instruction and then calls done, so the callback marks the frame in which
    /// the wait ended.
    /// </summary>
    static IEnumerator Wait(object instruction, Action done)
    {
        yield return instruction;
        done();
    }

    [Theory]
    // timeScale, wait, frames at 1/60 s after which the game-time and real-time waits of 1 s have ended
    [InlineData(1f, 60, 60)]
    [InlineData(0.01f, -1, 60)]
    [InlineData(0f, -1, 60)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(float timeScale, int gameFrames, int realFrames)
    {
        var owner = new GameObject("owner").AddComponent<Host0>();
        Time.TimeScale = timeScale;
        // Null means the wait has not ended. A gameFrames of -1 stands for null, as at scale 0.01
        // the 120 frames bring only about 0.02 s of game time.
        int? gameDone = null, realDone = null;
        // Declared before the routines so that both callbacks share the loop's variable and read
        // its value at the moment they run.
        var frame = 0;
        owner.StartRoutine(Wait(new WaitForSeconds(1f), () => gameDone = frame));
        owner.StartRoutine(Wait(new WaitForRealSeconds(1f), () => realDone = frame));
        for (frame = 1; frame <= 120; frame++)
            Host.Step();
        Assert.Equal(realFrames, realDone);
        Assert.Equal(gameFrames < 0 ? null : gameFrames, gameDone);
    }

    [Fact]
    public void Yield_null_resumes_next_frame_and_fixed_step_waits_resume_after_a_step()
    {
        var owner = new GameObject("owner").AddComponent<Host0>();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add($"start {Time.FrameCount}");
            yield return null;
            log.Add($"frame {Time.FrameCount}");
            yield return WaitForFixedStep.Instance;
            log.Add($"fixed {Time.FrameCount} {Time.InFixedTimeStep}");
            yield return new WaitUntil(() => Time.FrameCount >= 6);
            log.Add($"until {Time.FrameCount}");
        }
        Host.FrameTime = 0.02f;
        // One frame runs first, so the routine starts with the frame count at 1.
        Host.Step();
        owner.StartRoutine(Body());
        Host.Run(6);
        // The fixed-step wait resumes inside the step itself, which is why InFixedTimeStep is
        // still true there.
        Assert.Equal(["start 1", "frame 2", "fixed 3 True", "until 6"], log);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent()
    {
        var owner = new GameObject("owner").AddComponent<Host0>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return null;
            log.Add("inner 2");
        }
        IEnumerator Outer()
        {
            log.Add("outer 1");
            yield return Inner();
            log.Add("outer 2");
        }
        owner.StartRoutine(Outer());
        Assert.Equal(["outer 1", "inner 1"], log);
        Host.Step();
        // The parent resumes in the same frame in which the inner routine ends, so nesting costs
        // no extra frame.
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2"], log);
    }

    [Fact]
    public void Routines_stop_with_their_component_and_with_deactivation()
    {
        var a = new GameObject("a").AddComponent<Host0>();
        var b = new GameObject("b").AddComponent<Host0>();
        var ticks = new int[2];
        IEnumerator Tick(int index)
        {
            while (true)
            {
                ticks[index]++;
                yield return null;
            }
        }
        var ra = a.StartRoutine(Tick(0));
        var rb = b.StartRoutine(Tick(1));
        Host.Run(2);
        Objects.Destroy(a.GameObject);
        b.GameObject.SetActive(false);
        Host.Run(3);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
        // Destruction waits for the end of the frame, deactivation does not.
        Assert.Equal(4, ticks[0]);
        // Starting gives 1 tick and two frames make 3. The first owner then gets one more frame
        // before its destruction takes effect, which makes 4, while the deactivated one stays at
        // 3.
        Assert.Equal(3, ticks[1]);
    }

    [Fact]
    public void A_repeating_timer_fires_first_after_its_delay_then_every_interval()
    {
        var owner = new GameObject("owner").AddComponent<Host0>();
        var times = new List<float>();
        owner.InvokeRepeating(() => times.Add(Time.GameTime), 0.1f, 0.5f);
        Host.FrameTime = 0.01f;
        // 1.65 s takes in the firings due at 0.1, 0.6, 1.1 and 1.6 s and stops well before the
        // next at 2.1 s.
        Host.RunSeconds(1.65f);
        Assert.Equal(4, times.Count);
        float[] expected = [0.1f, 0.6f, 1.1f, 1.6f];
        // A timer can only fire on a frame, so it may be one 0.01 s frame late, with a little room
        // for rounding.
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(times[i], expected[i] - 1e-4f, expected[i] + 0.0101f);
    }

    [Fact]
    public void Timers_stop_with_their_component_and_can_be_cancelled()
    {
        var owner = new GameObject("owner").AddComponent<Host0>();
        var calls = 0;
        void Tick() => calls++;
        var timer = owner.InvokeRepeating(Tick, 0f, 0.1f);
        Host.FrameTime = 0.05f;
        Host.Run(4);
        // Passing Tick again makes a new delegate, so the timer has to be matched by equality and
        // not by reference.
        Assert.True(owner.IsInvoking(Tick));
        timer.Cancel();
        var afterCancel = calls;
        Host.Run(4);
        Assert.Equal(afterCancel, calls);

        // Four frames of 0.05 s would reach this delay, so an unchanged count shows that
        // destroying the owner dropped the call.
        owner.Invoke(Tick, 0.2f);
        Objects.Destroy(owner.GameObject);
        Host.Run(4);
        Assert.Equal(afterCancel, calls);
    }
}
