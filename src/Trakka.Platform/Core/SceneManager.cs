namespace Trakka.Platform.Core;

/// <summary>
/// Scenes registered by name and the switch between them. Loading a scene destroys every object
/// not marked with <see cref="GameObject.DontDestroyOnLoad"/> and builds the new scene's objects.
/// A switch requested during a frame happens at the end of that frame.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);

    /// <summary>Raised on the main thread after a scene has been built.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>The scene that new objects join.</summary>
    public static Scene ActiveScene => Engine.Current.ActiveScene;

    /// <summary>Registers (or replaces) a scene whose objects are built by <paramref name="build"/> on the main thread.</summary>
    public static void Register(string name, Action build) => Register(new SceneDefinition(name, null, _ => build()));

    /// <summary>Registers (or replaces) a scene with a preparation step that may run on a worker thread.</summary>
    public static void Register<TData>(string name, Func<SceneLoadProgress, TData> prepare, Action<TData> build) =>
        Register(new SceneDefinition(name, progress => prepare(progress), data => build((TData)data!)));

    /// <summary>Registers (or replaces) a scene definition.</summary>
    public static void Register(SceneDefinition definition)
    {
        lock (definitions)
            definitions[definition.Name] = definition;
    }

    /// <summary>True when a scene of that name has been registered.</summary>
    public static bool IsRegistered(string name)
    {
        lock (definitions)
            return definitions.ContainsKey(name);
    }

    /// <summary>The names of all registered scenes, sorted.</summary>
    public static IReadOnlyList<string> RegisteredNames
    {
        get
        {
            lock (definitions)
                return [.. definitions.Keys.Order(StringComparer.Ordinal)];
        }
    }

    internal static SceneDefinition? Find(string name)
    {
        lock (definitions)
            return definitions.GetValueOrDefault(name);
    }

    /// <summary>Switches to the named scene at the end of this frame. An unknown name is reported and ignored.</summary>
    public static void LoadScene(string name) => Engine.Current.SceneLoader.RequestSwitch(name);

    /// <summary>
    /// Starts loading the named scene in the background. <see cref="SceneLoadOperation.Progress"/> rises
    /// to 0.9 while the scene's data is prepared, stays there until
    /// <see cref="SceneLoadOperation.AllowSceneActivation"/> is true, and reaches 1 when the new scene is built.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => Engine.Current.SceneLoader.StartAsync(name);

    /// <summary>Switches to the named scene immediately (tests and start-up; game code uses <see cref="LoadScene"/>).</summary>
    public static void LoadSceneNow(string name)
    {
        LoadScene(name);
        Engine.Current.SceneLoader.ProcessPendingSwitch();
    }

    /// <summary>How many scenes have been loaded in this run so far: the first scene counts as one, each change after it as one more.</summary>
    public static int ScenesLoaded => Engine.HasCurrent ? Engine.Current.SceneLoader.ScenesLoaded : 0;

    /// <summary>True while a background load is still preparing its scene's data on a worker thread.</summary>
    public static bool IsPreparingInBackground => Engine.HasCurrent && Engine.Current.SceneLoader.IsPreparing;

    internal static void RaiseSceneLoaded(Scene scene) => SceneLoaded?.Invoke(scene);

    internal static void ResetForTests()
    {
        lock (definitions)
            definitions.Clear();
        SceneLoaded = null;
    }
}

/// <summary>How a scene is made: an optional preparation of heavy data (any thread) and the building of its objects (main thread).</summary>
public sealed class SceneDefinition
{
    /// <summary>Creates a definition.</summary>
    public SceneDefinition(string name, Func<SceneLoadProgress, object?>? prepare, Action<object?> build)
    {
        Name = name;
        Prepare = prepare;
        Build = build;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Prepares meshes, sounds and other heavy data without touching objects; may run on a worker thread.</summary>
    public Func<SceneLoadProgress, object?>? Prepare { get; }

    /// <summary>Builds the scene's objects from the prepared data, on the main thread.</summary>
    public Action<object?> Build { get; }
}

/// <summary>Progress reporting of a scene's preparation (0..1).</summary>
public sealed class SceneLoadProgress
{
    float value;

    /// <summary>The last reported fraction.</summary>
    public float Value => Volatile.Read(ref value);

    /// <summary>Reports how much of the preparation is done (0..1); values never go backward.</summary>
    public void Report(float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (fraction > Volatile.Read(ref value))
            Volatile.Write(ref value, fraction);
    }
}

/// <summary>A scene being loaded in the background. Can be yielded from a routine to wait for it.</summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    internal readonly SceneLoadProgress PrepareProgress = new();
    internal Task<object?>? PrepareTask;
    internal volatile bool Prepared;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>When false, the operation holds at 0.9 after preparing and does not switch scenes.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0..0.9 while preparing, 0.9 while waiting for activation, 1 when the scene is built.</summary>
    public float Progress => IsDone ? 1f : Prepared ? 0.9f : 0.9f * PrepareProgress.Value;

    /// <summary>True once the new scene has been built (or the load failed).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The failure, when preparing or building threw.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>Raised on the main thread when the operation is done.</summary>
    public event Action<SceneLoadOperation>? Completed;

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal void Complete(Exception? error)
    {
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
