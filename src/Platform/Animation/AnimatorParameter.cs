namespace Islefall.Platform;

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that a transition using it clears.</summary>
    Trigger,
}

/// <summary>A parameter a controller declares, with the value every new animator starts from.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue)
{
    /// <summary>The parameter's hash, as <see cref="Animator.StringToHash"/> gives it.</summary>
    public int NameHash { get; } = Animator.StringToHash(Name);
}

/// <summary>How a transition condition compares a parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    If,
    /// <summary>A bool is clear.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One condition of a transition. All conditions of a transition must hold.</summary>
public sealed record TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    internal int Index { get; set; } = -1;
}
