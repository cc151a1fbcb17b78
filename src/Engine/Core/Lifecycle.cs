namespace LimoStrike.Engine;

/// <summary>
/// Keeps the behaviours of the live scenes in creation order and calls them in the order documented on
/// <see cref="Component"/>. This part creates, enables, disables and starts them; Lifecycle.Phases.cs walks
/// the per-frame steps and Lifecycle.Destroy.cs tears objects down. A callback that throws is written to
/// the engine log with its step and object, and the walk goes on with the next behaviour.
/// </summary>
internal sealed partial class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Behaviour> _created = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private long _order;

    public Lifecycle(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < _phase.Length; i++)
        {
            _phase[i] = Array.Empty<Behaviour>();
        }
    }

    public IReadOnlyList<Behaviour> Created => _created;

    /// <summary>Puts a detached tree into the live world and runs creation for its active objects.</summary>
    public void Attach(SceneObject root)
    {
        foreach (SceneObject o in root.SelfAndDescendants())
        {
            o.Runtime = _runtime;
        }
        Recompute(root, root.Parent == null || root.Parent.ActiveInHierarchy);
        CreateTree(root);
    }

    private static void Recompute(SceneObject o, bool parentActive)
    {
        bool now = parentActive && o.ActiveSelf;
        o.SetActiveInHierarchyQuiet(now);
        foreach (SceneObject c in o.ChildList)
        {
            Recompute(c, now);
        }
    }

    private void CreateTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }
        ActivateComponents(o);
        foreach (SceneObject c in o.Children.ToArray())
        {
            CreateTree(c);
        }
    }

    private void ActivateComponents(SceneObject o)
    {
        foreach (Component c in o.Components.ToArray())
        {
            if (c is Behaviour b && !b.IsDestroyed)
            {
                if (!b.WasCreated)
                {
                    Create(b);
                }
                else if (b.Enabled && !b.IsLiveEnabled && o.ActiveInHierarchy)
                {
                    EnableNow(b);
                }
            }
        }
    }

    private void Create(Behaviour b)
    {
        b.WasCreated = true;
        b.CreationOrder = _order++;
        b.PhaseMask = PhaseMaskOf(b.GetType());
        _created.Add(b);
        _dirty = true;
        Guard(b, "created", static x => x.OnCreated());
        // OnCreated may have switched the behaviour on itself, which already ran OnEnabled.
        if (b.Enabled && !b.IsLiveEnabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
        {
            EnableNow(b);
        }
    }

    private void EnableNow(Behaviour b)
    {
        b.IsLiveEnabled = true;
        b.StepsEachFrame = b.WasStarted;
        _dirty = true;
        Guard(b, "enabled", static x => x.OnEnabled());
        if (!b.WasStarted && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
    }

    private void DisableNow(Behaviour b)
    {
        b.IsLiveEnabled = false;
        b.StepsEachFrame = false;
        _dirty = true;
        Guard(b, "disabled", static x => x.OnDisabled());
    }

    /// <summary>
    /// Runs the callbacks for objects whose hierarchy-active flag has changed. The flags of the whole
    /// subtree are already updated, so a parent's OnEnabled sees its children active. Each object is
    /// handled by the state it is in now: a callback may have switched a later one back already.
    /// </summary>
    public void ObjectsActiveChanged(List<SceneObject> changed)
    {
        foreach (SceneObject o in changed)
        {
            if (o.Runtime != _runtime || o.IsDestroyed)
            {
                continue;
            }
            if (o.ActiveInHierarchy)
            {
                ActivateComponents(o);
            }
            else
            {
                foreach (Component c in o.Components.ToArray())
                {
                    if (c is Behaviour b && b.IsLiveEnabled)
                    {
                        DisableNow(b);
                    }
                }
                _runtime.Sequences.StopAllOf(o);
                _runtime.Invocations.CancelAllOf(o);
            }
        }
        _dirty = true;
    }

    public void BehaviourEnabledChanged(Behaviour b)
    {
        if (!b.WasCreated || b.IsDestroyed)
        {
            return;
        }
        if (b.Enabled && b.SceneObject.ActiveInHierarchy && !b.IsLiveEnabled)
        {
            EnableNow(b);
        }
        else if (!b.Enabled && b.IsLiveEnabled)
        {
            DisableNow(b);
        }
    }

    public void ComponentAdded(Component c)
    {
        if (c is Behaviour b && c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroyed)
        {
            Create(b);
        }
    }

    public void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        // Starts may enable further behaviours; those join the list and start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Behaviour b = _pendingStart[i];
            if (b.WasStarted || b.IsDestroyed)
            {
                continue;
            }
            if (!b.IsLiveEnabled)
            {
                continue; // starts when first enabled
            }
            b.WasStarted = true;
            b.StepsEachFrame = b.IsLiveEnabled;
            _dirty = true; // it joins the phase lists from now on
            Guard(b, "started", static x => x.OnStarted());
        }
        _pendingStart.RemoveAll(static b =>
        {
            bool done = b.WasStarted || b.IsDestroyed;
            b.StartQueued = !done;
            return done;
        });
    }

    private void Guard(Behaviour b, string step, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            _runtime.Log.WriteException(step, b, e);
        }
    }
}
