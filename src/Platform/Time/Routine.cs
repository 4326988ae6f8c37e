using System.Collections;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Time;

/// <summary>
/// A running routine: a C# iterator advanced once per frame. <c>yield return null</c> waits one frame, an
/// <see cref="IYieldInstruction"/> waits until it is done, a nested <see cref="IEnumerator"/> runs to its end first.
/// It stops when its owner is deactivated or destroyed, or when <see cref="Stop"/> is called.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private IYieldInstruction? _waiting;

    internal Routine(Component owner, IEnumerator body, long startFrame)
    {
        Owner = owner;
        StartFrame = startFrame;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal long StartFrame { get; }

    public void Stop() => IsRunning = false;

    /// <summary>Advances one frame; returns false once finished or stopped.</summary>
    internal bool Advance(Clock clock)
    {
        if (!IsRunning)
        {
            return false;
        }

        if (_waiting is not null)
        {
            if (_waiting.KeepWaiting(clock))
            {
                return true;
            }

            _waiting = null;
        }

        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IYieldInstruction instruction:
                    // Poll once now so time-based waits count from this frame.
                    instruction.KeepWaiting(clock);
                    _waiting = instruction;
                    return true;
                default:
                    return true;
            }
        }

        IsRunning = false;
        return false;
    }
}
