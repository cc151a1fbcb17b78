namespace LimoStrike.Engine;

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
            _runtime.Log.WriteException("sequence wait", s.Owner, e);
            s.Stop();
            return false;
        }
    }
}
