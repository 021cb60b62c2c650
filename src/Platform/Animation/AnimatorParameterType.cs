namespace Islefall.Platform.Animation;

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that a transition using it clears.</summary>
    Trigger,
}
