/*
 * Steps a routine written as an iterator from one wait to the next. Advance moves the iterator on
 * top of the stack and records what it yielded in the wait fields, which Ready reads in later
 * frames. A yielded iterator is pushed and runs to its end before the one beneath it continues.
 * Advance does not check the wait itself, so callers must ask Ready first.
 */
using System.Collections;

namespace LimoStrike.Engine;

/// <summary>A running timed sequence. It ends when its routine ends, when stopped, or when its owner's object goes inactive or is destroyed.</summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// Measured on the clock that ResumeScaled selects, and meaningful only while HasTimeWait is
    /// true.
    /// </summary>
    internal double ResumeAt;
    internal bool ResumeScaled;
    internal bool HasTimeWait;
    internal IWaitCondition? Condition;
    internal long WaitFrame = -1;

    /// <summary>
    /// Only sets a flag: a step that stops its own sequence still runs on to its next yield, but
    /// Advance will not move it again.
    /// </summary>
    public void Stop() => IsRunning = false;

    /// <summary>Runs steps until the next wait. Returns false when the sequence has ended.</summary>
    internal bool Advance(Runtime runtime)
    {
        while (IsRunning && _stack.Count > 0)
        {
            IEnumerator top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                runtime.Log.WriteException("sequence", Owner, e);
                IsRunning = false;
                return false;
            }
            if (!more)
            {
                // The outer routine continues in this same call, so the end of a nested one costs
                // no frame.
                _stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            // Ready tests Condition before the time wait, so a condition left from the previous
            // yield would hide the new wait.
            Condition = null;
            HasTimeWait = false;
            switch (yielded)
            {
                case null:
                    WaitFrame = runtime.Time.FrameCount;
                    return true;
                case WaitSeconds w:
                    HasTimeWait = true;
                    ResumeScaled = w.Scaled;
                    ResumeAt = (w.Scaled ? runtime.Time.TimeSinceStart : runtime.Time.UnscaledTimeSinceStart) + w.Duration;
                    WaitFrame = runtime.Time.FrameCount;
                    return true;
                case IWaitCondition c:
                    Condition = c;
                    WaitFrame = runtime.Time.FrameCount;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IEnumerable nestedList:
                    _stack.Push(nestedList.GetEnumerator());
                    continue;
                // Any other yielded value waits one frame, as null does.
                default:
                    WaitFrame = runtime.Time.FrameCount;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }

    internal bool Ready(Runtime runtime)
    {
        if (WaitFrame == runtime.Time.FrameCount)
        {
            return false; // never resumes in the frame it yielded
        }
        if (Condition != null)
        {
            return !Condition.KeepWaiting(runtime);
        }
        if (HasTimeWait)
        {
            double now = ResumeScaled ? runtime.Time.TimeSinceStart : runtime.Time.UnscaledTimeSinceStart;
            // The tolerance absorbs rounding in the summed clock: a wait of 0.5 begun at 10.0 also
            // ends at 10.4999995. A wait of 0 still lasts until the next frame because of the
            // frame check above.
            return now + 1e-6 >= ResumeAt;
        }
        return true;
    }
}
