using Trakka.Platform.Foundation;

namespace Trakka.Platform.Core;

/// <summary>
/// The per-moment call lists. A component joins the lists of the moments it overrides when it
/// wakes, in creation order, and leaves them when destroyed (the lists are compacted at the end
/// of the frame, so destroying during iteration is safe).
/// </summary>
internal sealed class Dispatcher
{
    readonly List<Component> fixedUpdates = [];
    readonly List<Component> updates = [];
    readonly List<Component> lateUpdates = [];
    readonly List<Component> pendingStarts = [];
    readonly List<Component> startBatch = [];
    bool needsCompaction;

    public int UpdateCount => updates.Count;

    /// <summary>False when no one sees or hears the frames: presentation-only components get no per-frame calls.</summary>
    public bool Presents { get; set; } = true;

    public void Register(Component component)
    {
        var moments = component.Moments;
        if (!Presents && component is IPresentationOnly)
            moments &= ~(Moments.Update | Moments.LateUpdate);
        if ((moments & Moments.FixedUpdate) != 0)
            fixedUpdates.Add(component);
        if ((moments & Moments.Update) != 0)
            updates.Add(component);
        if ((moments & Moments.LateUpdate) != 0)
            lateUpdates.Add(component);
    }

    public void MarkRemoved() => needsCompaction = true;

    public void QueueStart(Component component)
    {
        component.StartQueued = true;
        pendingStarts.Add(component);
    }

    public void RunPendingStarts()
    {
        // Starts may create components whose Start must also run before their first Update.
        var rounds = 0;
        while (pendingStarts.Count > 0 && rounds++ < 32)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var component in startBatch)
            {
                component.StartQueued = false;
                if (component.IsDestroyed || component.Started || !component.ActiveAndEnabled)
                    continue;
                component.Started = true;
                try
                {
                    component.InvokeStart();
                }
                catch (Exception e)
                {
                    Log.Exception(e, component.ToString());
                }
            }
        }
        startBatch.Clear();
    }

    public void RunFixedUpdate() => Run(fixedUpdates, static c => c.InvokeFixedUpdate());

    public void RunUpdate() => Run(updates, static c => c.InvokeUpdate());

    public void RunLateUpdate() => Run(lateUpdates, static c => c.InvokeLateUpdate());

    // PERF: the moment is a cached static delegate, so a pass allocates nothing.
    static void Run(List<Component> list, Action<Component> moment)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (!component.ActiveAndEnabled || !component.Started)
                continue;
            try
            {
                moment(component);
            }
            catch (Exception e)
            {
                Log.Exception(e, component.ToString());
            }
        }
    }

    public void Compact()
    {
        if (!needsCompaction)
            return;
        needsCompaction = false;
        fixedUpdates.RemoveAll(static c => c.IsDestroyed);
        updates.RemoveAll(static c => c.IsDestroyed);
        lateUpdates.RemoveAll(static c => c.IsDestroyed);
        pendingStarts.RemoveAll(static c => c.IsDestroyed);
    }
}
