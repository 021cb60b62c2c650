namespace Islefall.Platform.Animation;

/// <summary>
/// A way out of a state: taken when all its conditions hold and, with an exit time, once the state has played
/// that far. Triggers among its conditions are consumed when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<TransitionCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState destination, float duration)
    {
        Destination = destination;
        Duration = Math.Max(0f, duration);
    }

    public AnimatorState Destination { get; }

    /// <summary>Cross-fade seconds.</summary>
    public float Duration { get; set; }

    /// <summary>Normalized time of the source state the transition waits for; null for none.</summary>
    public float? ExitTime { get; set; }

    /// <summary>For transitions from any state: may it restart the state the layer is already in.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    /// <summary>Adds a condition: the parameter compared with a threshold.</summary>
    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Taken when a bool or trigger is set.</summary>
    public AnimatorTransition If(string parameter) => When(parameter, ConditionMode.If);

    /// <summary>Taken when a bool is clear.</summary>
    public AnimatorTransition IfNot(string parameter) => When(parameter, ConditionMode.IfNot);

    /// <summary>Waits until the source state has played to <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public override string ToString() => $"→ {Destination.Name}";
}
