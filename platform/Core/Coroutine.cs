using System.Collections;

namespace KnottyDays.Platform.Core;

/// <summary>
/// Handle of a timed sequence started with <see cref="Behaviour.StartCoroutine"/>. Yield it from
/// another sequence to wait until it ends.
/// </summary>
public sealed class Coroutine
{
    private IEnumerator[] _stack = new IEnumerator[2];
    private int _depth;

    internal Coroutine(Behaviour? owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        _stack[0] = root;
        _depth = 1;
    }

    internal Behaviour? Owner { get; }

    internal IEnumerator Root { get; }

    internal WaitKind Wait;
    internal int ResumeFrame;
    internal double ResumeAt;
    internal object? WaitObject;

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal IEnumerator Top => _stack[_depth - 1];

    internal void Push(IEnumerator nested)
    {
        if (_depth == _stack.Length)
        {
            Array.Resize(ref _stack, _depth * 2);
        }

        _stack[_depth++] = nested;
    }

    /// <summary>Pops the finished enumerator; false when the sequence has nothing left.</summary>
    internal bool Pop()
    {
        _stack[--_depth] = null!;
        return _depth > 0;
    }

    /// <summary>Stops the sequence; it will not resume.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        WaitObject = null;
        Owner?.coroutines?.Remove(this);
    }
}

internal enum WaitKind
{
    Frame,
    GameTime,
    RealTime,
    EndOfFrame,
    Custom,
    Coroutine,
}
