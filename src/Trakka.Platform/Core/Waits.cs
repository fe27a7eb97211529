namespace Trakka.Platform.Core;

/// <summary>
/// Something a routine can yield to wait on: it resumes in the first routine pass (after
/// <c>Update</c>) in which <see cref="KeepWaiting"/> is false, never in the pass it yielded in.
/// </summary>
public interface IYieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of game time (slowed or stopped by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The wait in game seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    /// <summary>The wait in real seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for the end of the next fixed step (after its physics step). Never resumes at time scale 0.</summary>
public sealed class WaitForFixedStep
{
    /// <summary>The shared instance (it holds no state).</summary>
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>Waits until the condition is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    /// <inheritdoc/>
    public bool KeepWaiting => !condition();
}
