namespace Islefall.Platform.Animation;

/// <summary>A state of a layer: a motion, how fast it plays, the root motion it gives and where it can go.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorLayer layer, string name, Motion? motion, int index)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Motion = motion;
        Index = index;
    }

    public AnimatorLayer Layer { get; }

    public string Name { get; }

    /// <summary>The short-name hash the game compares with <see cref="Animator.StringToHash"/>.</summary>
    public int NameHash { get; }

    public Motion? Motion { get; }

    internal int Index { get; }

    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies the speed, if any.</summary>
    public string? SpeedParameter { get; set; }

    internal int SpeedIndex { get; set; } = -1;

    /// <summary>Seconds of an empty state before its exit-time transitions count it as done.</summary>
    public float EmptyLength { get; set; } = 1f;

    /// <summary>
    /// Replaces the root motion of the clips: a velocity in the object's space from the animator (its
    /// parameters), metres per second. Null: the clips' own root velocity.
    /// </summary>
    public Func<Animator, System.Numerics.Vector3>? RootVelocity { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a transition to <paramref name="destination"/>; add conditions or an exit time to it.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination, float duration = 0.15f)
    {
        var t = new AnimatorTransition(destination, duration);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => $"{Layer.Name}.{Name}";
}
