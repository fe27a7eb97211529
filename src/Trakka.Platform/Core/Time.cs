namespace Trakka.Platform.Core;

/// <summary>
/// The clock of the running engine. Game time advances by <see cref="DeltaTime"/> each frame
/// (real frame time × <see cref="TimeScale"/>); fixed steps of <see cref="FixedDeltaTime"/> run
/// on game time, at most <see cref="MaxFixedStepsPerFrame"/> per frame, none at time scale 0.
/// Inside a fixed step <see cref="DeltaTime"/> answers the fixed step and <see cref="GameTime"/>
/// the fixed-step clock, so per-step code can use either.
/// </summary>
public static class Time
{
    /// <summary>Fixed physics step: 50 steps per second of game time.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Catch-up clamp: a slow frame runs at most this many fixed steps; the rest of the backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>Longest real frame time the clock accepts; longer frames (a debugger stop, a hitch) count as this.</summary>
    public const float MaxFrameDeltaTime = 1f / 3f;

    static float deltaTime;
    static float timeScale = 1f;
    static double gameTime;
    static double fixedTime;

    /// <summary>Seconds of game time since the last frame; the fixed step inside <c>FixedUpdate</c>.</summary>
    public static float DeltaTime => InFixedTimeStep ? FixedDeltaTime : deltaTime;

    /// <summary>
    /// Game seconds the fixed steps of this frame simulated (the steps run × <see cref="FixedDeltaTime"/>;
    /// 0 when none ran). It falls behind <see cref="DeltaTime"/> when a slow frame drops the backlog:
    /// per-frame code that times what the physics does (race clocks, timers of a driver) counts this.
    /// </summary>
    public static float SimulatedDeltaTime { get; private set; }

    /// <summary>Seconds of real time since the last frame, unaffected by the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one fixed step in game seconds.</summary>
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Speed of game time: 1 normal, 0 paused. Negative values are refused (clamped to 0).</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Game seconds since the engine started (the fixed-step clock inside a fixed step).</summary>
    public static float GameTime => (float)(InFixedTimeStep ? fixedTime : gameTime);

    /// <summary>Game seconds in double precision, for schedules that must not drift.</summary>
    public static double GameTimeAsDouble => InFixedTimeStep ? fixedTime : gameTime;

    /// <summary>Game seconds covered by the fixed steps run so far.</summary>
    public static float FixedTime => (float)fixedTime;

    /// <summary>Real seconds since the engine started.</summary>
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Real seconds in double precision.</summary>
    public static double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Fixed steps run since the engine started.</summary>
    public static long FixedStepCount { get; private set; }

    /// <summary>True while the engine runs a fixed step.</summary>
    public static bool InFixedTimeStep { get; private set; }

    /// <summary>How far game time has moved past the last fixed step, as a fraction of a step (0..1): the blend for smooth drawing.</summary>
    public static float FixedStepAlpha { get; private set; }

    internal static double Accumulator;

    internal static void Reset()
    {
        deltaTime = 0f;
        timeScale = 1f;
        gameTime = 0;
        fixedTime = 0;
        UnscaledDeltaTime = 0f;
        SimulatedDeltaTime = 0f;
        UnscaledTimeAsDouble = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedTimeStep = false;
        FixedStepAlpha = 0f;
        Accumulator = 0;
    }

    /// <summary>Starts a frame of <paramref name="realDelta"/> real seconds and answers how many fixed steps it runs.</summary>
    internal static int BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
            realDelta = 0f;
        realDelta = MathF.Min(realDelta, MaxFrameDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTimeAsDouble += realDelta;
        deltaTime = realDelta * timeScale;
        gameTime += deltaTime;

        SimulatedDeltaTime = 0f;
        if (timeScale <= 0f)
            return 0;
        Accumulator += deltaTime;
        var fixedStep = (double)FixedDeltaTime;
        // A tiny tolerance so that a frame of exactly one step (0.02 s as float) runs that step.
        var steps = (int)Math.Floor((Accumulator + 1e-9) / fixedStep);
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            Accumulator = steps * fixedStep;
        }
        SimulatedDeltaTime = (float)(steps * fixedStep);
        return steps;
    }

    internal static void EndFixedPhase()
    {
        var fixedStep = (double)FixedDeltaTime;
        FixedStepAlpha = (float)Math.Clamp(Accumulator / fixedStep, 0, 1);
    }

    internal static void BeginFixedStep()
    {
        InFixedTimeStep = true;
        fixedTime += FixedDeltaTime;
        Accumulator -= FixedDeltaTime;
        if (Accumulator < 0)
            Accumulator = 0;
        FixedStepCount++;
    }

    internal static void EndFixedStep() => InFixedTimeStep = false;
}
