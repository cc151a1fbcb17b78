using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>
/// What an animator plays: picks the state from the parameters and moves the model for it. The robot and the
/// transformation model each have one; the states' behaviours are listed per state.
/// </summary>
public interface IAnimationGraph
{
    /// <summary>The state the parameters ask for now.</summary>
    string SelectState(CharacterAnimator animator);

    /// <summary>Behaviours attached to a state; they run while it plays.</summary>
    IReadOnlyList<StateBehaviour> BehavioursOf(string state);

    /// <summary>Poses the model for <paramref name="state"/>, <paramref name="timeInState"/> seconds after it was entered.</summary>
    void Animate(CharacterAnimator animator, string state, float timeInState, float deltaTime);
}

/// <summary>A behaviour attached to an animator state, run in the animation step while that state plays.</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(CharacterAnimator animator) { }

    public virtual void OnStateUpdate(CharacterAnimator animator) { }
}

/// <summary>
/// Integer, float and bool parameters by name or identifier, damped float writes, and a graph that turns them
/// into the model's pose (and, for the robot, root motion) in the animation step. Disabling it freezes the model.
/// </summary>
public sealed class CharacterAnimator : Behaviour
{
    private readonly Dictionary<int, int> _ints = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, bool> _bools = new();
    private readonly Dictionary<int, float> _dampVelocity = new();

    public IAnimationGraph? Graph { get; set; }

    /// <summary>The state playing now; empty before the first animation step.</summary>
    public string CurrentState { get; private set; } = "";

    public float TimeInState { get; private set; }

    /// <summary>Switched on again, it enters its state afresh, as when the model first appeared.</summary>
    public override void OnEnabled() => CurrentState = "";

    /// <summary>The identifier of a parameter name (the same name always gives the same number).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            int hash = (int)2166136261;
            foreach (char c in name)
            {
                hash = (hash ^ c) * 16777619;
            }
            return hash;
        }
    }

    public void SetInteger(string name, int value) => _ints[StringToHash(name)] = value;

    public int GetInteger(string name) => _ints.GetValueOrDefault(StringToHash(name));

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        _floats[id] = value;
        _dampVelocity[id] = 0;
    }

    /// <summary>Moves the float toward <paramref name="value"/> smoothly over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        if (dampTime <= 0)
        {
            SetFloat(id, value);
            return;
        }
        float velocity = _dampVelocity.GetValueOrDefault(id);
        _floats[id] = MathUtil.SmoothDamp(_floats.GetValueOrDefault(id), value, ref velocity, dampTime, deltaTime);
        _dampVelocity[id] = velocity;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) => _floats.GetValueOrDefault(id);

    public void SetBool(string name, bool value) => _bools[StringToHash(name)] = value;

    public bool GetBool(string name) => _bools.GetValueOrDefault(StringToHash(name));

    public override void OnAnimationStep()
    {
        if (Graph == null)
        {
            return;
        }
        float dt = Time.DeltaTime;
        string state = Graph.SelectState(this);
        if (state != CurrentState)
        {
            CurrentState = state;
            TimeInState = 0;
            foreach (StateBehaviour b in Graph.BehavioursOf(state))
            {
                b.OnStateEnter(this);
            }
        }
        else
        {
            TimeInState += dt;
        }
        foreach (StateBehaviour b in Graph.BehavioursOf(state))
        {
            b.OnStateUpdate(this);
        }
        Graph.Animate(this, state, TimeInState, dt);
    }
}
