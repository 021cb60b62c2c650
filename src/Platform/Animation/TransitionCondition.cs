namespace Islefall.Platform.Animation;

/// <summary>One condition of a transition. All conditions of a transition must hold.</summary>
public sealed record TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    internal int Index { get; set; } = -1;
}
