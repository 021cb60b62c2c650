namespace Islefall.Platform.Animation;

/// <summary>
/// One state machine of a controller with its weight and body mask. Higher layers override the layers below
/// on the bones of their mask.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    internal AnimatorLayer(string name, int index, float defaultWeight, BodyMask? mask)
    {
        Name = name;
        Index = index;
        DefaultWeight = defaultWeight;
        Mask = mask;
    }

    public string Name { get; }

    public int Index { get; }

    public float DefaultWeight { get; }

    /// <summary>The bones this layer moves; null for all.</summary>
    public BodyMask? Mask { get; }

    /// <summary>When set, the animator runs the IK pass (<c>OnAnimatorIK(layer)</c>) for this layer.</summary>
    public bool IKPass { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions tried from whatever state the layer is in, before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state the layer starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Adds a state playing <paramref name="motion"/> (null: an empty state that holds the layers below).</summary>
    public AnimatorState AddState(string name, Motion? motion)
    {
        if (_states.Any(s => s.Name == name)) throw new InvalidOperationException($"Layer '{Name}' has two states named '{name}'.");
        var state = new AnimatorState(this, name, motion, _states.Count);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    /// <summary>A transition from any state to <paramref name="destination"/>.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.15f)
    {
        var t = new AnimatorTransition(destination, duration);
        _anyState.Add(t);
        return t;
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name) => _states.FirstOrDefault(s => s.Name == name);
}
