/*
 * Keeps the state of one running routine: its nested iterators and what it is waiting for. Push
 * places an inner iterator over the current one, and Pop returns to the one beneath.
 */
using System.Collections;

namespace Septet.Engine.Core;

/// <summary>A running timed sequence: a stack of iterators owned by one component.</summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new(4);

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal WaitKind Waiting { get; set; }

    internal double ResumeAt { get; set; }

    internal long LastStepFrame { get; set; } = -1;

    internal Func<bool>? Condition { get; set; }

    internal Coroutine? Awaited { get; set; }

    /// <summary>
    /// Gives null on an empty stack, whereas Pop would throw.
    /// </summary>
    internal IEnumerator? Top => _stack.Count > 0 ? _stack.Peek() : null;

    internal void Push(IEnumerator routine) => _stack.Push(routine);

    internal void Pop() => _stack.Pop();

    internal bool Empty => _stack.Count == 0;

    /// <summary>
    /// Clearing the stack and references lets the iterators and whatever they captured be collected
    /// even if someone keeps this object to check IsDone.
    /// </summary>
    internal void Finish()
    {
        IsDone = true;
        _stack.Clear();
        Condition = null;
        Awaited = null;
    }

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        EndOfFrame,
        Until,
        Coroutine,
    }
}
