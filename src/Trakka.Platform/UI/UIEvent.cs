using Trakka.Platform.Foundation;

namespace Trakka.Platform.UI;

/// <summary>
/// A list of listeners a widget calls (a click, a change). Listeners can be added, removed and
/// replaced at any time, also from inside a listener; a listener that throws is logged and the
/// others still run. Copies of a widget start with no listeners.
/// </summary>
public abstract class UIEventBase<TListener> where TListener : Delegate
{
    readonly List<TListener> listeners = [];
    TListener[] snapshot = [];
    bool changed;

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a listener (a listener added twice runs twice).</summary>
    public void AddListener(TListener listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    /// <summary>Removes one registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(TListener listener) => changed |= listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    /// <summary>Replaces every listener with <paramref name="listener"/>.</summary>
    public void SetListener(TListener listener)
    {
        RemoveAllListeners();
        AddListener(listener);
    }

    /// <summary>The listeners as they are now; later changes do not affect a call in progress.</summary>
    protected TListener[] Listeners()
    {
        // PERF: the snapshot is rebuilt only after a change, so invoking allocates nothing.
        if (changed)
        {
            snapshot = [.. listeners];
            changed = false;
        }
        return snapshot;
    }

    /// <summary>Logs a listener's failure without stopping the others.</summary>
    protected static void Report(Exception exception) => Log.Exception(exception, "UI listener");
}

/// <summary>Listeners without arguments (a click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    /// <summary>Calls the listeners in the order they were added.</summary>
    public void Invoke()
    {
        var current = Listeners();
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i]();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}

/// <summary>Listeners that take the widget's new value.</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    /// <summary>Calls the listeners with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        var current = Listeners();
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](value);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}
