using Trakka.Platform.Core;

namespace Trakka.Game.Shared;

/// <summary>
/// Base of objects that live for the whole run. The first <typeparamref name="T"/> to wake becomes
/// <see cref="Instance"/> and survives scene changes; a later copy destroys itself and its object
/// when it wakes. Subclasses that override <see cref="Awake"/> call the base first and stop when
/// <see cref="IsDuplicate"/> is set.
/// </summary>
public abstract class SingletonPersistent<T> : Component where T : SingletonPersistent<T>
{
    static T? instance;

    /// <summary>The live instance, or null (also once it has been destroyed).</summary>
    public static T? Instance
    {
        get => instance.IsAlive() ? instance : null;
        private set => instance = value;
    }

    /// <summary>True for a copy that found another instance when it woke and is being destroyed.</summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>Becomes the instance, or destroys this copy when another one lives.</summary>
    protected override void Awake()
    {
        var current = Instance;
        if (current != null && current != this)
        {
            IsDuplicate = true;
            // The object goes at the end of the frame; until then this copy must not start or update.
            Enabled = false;
            Objects.Destroy(GameObject);
            return;
        }
        Instance = (T)this;
        GameObject.DontDestroyOnLoad();
    }

    /// <summary>Forgets the instance (tests only).</summary>
    internal static void ResetForTests() => instance = null;
}
