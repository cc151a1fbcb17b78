/*
 * Destruction runs in two stages: the Destroy overloads only queue, and FlushDestroys, which the
 * frame loop calls after the animation step, empties both queues and does the work.
 * DestroyComponentNow takes out a single component, while DestroyNow takes a whole tree and can
 * also be called directly. Both run callbacks through Guard, so one that throws is logged and
 * teardown goes on. Both set _dirty, which makes the next phase walk rebuild its lists without the
 * dead behaviours.
 */
namespace LimoStrike.Engine;

// Tearing down: destroys asked for during a frame land at its end, deepest callbacks first (all OnDisabled,
// then all OnDestroyed), and the application-quit hook.
internal sealed partial class Lifecycle
{
    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed || o.IsDestroyPending)
        {
            return;
        }
        // The flag keeps a second request in the same frame from queuing the object twice.
        o.IsDestroyPending = true;
        _pendingDestroy.Add(o);
    }

    public void Destroy(Component c)
    {
        if (!c.IsDestroyed && !_pendingComponentDestroy.Contains(c))
        {
            _pendingComponentDestroy.Add(c);
        }
    }

    public void FlushDestroys()
    {
        // OnDestroyed callbacks may destroy more; those still go in this frame.
        while (_pendingComponentDestroy.Count > 0 || _pendingDestroy.Count > 0)
        {
            // Indexed, with Count read again on each turn, because a callback may append to this
            // list while it is walked; foreach would throw.
            for (int i = 0; i < _pendingComponentDestroy.Count; i++)
            {
                DestroyComponentNow(_pendingComponentDestroy[i]);
            }
            _pendingComponentDestroy.Clear();
            for (int i = 0; i < _pendingDestroy.Count; i++)
            {
                DestroyNow(_pendingDestroy[i]);
            }
            _pendingDestroy.Clear();
        }
        if (_dirty)
        {
            _created.RemoveAll(static b => b.IsDestroyed);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        // A component queued by a callback while its object was being torn down is already marked
        // by the time the next round reaches it.
        if (c.IsDestroyed)
        {
            return;
        }
        if (c is Behaviour b)
        {
            if (b.IsLiveEnabled)
            {
                DisableNow(b);
            }
            // A behaviour that never ran OnCreated, such as one on an object that was never
            // active, gets no OnDestroyed either.
            if (b.WasCreated)
            {
                Guard(b, "destroyed", static x => x.OnDestroyed());
            }
            // Stopped after the callbacks, so sequences and invocations they start on this
            // behaviour end too.
            _runtime.Sequences.StopAll(b);
            _runtime.Invocations.Cancel(b, null);
        }
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponentInternal(c);
        _dirty = true;
    }

    /// <summary>Destroys a tree at once: disable callbacks, then destroyed callbacks, then it is gone.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        List<SceneObject> tree = o.SelfAndDescendants().ToList();
        foreach (SceneObject x in tree)
        {
            foreach (Component c in x.Components.ToArray())
            {
                if (c is Behaviour b && b.IsLiveEnabled)
                {
                    DisableNow(b);
                }
            }
        }
        // A separate pass, so every OnDisabled in the tree has run before the first OnDestroyed.
        foreach (SceneObject x in tree)
        {
            foreach (Component c in x.Components.ToArray())
            {
                if (c is Behaviour b && b.WasCreated && !b.IsDestroyed)
                {
                    Guard(b, "destroyed", static y => y.OnDestroyed());
                }
            }
        }
        foreach (SceneObject x in tree)
        {
            _runtime.Sequences.StopAllOf(x);
            _runtime.Invocations.CancelAllOf(x);
            foreach (Component c in x.Components)
            {
                c.IsDestroyed = true;
            }
            x.IsDestroyed = true;
            x.SetActiveInHierarchyQuiet(false);
        }
        // Only the top of the tree is unlinked; descendants stay attached to their dead parents.
        if (o.Parent != null)
        {
            o.Parent.RemoveChildInternal(o);
            o.DetachFromParentInternal();
        }
        else
        {
            _runtime.Scenes.RemoveRoot(o);
        }
        _dirty = true;
    }

    public void Quit()
    {
        // Walks a copy, since a quit hook that creates behaviours adds to _created.
        foreach (Behaviour b in _created.ToArray())
        {
            if (!b.IsDestroyed)
            {
                Guard(b, "quit", static x => x.OnApplicationQuit());
            }
        }
    }

    /// <summary>Forgets behaviours whose objects have gone (used after a scene unload).</summary>
    public void Compact()
    {
        _created.RemoveAll(static b => b.IsDestroyed);
        _pendingStart.RemoveAll(static b => b.IsDestroyed);
        _dirty = true;
    }
}
