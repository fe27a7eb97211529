namespace Trakka.Game.Ads;

/// <summary>
/// A list of parameterless callbacks through which a network adapter reports to the mediation core.
/// The core clears a list and attaches one fresh listener before every request or show, so a stale
/// listener from an earlier request never fires. Listeners may change the list while it is invoked.
/// </summary>
public sealed class AdListenerList
{
    readonly List<Action> listeners = [];

    /// <summary>Number of listeners attached.</summary>
    public int Count => listeners.Count;

    /// <summary>Attaches a listener.</summary>
    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Detaches one listener (every copy of it).</summary>
    public void RemoveListener(Action listener) => listeners.RemoveAll(l => l == listener);

    /// <summary>Detaches every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners attached when the call began, in order.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0)
            return;
        foreach (var listener in listeners.ToArray())
            listener();
    }
}
