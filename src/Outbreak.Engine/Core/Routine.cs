/*
 * Holds the wait instructions a routine can yield and the Routine that interprets them. Step
 * advances the iterator on top of a stack until something other than an iterator is yielded, then
 * records what to wait for; IsReady tests that record against the clock. The scheduler must ask
 * IsReady before each later Step, as Step itself does not check the wait.
 */
using System.Collections;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Core;

/// <summary>Yield this from a routine to resume after that many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after that many seconds of unscaled time (runs while the game is paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine: an iterator that yields what to wait for. Nested iterators run to completion in place.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost nested iterator is on top; the ones below are suspended until it ends.
    /// </summary>
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;
    private double resumeAt;
    private long yieldedOnFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
        IsRunning = true;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; }

    public bool IsDone => !IsRunning;

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        waitingOn = null;
    }

    /// <summary>
    /// Null and unrecognised values wait for a later frame: yielded on frame 10, ready from 11. The
    /// 1e-9 slack keeps rounding in the summed times from costing an extra frame. Conditions are
    /// caller code and may throw, which the scheduler handles.
    /// </summary>
    internal bool IsReady(Clock clock) => waitingOn switch
    {
        null => clock.FrameCount > yieldedOnFrame,
        WaitForSeconds => clock.TimeAsDouble >= resumeAt - 1e-9,
        WaitForSecondsRealtime => clock.UnscaledTimeAsDouble >= resumeAt - 1e-9,
        WaitUntil u => u.Condition(),
        WaitWhile w => !w.Condition(),
        Routine r => r.IsDone,
        _ => clock.FrameCount > yieldedOnFrame,
    };

    /// <summary>Runs the routine up to its next yield.</summary>
    internal void Step(Clock clock)
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"{Owner.Name}: routine of {Owner.GetType().Name} failed: {ex}");
                Stop();
                return;
            }
            // The body may have stopped its own routine during MoveNext, which empties the stack;
            // going on would pop an empty stack or record a new wait.
            if (!IsRunning) return;
            if (!moved)
            {
                // A finished nested iterator hands back to its parent within the same call, so no
                // frame passes between them.
                stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            waitingOn = yielded;
            yieldedOnFrame = clock.FrameCount;
            // Yielding a wait of 0.5 seconds at time 2.0 gives 2.5; the other waits do not read
            // this value.
            resumeAt = yielded switch
            {
                WaitForSeconds s => clock.TimeAsDouble + s.Seconds,
                WaitForSecondsRealtime s => clock.UnscaledTimeAsDouble + s.Seconds,
                _ => 0,
            };
            return;
        }
        IsRunning = false;
    }
}
