using Trakka.Platform.Foundation;
using Trakka.Platform.Input;

namespace Trakka.Platform.Core;

/// <summary>
/// Runs the frame loop over an <see cref="Engine"/>. One frame:
/// input poll → fixed steps (each: <c>FixedUpdate</c>, the fixed-step systems such as physics,
/// fixed-step waits) → <c>Start</c> of new components → frame systems (screen widgets) →
/// <c>Update</c> → routines and timers →
/// <c>LateUpdate</c> → destruction queue → pending scene switch → end-of-frame services → render.
/// </summary>
public abstract class Host : IDisposable
{
    bool disposed;

    /// <summary>Creates the host and its engine, which becomes the current engine.</summary>
    protected Host()
    {
        Engine = new Engine();
        Input.Input.Reset();
        // Bindings a game changed (the player's controls) are put back by the game when it starts.
        Input.Input.ResetBindings();
        Display.Reset();
        Application.AttachHost(this);
    }

    /// <summary>The world this host drives.</summary>
    public Engine Engine { get; }

    /// <summary>True once the game has asked to quit.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>True for hosts that draw nothing (tests, the command line's headless runs).</summary>
    public abstract bool IsHeadless { get; }

    /// <summary>False for a host whose frames no one sees or hears (see <see cref="Application.Presents"/>).</summary>
    public bool Presents => Engine.Presents;

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var steps = Time.BeginFrame(realDeltaSeconds);
        PollInput();
        for (var i = 0; i < steps; i++)
            Engine.FixedStep();
        Time.EndFixedPhase();
        Engine.RunStarts();
        Engine.RunUpdate();
        Engine.RunRoutinesAndTimers();
        Engine.RunLateUpdate();
        Engine.ProcessDestroyQueue();
        Engine.ProcessSceneSwitch();
        Preferences.FlushIfChanged();
        Render();
    }

    /// <summary>Reads the input devices at the start of a frame.</summary>
    protected virtual void PollInput()
    {
    }

    /// <summary>Draws the frame.</summary>
    protected virtual void Render()
    {
    }

    /// <summary>Destroys every object and releases the engine.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases the host's resources; the base destroys the world and writes pending preferences.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
            return;
        Engine.Shutdown();
        Preferences.FlushIfChanged();
        Application.DetachHost(this);
    }
}

/// <summary>
/// A host without a window: every frame advances the same fixed real time, so runs are
/// repeatable. Tests and the command line's headless modes drive it.
/// </summary>
public sealed class HeadlessHost : Host
{
    /// <summary>
    /// Creates a headless host whose frames each last <paramref name="frameTime"/> real seconds.
    /// With <paramref name="presents"/> false no one looks at or listens to its frames, and the
    /// work that only serves them is left out (see <see cref="Application.Presents"/>).
    /// </summary>
    public HeadlessHost(float frameTime = 1f / 60f, bool presents = true)
    {
        if (!(frameTime >= 0f))
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "Frame time must be 0 or more.");
        FrameTime = frameTime;
        Engine.Presents = presents;
    }

    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; }

    /// <inheritdoc/>
    public override bool IsHeadless => true;

    /// <summary>The devices' state that every frame starts from: tests hold keys and move the mouse here.</summary>
    public InputSnapshot Devices { get; } = new();

    /// <summary>Called at the start of every frame, before <see cref="Devices"/> is read: tests use it to script input.</summary>
    public event Action? InputPoll;

    /// <summary>Runs one frame.</summary>
    public void Step() => RunFrame(FrameTime);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames && !QuitRequested; i++)
            RunFrame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        if (FrameTime <= 0f)
            throw new InvalidOperationException("A host with a frame time of 0 cannot run for a duration.");
        // The clock takes at most Time.MaxFrameDeltaTime from one frame.
        var perFrame = MathF.Min(FrameTime, Time.MaxFrameDeltaTime);
        Run((int)MathF.Ceiling(seconds / perFrame - 1e-4f));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            if (QuitRequested)
                return false;
            RunFrame(FrameTime);
        }
        return condition();
    }

    /// <inheritdoc/>
    protected override void PollInput()
    {
        InputPoll?.Invoke();
        Input.Input.BeginFrame(Devices, FrameTime);
    }
}
