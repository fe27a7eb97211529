using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.UI;

/// <summary>
/// One modal on screen at a time: a kit's form or prompt, a platform prompt card, an alert dialog
/// or a full-screen ad. A modal asked for while another is up, or while others wait, waits its turn
/// and opens when those before it have closed, in the order they were asked for. A full-screen ad
/// does not wait (<see cref="TryOpenNow"/>): it is shown only when nothing modal is up or waiting,
/// so an ad never stacks over a prompt and a prompt never opens over an ad. Per engine.
/// </summary>
public static class ModalQueue
{
    sealed record Entry(object Owner, string Name, Action Open);

    static readonly List<Entry> waiting = [];
    static Entry? current;
    static Engine? engine;

    /// <summary>True while a modal is up or waits to be.</summary>
    public static bool IsBusy => Fresh() && (Current != null || waiting.Count > 0);

    /// <summary>The name of the modal up, or null.</summary>
    public static string? Current
    {
        get
        {
            if (!Fresh() || current == null)
                return null;
            // A modal destroyed without saying so (its scene went) frees its place.
            if (current.Owner is Component component && component.IsDestroyed)
                Closed(current.Owner);
            return current?.Name;
        }
    }

    /// <summary>The names of the modals waiting, in the order they will open.</summary>
    public static IReadOnlyList<string> Waiting => Fresh() ? [.. waiting.Select(static e => e.Name)] : [];

    /// <summary>
    /// Opens the modal of <paramref name="owner"/> with <paramref name="open"/>: now when nothing
    /// modal is up or waiting, else when its turn comes. The owner calls <see cref="Closed"/> when
    /// it closes (or gives up waiting).
    /// </summary>
    public static void Enqueue(object owner, string name, Action open)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(open);
        if (!Fresh())
        {
            open();
            return;
        }
        if (current?.Owner == owner || waiting.Exists(e => e.Owner == owner))
            return;
        var entry = new Entry(owner, name, open);
        if (Current == null && waiting.Count == 0)
        {
            Start(entry);
            return;
        }
        waiting.Add(entry);
    }

    /// <summary>Takes the screen for <paramref name="owner"/> at once when nothing modal is up or waiting; false otherwise.</summary>
    public static bool TryOpenNow(object owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!Fresh())
            return true;
        if (current?.Owner == owner)
            return true;
        if (Current != null || waiting.Count > 0)
            return false;
        current = new Entry(owner, name, static () => { });
        return true;
    }

    /// <summary>The modal of <paramref name="owner"/> has closed (or will not open after all): the next one opens.</summary>
    public static void Closed(object owner)
    {
        if (!Fresh())
            return;
        waiting.RemoveAll(e => e.Owner == owner);
        if (current?.Owner != owner)
            return;
        current = null;
        if (waiting.Count == 0)
            return;
        var next = waiting[0];
        waiting.RemoveAt(0);
        Start(next);
    }

    static void Start(Entry entry)
    {
        current = entry;
        try
        {
            entry.Open();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Modal " + entry.Name);
            Closed(entry.Owner);
        }
    }

    // Forgets the modals of an engine that is gone (a test's host).
    static bool Fresh()
    {
        if (!Engine.HasCurrent)
            return false;
        if (engine != Engine.Current)
        {
            engine = Engine.Current;
            waiting.Clear();
            current = null;
        }
        return true;
    }
}
