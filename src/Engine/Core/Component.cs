namespace LimoStrike.Engine;

/// <summary>
/// Something attached to one scene object. Plain components (shapes, colliders, widgets) only hold data;
/// behaviours (<see cref="Behaviour"/>) also receive the lifecycle callbacks.
///
/// Lifecycle of a behaviour, in the order the runtime calls it:
///   OnCreated      once, when its object is instantiated or its scene loads (even if the behaviour itself
///                  is disabled); not while the object is inactive: then on its first activation.
///   OnEnabled      when it becomes enabled on an active object (right after OnCreated if enabled). When an
///                  object is switched on, its whole subtree is active before any OnEnabled runs.
///   OnStarted      once, at the top of the next frame, before its first physics step and frame step
///                  (a behaviour created during a physics step starts before the next one).
///   Every frame, for every started, enabled behaviour on an active object, in creation order:
///     OnPhysicsStep  each fixed 0.02 s step of scaled time owed by the accumulator (none while the time
///                    scale is 0, at most 8 a frame), then the physics world steps and raises OnContact /
///                    OnTriggerEntered / OnTriggerExited / OnControllerHit
///     taps           this frame's taps reach the topmost buttons (their listeners run)
///     focus          the menu keys move or press the focused button; a back press goes to the topmost
///                    shown back action, which takes it (see InterfaceFocus)
///     OnFrameStep    once per frame
///     timed sequences resume, then delayed invocations run
///     OnLateStep     cameras follow what moved
///     OnAnimationStep  animators and their state behaviours
///     pending destroys take effect (OnDisabled, then OnDestroyed), then a pending scene load
///   OnDisabled     when disabled or its object deactivated; its object's sequences and invocations end too.
///   OnDestroyed    when it or its object is destroyed (at the end of the frame of the Destroy call), if it
///                  was ever created.
///   OnApplicationQuit  when the application quits, before anything is torn down.
/// Components added at run time to a live object follow the same order. A callback that throws is logged
/// and the frame goes on with the next behaviour.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException("component is not attached");

    public Runtime Runtime => SceneObject.Runtime ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a live scene");

    /// <summary>True once the component's object has been destroyed (or it was removed).</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(SceneObject owner) => _object = owner;

    /// <summary>The owner, or null before the component is added to an object.</summary>
    internal SceneObject? OwnerOrNull => _object;

    public string Name => SceneObject.Name;

    public Transform Transform => SceneObject.Transform;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {_object?.Name}";
}

/// <summary>A component that takes part in the frame loop. See <see cref="Component"/> for the callback order.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool WasCreated;
    internal bool WasStarted;
    internal bool StartQueued;
    internal bool IsLiveEnabled; // OnEnabled has run without a matching OnDisabled
    internal bool StepsEachFrame; // started and live-enabled: the one flag the per-frame walks read
    internal long CreationOrder;
    internal int PhaseMask; // which per-frame steps this type overrides, worked out at creation

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            // Set in an initialiser before the behaviour is added: nothing to tell yet.
            OwnerOrNull?.Runtime?.Lifecycle.BehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object: the behaviour receives frame steps.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && OwnerOrNull is SceneObject o && o.ActiveInHierarchy;

    protected Clock Time => Runtime.Time;

    protected InputState Input => Runtime.Input;

    protected EngineLog Log => Runtime.Log;

    public virtual void OnCreated() { }
    public virtual void OnEnabled() { }
    public virtual void OnStarted() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnFrameStep() { }
    public virtual void OnLateStep() { }
    public virtual void OnAnimationStep() { }
    public virtual void OnDisabled() { }
    public virtual void OnDestroyed() { }
    public virtual void OnApplicationQuit() { }

    /// <summary>A physics contact began between a collider of this object and another.</summary>
    public virtual void OnContact(Contact contact) { }
    public virtual void OnTriggerEntered(Collider other) { }
    public virtual void OnTriggerExited(Collider other) { }
    /// <summary>This object's character controller ran into a collider during a move.</summary>
    public virtual void OnControllerHit(ControllerHit hit) { }

    // ---- timed sequences and delayed invocation -------------------------------------------------

    /// <summary>Starts a timed sequence owned by this behaviour's object.</summary>
    public Sequence StartSequence(IEnumerator<object?> routine) => Runtime.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float delay) => Runtime.Invocations.Add(this, action, delay, -1f);

    /// <summary>Runs <paramref name="action"/> every <paramref name="rate"/> seconds, the first time after <paramref name="delay"/>.</summary>
    public void InvokeRepeating(Action action, float delay, float rate) => Runtime.Invocations.Add(this, action, delay, rate);

    public void CancelInvoke(Action action) => Runtime.Invocations.Cancel(this, action);

    public void CancelInvoke() => Runtime.Invocations.Cancel(this, null);

    public bool IsInvoking(Action action) => Runtime.Invocations.IsPending(this, action);
}
