using Islefall.Platform.Animation;

namespace Islefall.Content.Animation;

/// <summary>Small helpers for writing controllers: transitions from several states at once.</summary>
internal static class ControllerKit
{
    /// <summary>Adds the same transition (built by <paramref name="conditions"/>) from each source.</summary>
    public static void From(IEnumerable<AnimatorState> sources, AnimatorState destination, float duration, Action<AnimatorTransition> conditions)
    {
        foreach (var s in sources)
        {
            if (s == destination) continue;
            conditions(s.AddTransition(destination, duration));
        }
    }

    /// <summary>A transition taken when the state has played through once.</summary>
    public static AnimatorTransition Then(this AnimatorState from, AnimatorState to, float duration = 0.15f) =>
        from.AddTransition(to, duration).AfterExitTime(1f);
}
