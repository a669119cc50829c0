namespace Talonmere.Engine;

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool parameter is true.</summary>
    IsTrue,

    /// <summary>A bool parameter is false.</summary>
    IsFalse,

    /// <summary>A float or int parameter is above the threshold.</summary>
    Greater,

    /// <summary>A float or int parameter is below the threshold.</summary>
    Less,

    /// <summary>An int parameter equals the threshold.</summary>
    EqualTo,

    /// <summary>An int parameter differs from the threshold.</summary>
    NotEqualTo,

    /// <summary>A trigger is set (and is consumed by the transition).</summary>
    Trigger,
}

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>True or false.</summary>
    Bool,

    /// <summary>A number.</summary>
    Float,

    /// <summary>A whole number.</summary>
    Int,

    /// <summary>Set once, consumed by the transition that uses it.</summary>
    Trigger,
}

/// <summary>A declared animator parameter with its starting value.</summary>
public sealed class AnimatorParameter
{
    /// <summary>Creates a parameter.</summary>
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    /// <summary>The name it is set by.</summary>
    public string Name { get; }

    /// <summary>Its kind.</summary>
    public AnimatorParameterType Type { get; }

    /// <summary>Starting value (non-zero is true for a bool).</summary>
    public float DefaultValue { get; }
}

/// <summary>One test a transition needs to pass.</summary>
public sealed class AnimatorCondition
{
    /// <summary>Creates a condition.</summary>
    public AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    /// <summary>The parameter tested.</summary>
    public string Parameter { get; }

    /// <summary>The test.</summary>
    public ConditionMode Mode { get; }

    /// <summary>The value compared against.</summary>
    public float Threshold { get; }

    /// <summary>The bool parameter equals <paramref name="value"/>.</summary>
    public static AnimatorCondition Bool(string parameter, bool value = true) => new(parameter, value ? ConditionMode.IsTrue : ConditionMode.IsFalse);

    /// <summary>The number is above <paramref name="threshold"/>.</summary>
    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, ConditionMode.Greater, threshold);

    /// <summary>The number is below <paramref name="threshold"/>.</summary>
    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, ConditionMode.Less, threshold);

    /// <summary>The int equals <paramref name="value"/>.</summary>
    public static AnimatorCondition IntEquals(string parameter, int value) => new(parameter, ConditionMode.EqualTo, value);

    /// <summary>The trigger is set.</summary>
    public static AnimatorCondition Trigger(string parameter) => new(parameter, ConditionMode.Trigger);
}

/// <summary>A state of an animator graph: the clip it plays (or none).</summary>
public sealed class AnimatorState
{
    /// <summary>Creates a state.</summary>
    public AnimatorState(string name, string? clip = null, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>The clip played on the animator's clip player, or null for none.</summary>
    public string? Clip { get; }

    /// <summary>Playback speed of the clip in this state.</summary>
    public float Speed { get; }
}

/// <summary>A move between states when all its conditions hold (and its exit time passed, if it has one).</summary>
public sealed class AnimatorTransition
{
    /// <summary>The source name that matches every state.</summary>
    public const string AnyState = "Any";

    /// <summary>Creates a transition.</summary>
    public AnimatorTransition(string from, string to, float fadeLength = 0.25f, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        FadeLength = fadeLength;
        Conditions = new List<AnimatorCondition>(conditions);
    }

    /// <summary>The source state, or "Any".</summary>
    public string From { get; }

    /// <summary>The target state.</summary>
    public string To { get; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float FadeLength { get; set; }

    /// <summary>The tests that must all pass.</summary>
    public List<AnimatorCondition> Conditions { get; }

    /// <summary>Whether the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Fraction of the source clip that must have played (1 = its whole length).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Whether an "Any" transition may re-enter the state it is already in.</summary>
    public bool CanTransitionToSelf { get; set; }
}

/// <summary>The states and transitions an <see cref="Animator"/> runs.</summary>
public sealed class AnimatorGraph
{
    /// <summary>The state entered first.</summary>
    public string DefaultState = "";

    /// <summary>The states.</summary>
    public List<AnimatorState> States = new();

    /// <summary>The transitions, tested in order ("Any" ones before the current state's).</summary>
    public List<AnimatorTransition> Transitions = new();

    /// <summary>Declared parameters; names used by conditions are known even without a declaration.</summary>
    public List<AnimatorParameter> Parameters = new();
}
