using Engine.Assets;

namespace Engine.Animation;

public sealed class AnimatorState(string name, AnimationClip? clip)
{
    public string Name { get; } = name;

    public AnimationClip? Clip { get; } = clip;

    public float Speed { get; set; } = 1f;
}

/// <summary>
/// A way from one state to another: fired by a trigger, by bool parameters, by reaching an exit
/// time (a fraction of the clip), or by all of those together; it cross-fades over <see cref="Duration"/>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<(string Name, bool Value)> boolConditions = [];

    internal AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The state it leaves, or null for any state.</summary>
    public string? From { get; }

    public string To { get; }

    public string? Trigger { get; private set; }

    public float? ExitTime { get; private set; }

    public float Duration { get; private set; } = 0.15f;

    public IReadOnlyList<(string Name, bool Value)> BoolConditions => boolConditions;

    public AnimatorTransition OnTrigger(string trigger)
    {
        Trigger = trigger;
        return this;
    }

    public AnimatorTransition When(string boolName, bool value)
    {
        boolConditions.Add((boolName, value));
        return this;
    }

    /// <summary>Fires once the state has played this fraction of its clip (1 = the end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Without a trigger, a bool or an exit time a transition would fire every frame, so it waits for the clip's end.</summary>
    internal bool HasCondition => Trigger is not null || boolConditions.Count > 0 || ExitTime is not null;
}

/// <summary>
/// The states, parameters and transitions shared by every animator of one kind of character. An
/// asset, so an object template links to it by name like a mesh.
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> transitions = [];
    private readonly Dictionary<string, bool> boolDefaults = [];

    public AnimatorController(string name = "") => Name = name;

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public IReadOnlyDictionary<string, bool> BoolDefaults => boolDefaults;

    /// <summary>The state an animator starts in (and returns to when re-enabled): the first one added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string stateName, AnimationClip? clip)
    {
        var state = new AnimatorState(stateName, clip);
        states.Add(state);
        DefaultState ??= stateName;
        return state;
    }

    public AnimatorController AddBool(string parameter, bool defaultValue = false)
    {
        boolDefaults[parameter] = defaultValue;
        return this;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        var transition = new AnimatorTransition(from, to);
        transitions.Add(transition);
        return transition;
    }

    /// <summary>A transition that may fire from whatever state is playing (except its own target, unless that is triggered).</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorTransition(null, to);
        transitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var state in states)
        {
            if (state.Name == stateName)
            {
                return state;
            }
        }

        return null;
    }
}
