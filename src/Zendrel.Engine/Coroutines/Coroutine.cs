using System.Collections;

namespace Zendrel.Engine;

/// <summary>A running routine owned by a behaviour; yield it from another coroutine to wait for it to end.</summary>
public sealed class Coroutine
{
    internal readonly IEnumerator Routine;
    internal WaitKind Wait;
    internal object? WaitTarget;
    internal double WaitUntilTime;
    internal int WaitUntilFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop() => IsDone = true;
}

internal enum WaitKind { Frames, ScaledTime, RealTime, Instruction, Coroutine, FixedStep, EndOfFrame }
