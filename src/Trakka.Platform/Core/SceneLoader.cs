/*
 * Turns scene requests into a new active scene whenever ProcessPendingSwitch runs. RequestSwitch
 * only stores a name, while StartAsync runs the scene's Prepare on a worker task and returns an
 * operation to follow it. Both routes meet in Switch, which tears down the old scene, builds the
 * new one and raises the loaded event on the calling thread.
 */
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Core;

/// <summary>Carries out scene switches at the end of a frame, including background loads.</summary>
internal sealed class SceneLoader
{
    /// <summary>Scenes loaded in this engine so far (the first scene of a run counts as one).</summary>
    internal int ScenesLoaded { get; private set; }

    readonly Engine engine;
    string? pendingName;
    SceneLoadOperation? asyncLoad;

    public SceneLoader(Engine engine) => this.engine = engine;

    public void RequestSwitch(string name)
    {
        if (SceneManager.Find(name) == null)
        {
            Log.Error($"Scene '{name}' is not registered: the load is ignored.");
            return;
        }
        // A later request overwrites an earlier one: asking for A and then B before the next
        // processing loads only B.
        pendingName = name;
    }

    public SceneLoadOperation StartAsync(string name)
    {
        var operation = new SceneLoadOperation(name);
        var definition = SceneManager.Find(name);
        if (definition == null)
        {
            Log.Error($"Scene '{name}' is not registered: the load is ignored.");
            // Completed fires here before the caller holds the operation, so a handler attached
            // afterwards is not called; IsDone and Error already tell the outcome.
            operation.Complete(new InvalidOperationException($"Scene '{name}' is not registered."));
            return operation;
        }
        if (asyncLoad != null && !asyncLoad.IsDone)
            Log.Warning($"Scene '{asyncLoad.SceneName}' was still loading when '{name}' was asked for; the newer load wins.");
        asyncLoad = operation;
        var prepare = definition.Prepare;
        // If Prepare throws, Prepared stays false and the exception rests in the task until
        // ProcessAsyncLoad reads it.
        operation.PrepareTask = Task.Run(() =>
        {
            var data = prepare?.Invoke(operation.PrepareProgress);
            operation.PrepareProgress.Report(1f);
            operation.Prepared = true;
            return data;
        });
        return operation;
    }

    /// <summary>True while a background load is still preparing its scene's data.</summary>
    public bool IsPreparing => asyncLoad?.PrepareTask is { IsCompleted: false };

    public void ProcessPendingSwitch()
    {
        // Goes first because a finished load clears pendingName; one still preparing or held
        // leaves it, and the named switch proceeds.
        if (asyncLoad != null)
            ProcessAsyncLoad(asyncLoad);
        if (pendingName == null)
            return;
        var name = pendingName;
        // Cleared before Prepare and Build run, so a switch they request survives for the next
        // call.
        pendingName = null;
        var definition = SceneManager.Find(name);
        if (definition == null)
            return;
        object? data = null;
        try
        {
            data = definition.Prepare?.Invoke(new SceneLoadProgress());
        }
        catch (Exception e)
        {
            Log.Exception(e, $"preparing scene {name}");
            return;
        }
        Switch(definition, data);
    }

    void ProcessAsyncLoad(SceneLoadOperation operation)
    {
        var task = operation.PrepareTask;
        if (task == null || !task.IsCompleted)
            return;
        // Tested before AllowSceneActivation, so a failed load completes even while activation is
        // held back.
        if (task.IsFaulted)
        {
            asyncLoad = null;
            var error = task.Exception?.GetBaseException() ?? new InvalidOperationException("Scene preparation failed.");
            Log.Exception(error, $"preparing scene {operation.SceneName}");
            operation.Complete(error);
            return;
        }
        if (!operation.AllowSceneActivation)
            return;
        asyncLoad = null;
        // A synchronous request made in the same frame is superseded by the finished background load.
        pendingName = null;
        var definition = SceneManager.Find(operation.SceneName);
        if (definition == null)
        {
            operation.Complete(new InvalidOperationException($"Scene '{operation.SceneName}' is no longer registered."));
            return;
        }
        var error2 = Switch(definition, task.Result);
        operation.Complete(error2);
    }

    Exception? Switch(SceneDefinition definition, object? data)
    {
        engine.DestroyAllNow(includePersistent: false);
        var scene = new Scene(definition.Name, isPersistent: false);
        engine.ActiveScene = scene;
        Exception? failure = null;
        try
        {
            definition.Build(data);
        }
        catch (Exception e)
        {
            // A failed build does not restore the old scene: the partly built one stays active, is
            // counted and is announced.
            failure = e;
            Log.Exception(e, $"building scene {definition.Name}");
        }
        ScenesLoaded++;
        SceneManager.RaiseSceneLoaded(scene);
        return failure;
    }
}
