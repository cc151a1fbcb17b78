/*
 * Holds actions that fall due at a moment of scaled time and calls them from Run. Add only queues
 * an entry in _added; Run moves the queue into _entries, walks that list once, calls what is due
 * and then drops the cancelled entries. The cancel methods set a flag and leave both lists as they
 * are, so an action may add or cancel entries while Run is still walking.
 */
namespace LimoStrike.Engine;

/// <summary>Delayed and repeated invocation of an operation, in scaled time, owned by a behaviour's object.</summary>
public sealed class InvocationScheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Action;
        /// <summary>
        /// Absolute, in seconds of TimeSinceStart, not a remaining delay.
        /// </summary>
        public double Due;
        /// <summary>
        /// Seconds between repeats; zero or less means the entry runs once.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _added = new();

    internal InvocationScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Cancelled entries still count until the next Run removes them.
    /// </summary>
    public int Count => _entries.Count + _added.Count;

    internal void Add(Behaviour owner, Action action, float delay, float rate)
    {
        _added.Add(new Entry { Owner = owner, Action = action, Due = _runtime.Time.TimeSinceStart + Math.Max(0, delay), Rate = rate });
    }

    /// <summary>
    /// A null action cancels every entry of the owner. Delegates compare by target and method, so a
    /// newly made delegate for the same method matches.
    /// </summary>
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
            // An entry that falls due while its owner is inactive is lost for good, repeats
            // included; it does not wait for reactivation.
            if (e.Owner.IsDestroyed || !e.Owner.SceneObject.ActiveInHierarchy)
            {
                e.Cancelled = true;
                continue;
            }
            // Settled before the call, so a one-shot is no longer pending inside its own action
            // and a repeating action can cancel itself. The next time counts from Due, not from
            // now: due at 1.0 with rate 0.5 and run at 1.02, it is next due at 1.5.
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
                // A failing action does not stop the entries after it, and a repeating one stays
                // scheduled.
                _runtime.Log.WriteException("invocation", e.Owner, ex);
            }
        }
        _entries.RemoveAll(e => e.Cancelled);
    }
}
