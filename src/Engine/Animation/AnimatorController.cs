using System.Numerics;

namespace LimoStrike.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
}

public enum ConditionMode
{
    /// <summary>Bool is set (any value but 0).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float Default);

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// The state machine an <see cref="Animator"/> plays: parameters, states, and transitions on conditions.
/// Shared between animators; each animator makes its own state behaviours from it.
/// <code>
/// var ctl = new AnimatorController("Robot").Int("currentAnimation").Float("Horizontal").Float("Vertical");
/// var move = ctl.AddState("Locomotion").WithRootMotion(a => new Vector3(a.GetFloat("Horizontal"), 0, a.GetFloat("Vertical")) * 4f)
///               .AddBehaviour&lt;LocoMotionSMB&gt;(b => b.damping = 0.1f);
/// var punch = ctl.AddState("Punch", punchClip);
/// ctl.AddAnyStateTransition(punch).When("currentAnimation", ConditionMode.Equals, 55);
/// punch.AddTransition(move).When("currentAnimation", ConditionMode.Equals, 0);
/// </code>
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Entry state; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController Float(string name, float value = 0) => Parameter(name, AnimatorParameterType.Float, value);

    public AnimatorController Int(string name, int value = 0) => Parameter(name, AnimatorParameterType.Int, value);

    public AnimatorController Bool(string name, bool value = false) => Parameter(name, AnimatorParameterType.Bool, value ? 1 : 0);

    private AnimatorController Parameter(string name, AnimatorParameterType type, float value)
    {
        _parameters.RemoveAll(p => p.Name == name);
        _parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState(name, clip);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => _states.Find(s => s.Name == name);

    /// <summary>A transition checked from whatever state plays (before the state's own transitions).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(to);
        _anyState.Add(t);
        return t;
    }
}

/// <summary>One state: an optional clip for posing, root motion, behaviours and outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<Func<StateBehaviour>> _behaviours = new();

    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    /// <summary>Clip posing the object while the state plays (looping unless the clip says otherwise).</summary>
    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Length used for normalised time when there is no clip.</summary>
    public float Length { get; set; } = 1f;

    /// <summary>Velocity in the object's local space (metres per second) the state moves its object by.</summary>
    public Func<Animator, Vector3>? RootVelocity { get; set; }

    /// <summary>Turn rate about the up axis, degrees per second (positive turns forward toward +X).</summary>
    public Func<Animator, float>? RootTurn { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal IReadOnlyList<Func<StateBehaviour>> BehaviourFactories => _behaviours;

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(to);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Attaches a behaviour; every animator playing this controller gets its own instance.</summary>
    public AnimatorState AddBehaviour<T>(Action<T>? setup = null) where T : StateBehaviour, new()
    {
        _behaviours.Add(() =>
        {
            var b = new T();
            setup?.Invoke(b);
            return b;
        });
        return this;
    }

    public AnimatorState WithRootMotion(Func<Animator, Vector3> velocity, Func<Animator, float>? turn = null)
    {
        RootVelocity = velocity;
        RootTurn = turn;
        return this;
    }

    internal float EffectiveLength => Clip != null && Clip.Length > 0 ? Clip.Length : MathF.Max(1e-3f, Length);

    public override string ToString() => Name;
}

/// <summary>A move to another state when all conditions hold (and, with an exit time, once that much has played).</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState to) => To = to;

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Wait until the playing state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds over which the clip poses blend into the new state.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>For any-state transitions: may restart the state that already plays.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>
/// Code attached to an animator state. It runs in the animation step (after every frame step):
/// OnStateEnter when the state begins, OnStateUpdate every frame it plays (the entry frame included),
/// OnStateExit when it ends.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>Once per animator, when the animator takes up its controller.</summary>
    public virtual void OnCreated(Animator animator) { }

    public virtual void OnStateEnter(Animator animator) { }

    public virtual void OnStateUpdate(Animator animator) { }

    public virtual void OnStateExit(Animator animator) { }
}
