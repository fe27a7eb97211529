using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.UI;

namespace Trakka.Platform.Kits;

/// <summary>
/// The clock and the main-thread queue of the vendor-kit stand-ins. A kit schedules its
/// callbacks here (after a latency in real or game time, or on the next frame); they run in a
/// frame system before the components' <c>Update</c>, so every kit callback arrives on the main
/// thread. The runtime also polls the window focus for <see cref="AppLifecycle"/> and hands the
/// input of the frame to the kit's on-screen surface (an ad, a form) that has it (<see cref="ScreenInput"/>).
/// </summary>
public static class KitRuntime
{
    sealed class Pump : IFrameSystem
    {
        public void Frame() => RunFrame();
    }

    sealed class Scheduled(Action action, double dueAt, bool onGameTime, int notBeforeFrame, long order)
    {
        public readonly Action Action = action;
        public readonly double DueAt = dueAt;
        public readonly bool OnGameTime = onGameTime;
        public readonly int NotBeforeFrame = notBeforeFrame;
        public readonly long Order = order;
    }

    static readonly Pump pump = new();
    static readonly List<Scheduled> pending = [];
    static readonly List<Scheduled> due = [];
    static readonly List<IKitSurface> surfaces = [];
    static Engine? engine;
    static long nextOrder;

    /// <summary>True while a full-screen kit surface (an interstitial, rewarded or app-open ad, a consent form) covers the game.</summary>
    public static bool IsFullScreenSurfaceShowing
    {
        get
        {
            foreach (var surface in surfaces)
            {
                if (surface.CoversScreen)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time (or of game time), never in the frame it was scheduled in.</summary>
    public static void After(float seconds, bool onGameTime, Action action)
    {
        EnsureAttached();
        var now = onGameTime ? Time.GameTimeAsDouble : Time.UnscaledTimeAsDouble;
        var delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        pending.Add(new Scheduled(action, now + delay, onGameTime, Time.FrameCount + 1, nextOrder++));
    }

    /// <summary>Runs <paramref name="action"/> in the next frame.</summary>
    public static void NextFrame(Action action) => After(0f, onGameTime: false, action);

    /// <summary>Adds an on-screen surface that receives the frame's input while it is open and has it.</summary>
    internal static void AddSurface(IKitSurface surface)
    {
        EnsureAttached();
        if (!surfaces.Contains(surface))
            surfaces.Add(surface);
        ScreenInput.Add(surface);
    }

    /// <summary>Removes a surface added with <see cref="AddSurface"/>.</summary>
    internal static void RemoveSurface(IKitSurface surface)
    {
        surfaces.Remove(surface);
        ScreenInput.Remove(surface);
    }

    /// <summary>Makes sure the runtime's frame system runs in the current engine (a new host starts from nothing).</summary>
    internal static void EnsureAttached()
    {
        var current = Engine.Current;
        if (current == engine)
            return;
        engine = current;
        pending.Clear();
        surfaces.Clear();
        AppLifecycle.Reset();
        current.AddFrameSystem(pump);
    }

    static void RunFrame()
    {
        AppLifecycle.Poll();
        HandleSurfaceInput();
        if (pending.Count == 0)
            return;
        due.Clear();
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var item = pending[i];
            var now = item.OnGameTime ? Time.GameTimeAsDouble : Time.UnscaledTimeAsDouble;
            if (item.NotBeforeFrame <= Time.FrameCount && now >= item.DueAt - 1e-7)
            {
                due.Add(item);
                pending.RemoveAt(i);
            }
        }
        // Callbacks due in the same frame run in the order they were scheduled.
        due.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var item in due)
        {
            try
            {
                item.Action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "a vendor kit callback");
            }
        }
        due.Clear();
    }

    static void HandleSurfaceInput()
    {
        if (surfaces.Count == 0)
            return;
        foreach (var surface in surfaces.ToArray())
        {
            try
            {
                surface.Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e, "a vendor kit surface");
            }
        }
        // Only the surface that has this frame's pointer or keys sees them; the others forget a press they held.
        IKitSurface? owner = null;
        foreach (var surface in surfaces)
        {
            if (ScreenInput.OwnsPointer(surface) || ScreenInput.OwnsKeys(surface))
                owner = surface;
            else
                surface.LoseInput();
        }
        if (owner == null)
            return;
        try
        {
            owner.HandleInput();
        }
        catch (Exception e)
        {
            Log.Exception(e, "a vendor kit surface");
        }
    }

    /// <summary>Forgets everything scheduled and every kit's state (tests).</summary>
    internal static void ResetForTests()
    {
        MobileAds.MobileAds.ResetForTests();
        LevelPlay.LevelPlayKit.ResetForTests();
        Consent.ConsentPlatform.ResetForTests();
        Tracking.TrackingAuthorization.ResetForTests();
        Analytics.AnalyticsClient.ResetForTests();
        pending.Clear();
        surfaces.Clear();
        engine = null;
        AppLifecycle.ResetForTests();
    }
}

/// <summary>An on-screen surface of a kit that reacts to the mouse and keys.</summary>
internal interface IKitSurface : IInputLayer
{
    /// <summary>True when the surface covers the whole window.</summary>
    bool CoversScreen { get; }

    bool IInputLayer.IsModal => CoversScreen;

    /// <summary>Advances the surface's own clock (countdowns, rewards); called every frame for every surface.</summary>
    void Tick();

    /// <summary>Reacts to this frame's input, which it has (<see cref="ScreenInput"/>).</summary>
    void HandleInput();

    /// <summary>Another layer has this frame's input: a press the surface held is forgotten.</summary>
    void LoseInput();
}
