using System.Collections;

namespace Platform.Core;

/// <summary>A running timed routine. It ends when its enumerator ends, when stopped, or with its owner.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal double WaitUntilTime;
    internal long WaitMark;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }
}
