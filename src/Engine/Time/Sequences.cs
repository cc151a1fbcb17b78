using System.Collections;

namespace LimoStrike.Engine;

/// <summary>Something a timed sequence can wait on besides a number of seconds or one frame.</summary>
public interface IWaitCondition
{
    /// <summary>True while the sequence must keep waiting.</summary>
    bool KeepWaiting(Runtime runtime);
}

/// <summary>What a timed sequence yields: null waits one frame, <see cref="Wait.Seconds"/> waits scaled seconds.</summary>
public static class Wait
{
    /// <summary>Seconds of scaled game time; stands still while the time scale is 0.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, scaled: true);

    /// <summary>Seconds of unscaled time.</summary>
    public static WaitSeconds Realtime(float seconds) => new(seconds, scaled: false);

    /// <summary>Waits until <paramref name="done"/> returns true.</summary>
    public static IWaitCondition Until(Func<bool> done) => new WaitUntil(done);

    private sealed class WaitUntil(Func<bool> done) : IWaitCondition
    {
        public bool KeepWaiting(Runtime runtime) => !done();
    }
}

public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds, bool scaled)
    {
        Duration = seconds;
        Scaled = scaled;
    }

    public float Duration { get; }

    public bool Scaled { get; }
}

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

    internal double ResumeAt;
    internal bool ResumeScaled;
    internal bool HasTimeWait;
    internal IWaitCondition? Condition;
    internal long WaitFrame = -1;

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
                runtime.Log.Write($"Exception in sequence of {Owner.GetType().Name} on '{Owner.SceneObject.Name}': {e.GetType().Name}: {e.Message}");
                IsRunning = false;
                return false;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            object? yielded = top.Current;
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
            return now + 1e-6 >= ResumeAt;
        }
        return true;
    }
}

/// <summary>Runs every live timed sequence once a frame, after the frame step.</summary>
public sealed class SequenceScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _added = new();

    internal SequenceScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count + _added.Count;

    internal Sequence Start(Behaviour owner, IEnumerator<object?> routine)
    {
        var seq = new Sequence(owner, routine);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            // Like any step of a sequence, nothing runs for an inactive object.
            seq.Stop();
            _runtime.Log.Write($"Sequence not started: '{owner.SceneObject.Name}' is inactive");
            return seq;
        }
        // The first part runs at once, up to the first wait.
        if (seq.Advance(_runtime))
        {
            if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            {
                // The first part switched its own object off: the stop came before the sequence was listed.
                seq.Stop();
            }
            else
            {
                _added.Add(seq);
            }
        }
        return seq;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (Sequence s in _running)
        {
            if (s.Owner == owner)
            {
                s.Stop();
            }
        }
        foreach (Sequence s in _added)
        {
            if (s.Owner == owner)
            {
                s.Stop();
            }
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (Sequence s in _running)
        {
            if (s.Owner.SceneObject == obj)
            {
                s.Stop();
            }
        }
        foreach (Sequence s in _added)
        {
            if (s.Owner.SceneObject == obj)
            {
                s.Stop();
            }
        }
    }

    internal void StopEverything()
    {
        foreach (Sequence s in _running)
        {
            s.Stop();
        }
        foreach (Sequence s in _added)
        {
            s.Stop();
        }
        // The lists themselves are left to Resume: this may be called from inside a step it is running.
    }

    internal void Resume()
    {
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            Sequence s = _running[i];
            if (s.IsRunning && (s.Owner.IsDestroyed || !s.Owner.SceneObject.ActiveInHierarchy))
            {
                s.Stop(); // its object went away mid-step; it must not pick up again later
            }
            else if (s.IsRunning && IsReady(s))
            {
                s.Advance(_runtime);
            }
            if (s.IsRunning)
            {
                _running[write++] = s;
            }
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    private bool IsReady(Sequence s)
    {
        try
        {
            return s.Ready(_runtime);
        }
        catch (Exception e)
        {
            // A wait condition that throws ends its sequence like a throwing step does.
            _runtime.Log.Write($"Exception in a wait of {s.Owner.GetType().Name} on '{s.Owner.SceneObject.Name}': {e.GetType().Name}: {e.Message}");
            s.Stop();
            return false;
        }
    }
}

/// <summary>Delayed and repeated invocation of an operation, in scaled time, owned by a behaviour's object.</summary>
public sealed class InvocationScheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Action;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _added = new();

    internal InvocationScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _entries.Count + _added.Count;

    internal void Add(Behaviour owner, Action action, float delay, float rate)
    {
        _added.Add(new Entry { Owner = owner, Action = action, Due = _runtime.Time.TimeSinceStart + Math.Max(0, delay), Rate = rate });
    }

    internal void Cancel(Behaviour owner, Action? action)
    {
        Cancel(_entries, owner, action);
        Cancel(_added, owner, action);
    }

    private static void Cancel(List<Entry> entries, Behaviour owner, Action? action)
    {
        foreach (Entry e in entries)
        {
            if (e.Owner == owner && (action == null || e.Action.Equals(action)))
            {
                e.Cancelled = true;
            }
        }
    }

    internal bool IsPending(Behaviour owner, Action action) => IsPending(_entries, owner, action) || IsPending(_added, owner, action);

    private static bool IsPending(List<Entry> entries, Behaviour owner, Action action)
    {
        foreach (Entry e in entries)
        {
            if (!e.Cancelled && e.Owner == owner && e.Action.Equals(action))
            {
                return true;
            }
        }
        return false;
    }

    internal void CancelAllOf(SceneObject obj)
    {
        foreach (Entry e in _entries)
        {
            if (e.Owner.SceneObject == obj)
            {
                e.Cancelled = true;
            }
        }
        foreach (Entry e in _added)
        {
            if (e.Owner.SceneObject == obj)
            {
                e.Cancelled = true;
            }
        }
    }

    internal void CancelEverything()
    {
        // Flags only: this may be called from inside an invocation that Run is walking.
        foreach (Entry e in _entries)
        {
            e.Cancelled = true;
        }
        foreach (Entry e in _added)
        {
            e.Cancelled = true;
        }
    }

    internal void Run()
    {
        if (_added.Count > 0)
        {
            _entries.AddRange(_added);
            _added.Clear();
        }
        double now = _runtime.Time.TimeSinceStart;
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (e.Cancelled || now + 1e-6 < e.Due)
            {
                continue;
            }
            if (e.Owner.IsDestroyed || !e.Owner.SceneObject.ActiveInHierarchy)
            {
                e.Cancelled = true;
                continue;
            }
            if (e.Rate > 0)
            {
                e.Due += e.Rate;
            }
            else
            {
                e.Cancelled = true;
            }
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                _runtime.Log.Write($"Exception in invocation on '{e.Owner.SceneObject.Name}': {ex.GetType().Name}: {ex.Message}");
            }
        }
        _entries.RemoveAll(e => e.Cancelled);
    }
}
