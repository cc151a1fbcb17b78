using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: integer, float and bool parameters choose the state; the state's
/// behaviours run and its clip poses the object in the animation step, after the frame step. With
/// <see cref="ApplyRootMotion"/> a state's root velocity moves the object, through its
/// <see cref="CharacterController"/> when it has one (gravity included), so the controller's hits are reported.
/// <code>
/// var animator = robot.AddComponent(new Animator { Controller = robotController, ApplyRootMotion = true });
/// animator.SetInteger("currentAnimation", 55);
/// animator.SetFloat("Vertical", 1f, 0.1f, Time.DeltaTime);   // damped toward 1 over about 0.1 s
/// int id = Animator.StringToHash("Horizontal"); animator.SetFloat(id, 0.5f);
/// </code>
/// Parameters that the controller does not declare are made on first write. Disabling the animator freezes it;
/// enabling it again starts from the default state. The controller may be set before or after the animator is
/// added to its object: its state behaviours are made and set up once the animator is created in a live scene.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<int, int> _slotOf = new();
    private readonly List<string> _names = new();
    private readonly List<AnimatorParameterType> _types = new();
    private float[] _values = new float[8];
    private float[] _dampVelocity = new float[8];
    private readonly Dictionary<AnimatorState, StateBehaviour[]> _behaviours = new();
    private AnimatorController? _controller;
    private AnimatorState? _previous;
    private float _previousTime;
    private float _blend = 1f;
    private float _blendDuration;
    private PoseMixer? _mixer;
    private float _fallSpeed;
    private bool _entered;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Set in an initialiser, before the animator has an object: it binds when it is created.
            if (WasCreated)
            {
                Bind();
            }
        }
    }

    /// <summary>States with root motion move the object.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Playback speed of all states.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Fall acceleration applied to root motion through a character controller.</summary>
    public float Gravity { get; set; } = 9.81f;

    public AnimatorState? CurrentState { get; private set; }

    public string CurrentStateName => CurrentState?.Name ?? "";

    /// <summary>Seconds the current state has played.</summary>
    public float StateTime { get; private set; }

    public float NormalizedTime => CurrentState == null ? 0 : StateTime / CurrentState.EffectiveLength;

    /// <summary>World velocity root motion gave the object in the last step.</summary>
    public Vector3 RootVelocity { get; private set; }

    /// <summary>Stable identifier of a parameter name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ c) * 16777619;
            }
            return (int)h;
        }
    }

    // ---- parameters -----------------------------------------------------------------------------

    public void SetFloat(string name, float value) => Set(Slot(name, AnimatorParameterType.Float), value);

    public void SetFloat(int id, float value) => Set(Slot(id, AnimatorParameterType.Float), value);

    /// <summary>Moves the float toward <paramref name="value"/>, critically damped over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => Damp(Slot(name, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public void SetFloat(int id, float value, float dampTime, float deltaTime) => Damp(Slot(id, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public float GetFloat(string name) => Get(StringToHash(name));

    public float GetFloat(int id) => Get(id);

    public void SetInteger(string name, int value) => Set(Slot(name, AnimatorParameterType.Int), value);

    public void SetInteger(int id, int value) => Set(Slot(id, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => (int)Get(StringToHash(name));

    public int GetInteger(int id) => (int)Get(id);

    public void SetBool(string name, bool value) => Set(Slot(name, AnimatorParameterType.Bool), value ? 1 : 0);

    public void SetBool(int id, bool value) => Set(Slot(id, AnimatorParameterType.Bool), value ? 1 : 0);

    public bool GetBool(string name) => Get(StringToHash(name)) != 0;

    public bool GetBool(int id) => Get(id) != 0;

    private void Set(int slot, float value)
    {
        _values[slot] = value;
        _dampVelocity[slot] = 0;
    }

    private void Damp(int slot, float target, float dampTime, float deltaTime)
    {
        if (dampTime <= 0)
        {
            Set(slot, target);
            return;
        }
        _values[slot] = MathUtil.SmoothDamp(_values[slot], target, ref _dampVelocity[slot], dampTime, deltaTime);
    }

    private float Get(int id) => _slotOf.TryGetValue(id, out int slot) ? _values[slot] : 0f;

    private int Slot(string name, AnimatorParameterType type)
    {
        int id = StringToHash(name);
        return _slotOf.TryGetValue(id, out int slot) ? slot : AddSlot(id, name, type, 0);
    }

    private int Slot(int id, AnimatorParameterType type) =>
        _slotOf.TryGetValue(id, out int slot) ? slot : AddSlot(id, "#" + id, type, 0);

    private int AddSlot(int id, string name, AnimatorParameterType type, float value)
    {
        int slot = _names.Count;
        _names.Add(name);
        _types.Add(type);
        if (slot >= _values.Length)
        {
            Array.Resize(ref _values, _values.Length * 2);
            Array.Resize(ref _dampVelocity, _dampVelocity.Length * 2);
        }
        _values[slot] = value;
        _dampVelocity[slot] = 0;
        _slotOf[id] = slot;
        return slot;
    }

    // ---- states ---------------------------------------------------------------------------------

    /// <summary>Jumps to a state at once (its behaviours see exit and enter as usual).</summary>
    public void Play(string stateName)
    {
        AnimatorState? s = _controller?.FindState(stateName);
        if (s != null)
        {
            Enter(s, 0f);
        }
    }

    /// <summary>Back to the default state (parameters are kept).</summary>
    public void Rebind()
    {
        if (CurrentState != null)
        {
            RunExit(CurrentState);
        }
        CurrentState = null;
        _previous = null;
        _entered = false;
    }

    private void Bind()
    {
        _behaviours.Clear();
        CurrentState = null;
        _previous = null;
        _entered = false;
        if (_controller == null)
        {
            return;
        }
        foreach (AnimatorParameter p in _controller.Parameters)
        {
            int id = StringToHash(p.Name);
            if (!_slotOf.ContainsKey(id))
            {
                AddSlot(id, p.Name, p.Type, p.Default);
            }
        }
        foreach (AnimatorState s in _controller.States)
        {
            var list = new StateBehaviour[s.BehaviourFactories.Count];
            for (int i = 0; i < list.Length; i++)
            {
                list[i] = s.BehaviourFactories[i]();
            }
            _behaviours[s] = list;
        }
        foreach (StateBehaviour[] list in _behaviours.Values)
        {
            foreach (StateBehaviour b in list)
            {
                Guard(b, static (x, a) => x.OnCreated(a), "set-up");
            }
        }
    }

    /// <summary>The behaviours of a state, in the order they were attached.</summary>
    public IReadOnlyList<StateBehaviour> BehavioursOf(AnimatorState state) =>
        _behaviours.TryGetValue(state, out StateBehaviour[]? list) ? list : Array.Empty<StateBehaviour>();

    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        foreach (StateBehaviour[] list in _behaviours.Values)
        {
            foreach (StateBehaviour b in list)
            {
                if (b is T t)
                {
                    return t;
                }
            }
        }
        return null;
    }

    public override void OnCreated() => Bind();

    public override void OnEnabled() => Rebind();

    public override void OnAnimationStep() => Step(Time.DeltaTime);

    /// <summary>One animation step of <paramref name="dt"/> seconds (the runtime calls it every frame).</summary>
    internal void Step(float dt)
    {
        if (_controller == null)
        {
            return;
        }
        if (!_entered)
        {
            _entered = true;
            AnimatorState? first = _controller.DefaultState;
            if (first == null)
            {
                return;
            }
            Enter(first, 0f);
        }
        AnimatorTransition? t = FindTransition();
        if (t != null)
        {
            Enter(t.To, t.Duration);
        }
        AnimatorState state = CurrentState!;
        float advance = dt * Speed * state.Speed;
        StateTime += advance;
        _previousTime += advance;
        if (_previous != null)
        {
            _blend = _blendDuration > 0 ? MathF.Min(1f, _blend + dt / _blendDuration) : 1f;
            if (_blend >= 1f)
            {
                _previous = null;
            }
        }
        IReadOnlyList<StateBehaviour> running = BehavioursOf(state);
        for (int i = 0; i < running.Count; i++)
        {
            StateBehaviour b = running[i];
            if (CurrentState != state)
            {
                break; // a behaviour moved the machine on
            }
            Guard(b, static (x, a) => x.OnStateUpdate(a), "state update");
        }
        Pose();
        MoveRoot(dt);
    }

    private AnimatorTransition? FindTransition()
    {
        IReadOnlyList<AnimatorTransition> any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorTransition t = any[i];
            if ((t.To != CurrentState || t.CanTransitionToSelf) && Holds(t))
            {
                return t;
            }
        }
        IReadOnlyList<AnimatorTransition> own = CurrentState!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            AnimatorTransition t = own[i];
            if (Holds(t))
            {
                return t;
            }
        }
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.HasExitTime && NormalizedTime < t.ExitTime)
        {
            return false;
        }
        if (t.Conditions.Count == 0)
        {
            return t.HasExitTime;
        }
        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            AnimatorCondition c = conditions[i];
            float v = Get(StringToHash(c.Parameter));
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private void Enter(AnimatorState next, float blendSeconds)
    {
        AnimatorState? old = CurrentState;
        if (old != null)
        {
            RunExit(old);
            _previous = old.Clip != null && blendSeconds > 0 ? old : null;
            _previousTime = StateTime;
        }
        CurrentState = next;
        StateTime = 0;
        _blendDuration = blendSeconds;
        _blend = _previous != null ? 0f : 1f;
        IReadOnlyList<StateBehaviour> entering = BehavioursOf(next);
        for (int i = 0; i < entering.Count; i++)
        {
            StateBehaviour b = entering[i];
            Guard(b, static (x, a) => x.OnStateEnter(a), "state entry");
        }
    }

    private void RunExit(AnimatorState state)
    {
        IReadOnlyList<StateBehaviour> leaving = BehavioursOf(state);
        for (int i = 0; i < leaving.Count; i++)
        {
            StateBehaviour b = leaving[i];
            Guard(b, static (x, a) => x.OnStateExit(a), "state exit");
        }
    }

    private void Pose()
    {
        AnimatorState? state = CurrentState;
        if (state?.Clip == null && _previous?.Clip == null)
        {
            return;
        }
        _mixer ??= new PoseMixer(SceneObject);
        _mixer.Clear();
        if (_previous?.Clip is AnimationClip pc)
        {
            _mixer.Add(pc, pc.WrapTime(_previousTime, LoopingMode(pc)), 1f - _blend);
        }
        if (state?.Clip is AnimationClip c)
        {
            _mixer.Add(c, c.WrapTime(StateTime, LoopingMode(c)), _previous != null ? _blend : 1f);
        }
        _mixer.Apply();
    }

    private static WrapMode LoopingMode(AnimationClip clip) => clip.WrapMode == WrapMode.Once ? WrapMode.ClampForever : clip.WrapMode;

    private void MoveRoot(float dt)
    {
        RootVelocity = Vector3.Zero;
        AnimatorState? state = CurrentState;
        if (!ApplyRootMotion || state == null || dt <= 0 || (state.RootVelocity == null && state.RootTurn == null))
        {
            return;
        }
        if (state.RootTurn != null)
        {
            float turn = state.RootTurn(this) * dt;
            Transform.Rotation = Quaternion.Normalize(Transform.Rotation * MathUtil.Euler(0, turn, 0));
        }
        Vector3 local = state.RootVelocity?.Invoke(this) ?? Vector3.Zero;
        Vector3 delta = Vector3.Transform(local, Transform.Rotation) * dt;
        CharacterController? cc = GetComponent<CharacterController>();
        if (cc != null && cc.IsActiveAndEnabled)
        {
            _fallSpeed = cc.IsGrounded ? -1f : _fallSpeed - Gravity * dt;
            Vector3 before = Transform.Position;
            cc.Move(delta + new Vector3(0, _fallSpeed * dt, 0));
            RootVelocity = (Transform.Position - before) / dt;
        }
        else
        {
            Transform.Position += delta;
            RootVelocity = delta / dt;
        }
    }

    private void Guard(StateBehaviour b, Action<StateBehaviour, Animator> call, string step)
    {
        try
        {
            call(b, this);
        }
        catch (Exception e) when (OwnerOrNull?.Runtime != null)
        {
            // Outside a live scene there is no log to write to, so the caller gets the exception instead.
            OwnerOrNull.Runtime.Log.WriteException($"animation {step} of {b.GetType().Name}", OwnerOrNull, e);
        }
    }
}
