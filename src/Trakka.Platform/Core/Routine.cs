using System.Collections;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Core;

/// <summary>
/// A running routine: an iterator owned by a component that yields what it waits for:
/// <c>null</c> (the next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>,
/// <see cref="WaitForFixedStep"/>, an <see cref="IYieldInstruction"/> (<see cref="WaitUntil"/>,
/// a scene load, an HTTP request), another routine or a nested iterator (which it waits to end).
/// It stops when it ends, when stopped, or when its component is destroyed or its object deactivated.
/// </summary>
public sealed class Routine : IYieldInstruction
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal IYieldInstruction? Instruction;

    /// <summary>The component the routine belongs to.</summary>
    public Component Owner { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    bool IYieldInstruction.KeepWaiting => IsRunning;

    /// <summary>Stops the routine; it will not resume.</summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Instruction = null;
    }

    /// <summary>Advances the iterator until it yields a wait; false when the routine has ended.</summary>
    internal bool Advance()
    {
        while (IsRunning && Stack.Count > 0)
        {
            var top = Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {Owner}");
                Stop();
                return false;
            }
            if (!IsRunning)
                return false;
            if (!moved)
            {
                Stack.Pop();
                continue;
            }
            if (SetWait(top.Current))
                return true;
        }
        Stop();
        return false;
    }

    bool SetWait(object? yielded)
    {
        Instruction = null;
        ResumeFrame = Time.FrameCount + 1;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                return true;
            case WaitForSeconds seconds:
                Kind = WaitKind.GameTime;
                ResumeAt = Time.GameTimeAsDouble + seconds.Seconds;
                return true;
            case WaitForRealSeconds real:
                Kind = WaitKind.RealTime;
                ResumeAt = Time.UnscaledTimeAsDouble + real.Seconds;
                return true;
            case WaitForFixedStep:
                Kind = WaitKind.FixedStep;
                return true;
            case IEnumerator nested:
                Stack.Push(nested);
                // Run the nested iterator to its first wait straight away.
                return false;
            case IYieldInstruction instruction:
                Kind = WaitKind.Instruction;
                Instruction = instruction;
                return true;
            default:
                Kind = WaitKind.NextFrame;
                return true;
        }
    }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    FixedStep,
    Instruction,
}

internal sealed class RoutineScheduler
{
    readonly List<Routine> routines = [];
    int passFrame = -1;

    public int Count => routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner} is not active.");
            routine.Stop();
            return routine;
        }
        if (routine.Advance())
            routines.Add(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            if (routines[i].Owner == owner)
                routines[i].Stop();
        }
    }

    public void ResumeFixedStepWaits()
    {
        for (var i = 0; i < routines.Count; i++)
        {
            var routine = routines[i];
            if (routine.IsRunning && routine.Kind == WaitKind.FixedStep && routine.ResumeFrame <= Time.FrameCount + 1)
                routine.Advance();
        }
    }

    public void ResumeFrameWaits()
    {
        passFrame = Time.FrameCount;
        // Routines started during this pass are appended; they wait at least until the next frame.
        for (var i = 0; i < routines.Count; i++)
        {
            var routine = routines[i];
            if (!routine.IsRunning || routine.ResumeFrame > passFrame)
                continue;
            if (IsReady(routine))
                routine.Advance();
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    static bool IsReady(Routine routine) => routine.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameTime => Time.GameTimeAsDouble >= routine.ResumeAt - 1e-7,
        WaitKind.RealTime => Time.UnscaledTimeAsDouble >= routine.ResumeAt - 1e-7,
        WaitKind.Instruction => routine.Instruction == null || !routine.Instruction.KeepWaiting,
        _ => false,
    };
}
