using Trakka.Platform.Core;

namespace Trakka.Game.Shared;

/// <summary>
/// Base of scene-local controllers reached through <see cref="Instance"/>: the first live
/// <typeparamref name="T"/> in the loaded scenes, looked up when none is cached (or the cached one was destroyed).
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    static T? instance;

    /// <summary>The scene's <typeparamref name="T"/>, or null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (!instance.IsAlive())
                instance = Engine.HasCurrent ? Objects.FindFirst<T>() : null;
            return instance;
        }
    }

    /// <summary>Forgets the cached instance (tests only).</summary>
    internal static void ResetForTests() => instance = null;
}
