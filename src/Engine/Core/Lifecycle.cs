using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace LimoStrike.Engine;

/// <summary>
/// Keeps the behaviours of the live scenes in creation order and calls them. Phase lists hold only the
/// behaviours that override that phase's callback and are enabled on active objects; they are rebuilt
/// when something changes, never while a phase walks them.
/// </summary>
internal sealed class Lifecycle
{
    private enum Phase { Physics, Frame, Late, Animation, Count }

    private static readonly Dictionary<Type, int> OverrideCache = new();

    private readonly Runtime _runtime;
    private readonly List<Behaviour> _created = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly Behaviour[][] _phase = new Behaviour[(int)Phase.Count][];
    private readonly int[] _phaseCount = new int[(int)Phase.Count];
    private bool _dirty = true;
    private long _order;
    private int _walkAt;

    public Lifecycle(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < _phase.Length; i++)
        {
            _phase[i] = Array.Empty<Behaviour>();
        }
    }

    public int CreatedCount => _created.Count;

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
        Guard(b, "OnCreated", static x => x.OnCreated());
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
        Guard(b, "OnEnabled", static x => x.OnEnabled());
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
        Guard(b, "OnDisabled", static x => x.OnDisabled());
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
            Guard(b, "OnStarted", static x => x.OnStarted());
        }
        _pendingStart.RemoveAll(static b =>
        {
            bool done = b.WasStarted || b.IsDestroyed;
            b.StartQueued = !done;
            return done;
        });
    }

    public void RunPhysicsStep() => RunPhase<PhysicsCall>(Phase.Physics);

    public void RunFrameStep() => RunPhase<FrameCall>(Phase.Frame);

    public void RunLateStep() => RunPhase<LateCall>(Phase.Late);

    public void RunAnimationStep() => RunPhase<AnimationCall>(Phase.Animation);

    // One struct per phase: the generic walk is specialised for each, so the call inside the loop is a
    // plain virtual call with no switch and no delegate.
    private interface IPhaseCall
    {
        static abstract string Name { get; }

        static abstract void Call(Behaviour b);
    }

    private struct PhysicsCall : IPhaseCall
    {
        public static string Name => "OnPhysicsStep";

        public static void Call(Behaviour b) => b.OnPhysicsStep();
    }

    private struct FrameCall : IPhaseCall
    {
        public static string Name => "OnFrameStep";

        public static void Call(Behaviour b) => b.OnFrameStep();
    }

    private struct LateCall : IPhaseCall
    {
        public static string Name => "OnLateStep";

        public static void Call(Behaviour b) => b.OnLateStep();
    }

    private struct AnimationCall : IPhaseCall
    {
        public static string Name => "OnAnimationStep";

        public static void Call(Behaviour b) => b.OnAnimationStep();
    }

    private void RunPhase<TCall>(Phase phase) where TCall : struct, IPhaseCall
    {
        if (_dirty)
        {
            Rebuild();
        }
        Behaviour[] list = _phase[(int)phase];
        int count = _phaseCount[(int)phase];
        _walkAt = 0;
        while (_walkAt < count)
        {
            try
            {
                Walk<TCall>(list, count, _walkAt);
            }
            catch (Exception e)
            {
                Behaviour b = list[_walkAt];
                _runtime.Log.Write($"Exception in {b.GetType().Name}.{TCall.Name} on '{b.SceneObject.Name}': {e.GetType().Name}: {e.Message}");
                _walkAt++;
            }
        }
    }

    // The walk keeps no try block of its own, so its loop stays in registers; the caller catches a throw and
    // reads from _walkAt which behaviour it came from, then carries on after it. The lists hold only
    // behaviours that step, so while nothing changes the walk reads no flag of theirs; once a callback
    // switches something on or off (which marks the lists dirty) it checks each one for the rest of the walk.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Walk<TCall>(Behaviour[] list, int count, int from) where TCall : struct, IPhaseCall
    {
        ReadOnlySpan<Behaviour> span = list.AsSpan(0, count);
        int i = from;
        for (; i < span.Length && !_dirty; i++)
        {
            Prefetch(span, i + PrefetchAhead);
            _walkAt = i;
            TCall.Call(span[i]);
        }
        for (; i < span.Length; i++)
        {
            Behaviour b = span[i];
            if (b.StepsEachFrame)
            {
                _walkAt = i;
                TCall.Call(b);
            }
        }
        _walkAt = count;
    }

    // A scene's behaviours lie far apart in memory; asking for the one a few places ahead hides most of the wait.
    private const int PrefetchAhead = 24;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(ReadOnlySpan<Behaviour> span, int index)
    {
        if (Sse.IsSupported && (uint)index < (uint)span.Length)
        {
            // The slot holds the object's address; reading it as a number avoids pinning a local.
            ref Behaviour slot = ref Unsafe.Add(ref MemoryMarshal.GetReference(span), index);
            Sse.Prefetch0((void*)Unsafe.As<Behaviour, nint>(ref slot));
        }
    }

    private void Rebuild()
    {
        _dirty = false;
        for (int p = 0; p < (int)Phase.Count; p++)
        {
            _phaseCount[p] = 0;
        }
        foreach (Behaviour b in _created)
        {
            int mask = b.PhaseMask;
            if (mask == 0 || !b.StepsEachFrame || b.IsDestroyed)
            {
                continue;
            }
            for (int p = 0; p < (int)Phase.Count; p++)
            {
                if ((mask & (1 << p)) == 0)
                {
                    continue;
                }
                ref Behaviour[] arr = ref _phase[p];
                if (_phaseCount[p] == arr.Length)
                {
                    Array.Resize(ref arr, Math.Max(16, arr.Length * 2));
                }
                arr[_phaseCount[p]++] = b;
            }
        }
        for (int p = 0; p < (int)Phase.Count; p++)
        {
            Array.Clear(_phase[p], _phaseCount[p], _phase[p].Length - _phaseCount[p]);
        }
    }

    /// <summary>Bit per phase whose callback the type overrides; types that override none never enter a phase list.</summary>
    private static int PhaseMaskOf(Type t)
    {
        lock (OverrideCache)
        {
            if (!OverrideCache.TryGetValue(t, out int mask))
            {
                mask = 0;
                mask |= Declares(t, nameof(Behaviour.OnPhysicsStep)) ? 1 << (int)Phase.Physics : 0;
                mask |= Declares(t, nameof(Behaviour.OnFrameStep)) ? 1 << (int)Phase.Frame : 0;
                mask |= Declares(t, nameof(Behaviour.OnLateStep)) ? 1 << (int)Phase.Late : 0;
                mask |= Declares(t, nameof(Behaviour.OnAnimationStep)) ? 1 << (int)Phase.Animation : 0;
                OverrideCache[t] = mask;
            }
            return mask;
        }
    }

    private static bool Declares(Type t, string method)
    {
        MethodInfo? m = t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    // ---- destroy ------------------------------------------------------------------------------

    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed || o.IsDestroyPending)
        {
            return;
        }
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
            if (b.WasCreated)
            {
                Guard(b, "OnDestroyed", static x => x.OnDestroyed());
            }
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
        foreach (SceneObject x in tree)
        {
            foreach (Component c in x.Components.ToArray())
            {
                if (c is Behaviour b && b.WasCreated && !b.IsDestroyed)
                {
                    Guard(b, "OnDestroyed", static y => y.OnDestroyed());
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
        foreach (Behaviour b in _created.ToArray())
        {
            if (!b.IsDestroyed)
            {
                Guard(b, "OnApplicationQuit", static x => x.OnApplicationQuit());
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

    private void Guard(Behaviour b, string what, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            _runtime.Log.Write($"Exception in {b.GetType().Name}.{what} on '{b.SceneObject.Name}': {e.GetType().Name}: {e.Message}");
        }
    }
}
