using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A flag that stays set until a transition that tests it fires (or it is reset).</summary>
    Trigger,
}

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A declared parameter with its value when the animator starts.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f)
{
    public int NameHash { get; } = Animator.StringToHash(Name);
}

/// <summary>One test of a transition.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, int ParameterHash, float Threshold);

/// <summary>
/// A move from one state to another (or from any state) when all its conditions hold and, with
/// an exit time, once the state has played that much of its clip. The two poses blend over
/// <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorState destination)
    {
        Destination = destination;
    }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Waits until the state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>In plays of the clip: 1 is the end of the first play.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds the old pose takes to blend into the new one.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>An any-state transition may fire while its destination already plays (restarting it).</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, Animator.StringToHash(parameter), threshold));
        return this;
    }

    /// <summary>Fires once the state has played <paramref name="exitTime"/> of its clip.</summary>
    public AnimatorTransition AfterExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>A state of the machine: a clip played at a speed, and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];

    internal AnimatorState(string name, AnimationClip? motion)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Motion = motion;
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>The clip it plays; none holds the rest pose.</summary>
    public AnimationClip? Motion { get; set; }

    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Declares a transition to another state; tried in declaration order.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }
}

/// <summary>
/// A state machine declared by code: parameters with defaults, states with clips, a default state,
/// transitions per state and from any state. Shared by every animator that plays it.
/// </summary>
public sealed class AnimatorController(string name) : ISharedAsset
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyState = [];
    private readonly List<AnimatorParameter> _parameters = [];

    public string Name { get; } = name;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Transitions that may fire from every state, tried before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator starts in (the first state added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Every clip a state plays, each once.</summary>
    public IEnumerable<AnimationClip> Clips => _states.Select(s => s.Motion).OfType<AnimationClip>().Distinct();

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        _parameters.RemoveAll(p => p.Name == name);
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorParameter? FindParameter(int hash)
    {
        foreach (var p in _parameters)
        {
            if (p.NameHash == hash)
            {
                return p;
            }
        }
        return null;
    }

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        if (FindState(Animator.StringToHash(name)) is not null)
        {
            throw new InvalidOperationException($"The animator controller '{Name}' already has a state '{name}'.");
        }
        var s = new AnimatorState(name, motion);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(int nameHash)
    {
        foreach (var s in _states)
        {
            if (s.NameHash == nameHash)
            {
                return s;
            }
        }
        return null;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        _anyState.Add(t);
        return t;
    }
}
