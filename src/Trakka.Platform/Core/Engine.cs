using Trakka.Platform.Foundation;

namespace Trakka.Platform.Core;

/// <summary>
/// The running world: scenes, objects, the per-moment dispatch lists, routines, timers and the
/// queue of objects to destroy. One engine is current at a time; a host creates it and drives it
/// through <see cref="Host.RunFrame"/>. Game code never sees this type: it goes through
/// <see cref="Objects"/>, <see cref="SceneManager"/>, <see cref="Time"/> and its components.
/// </summary>
public sealed class Engine
{
    static Engine? current;

    /// <summary>The engine of the running host. Throws when no host has been created.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running: create a host first.");

    /// <summary>True when a host has created an engine in this process.</summary>
    public static bool HasCurrent => current != null;

    internal readonly Dispatcher Dispatcher = new();
    internal readonly RoutineScheduler Routines = new();
    internal readonly TimerScheduler Timers = new();
    internal readonly List<(object target, double dueTime)> DelayedDestroys = [];
    internal readonly List<object> DestroyQueue = [];
    internal readonly List<IFixedStepSystem> FixedStepSystems = [];
    internal readonly List<IFrameSystem> FrameSystems = [];
    internal Scene ActiveScene;
    internal readonly Scene PersistentScene = new("DontDestroyOnLoad", isPersistent: true);
    internal readonly SceneLoader SceneLoader;
    int nextInstanceId = 1;

    /// <summary>False when no one sees or hears the frames (see <see cref="Application.Presents"/>); set by the host before any object exists.</summary>
    internal bool Presents
    {
        get => Dispatcher.Presents;
        set => Dispatcher.Presents = value;
    }

    internal Engine()
    {
        ActiveScene = new Scene("Untitled", isPersistent: false);
        SceneLoader = new SceneLoader(this);
        Time.Reset();
        current = this;
    }

    internal int NextInstanceId() => nextInstanceId++;

    /// <summary>Adds a system stepped after every <c>FixedUpdate</c> pass (the physics world).</summary>
    public void AddFixedStepSystem(IFixedStepSystem system)
    {
        if (!FixedStepSystems.Contains(system))
            FixedStepSystems.Add(system);
    }

    /// <summary>Removes a system added with <see cref="AddFixedStepSystem"/>.</summary>
    public void RemoveFixedStepSystem(IFixedStepSystem system) => FixedStepSystems.Remove(system);

    /// <summary>Adds a system run once per frame, after <c>Start</c> and before <c>Update</c> (the screen widgets' pointer events).</summary>
    public void AddFrameSystem(IFrameSystem system)
    {
        if (!FrameSystems.Contains(system))
            FrameSystems.Add(system);
    }

    /// <summary>Removes a system added with <see cref="AddFrameSystem"/>.</summary>
    public void RemoveFrameSystem(IFrameSystem system) => FrameSystems.Remove(system);

    /// <summary>Finds the first registered fixed-step system of a type, if any.</summary>
    public T? GetFixedStepSystem<T>() where T : class, IFixedStepSystem
    {
        foreach (var system in FixedStepSystems)
        {
            if (system is T typed)
                return typed;
        }
        return null;
    }

    /// <summary>Ends the engine's life: every object is destroyed, the engine stops being current.</summary>
    internal void Shutdown()
    {
        // PERF: the systems go first: a physics world that is going anyway need not take out a
        // track's tens of thousands of shapes one by one as their objects are destroyed.
        DisposeFixedStepSystems();
        DestroyAllNow(includePersistent: true);
        DisposeFixedStepSystems();
        if (current == this)
            current = null;
    }

    void DisposeFixedStepSystems()
    {
        foreach (var system in FixedStepSystems.ToArray())
            (system as IDisposable)?.Dispose();
        FixedStepSystems.Clear();
    }

    // ---- frame phases -------------------------------------------------------------------

    internal void FixedStep()
    {
        Time.BeginFixedStep();
        try
        {
            Dispatcher.RunFixedUpdate();
            for (var i = 0; i < FixedStepSystems.Count; i++)
                FixedStepSystems[i].Step(Time.FixedDeltaTime);
            Routines.ResumeFixedStepWaits();
        }
        finally
        {
            Time.EndFixedStep();
        }
    }

    internal void RunStarts() => Dispatcher.RunPendingStarts();

    internal void RunUpdate()
    {
        for (var i = 0; i < FrameSystems.Count; i++)
        {
            if (!Presents && FrameSystems[i].PresentationOnly)
                continue;
            try
            {
                FrameSystems[i].Frame();
            }
            catch (Exception e)
            {
                Log.Exception(e, FrameSystems[i].GetType().Name);
            }
        }
        Dispatcher.RunUpdate();
    }

    internal void RunRoutinesAndTimers()
    {
        Routines.ResumeFrameWaits();
        Timers.Run();
    }

    internal void RunLateUpdate() => Dispatcher.RunLateUpdate();

    internal void ProcessDestroyQueue()
    {
        if (DelayedDestroys.Count > 0)
        {
            for (var i = DelayedDestroys.Count - 1; i >= 0; i--)
            {
                if (DelayedDestroys[i].dueTime <= Time.GameTime)
                {
                    DestroyQueue.Add(DelayedDestroys[i].target);
                    DelayedDestroys.RemoveAt(i);
                }
            }
        }

        // Destroying may queue more (OnDestroy destroying other objects): drain until empty.
        var guard = 0;
        while (DestroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var target in batch)
                DestroyNow(target);
        }
        Dispatcher.Compact();
    }

    internal void ProcessSceneSwitch() => SceneLoader.ProcessPendingSwitch();

    // ---- destruction ----------------------------------------------------------------------

    internal void QueueDestroy(object target, float delay)
    {
        if (delay > 0f)
            DelayedDestroys.Add((target, Time.GameTime + delay));
        else if (!DestroyQueue.Contains(target))
            DestroyQueue.Add(target);
    }

    internal static void DestroyNow(object target)
    {
        switch (target)
        {
            case GameObject go:
                go.DestroyImmediateInternal();
                break;
            case Transform:
                Log.Error("A Transform cannot be destroyed on its own: destroy its GameObject instead.");
                break;
            case Component component:
                component.GameObject.DestroyComponentInternal(component);
                break;
        }
    }

    internal void DestroyAllNow(bool includePersistent)
    {
        DestroyScene(ActiveScene);
        if (includePersistent)
            DestroyScene(PersistentScene);
        DestroyQueue.Clear();
        Dispatcher.Compact();
    }

    static void DestroyScene(Scene scene)
    {
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
            root.DestroyImmediateInternal();
    }
}

/// <summary>A system run once per frame, just before the components' <c>Update</c>.</summary>
public interface IFrameSystem
{
    /// <summary>Does the system's work for this frame.</summary>
    void Frame();

    /// <summary>True when the system only serves what is seen or heard: a host that presents nothing skips it.</summary>
    bool PresentationOnly => false;
}

/// <summary>A system stepped once per fixed step, after every component's <c>FixedUpdate</c>.</summary>
public interface IFixedStepSystem
{
    /// <summary>Advances the system by <paramref name="dt"/> seconds of game time.</summary>
    void Step(float dt);
}
