namespace Islefall.Platform;

/// <summary>
/// The graph an animator plays, built in code: parameters and layers of state machines. One controller is
/// shared by any number of animators; each animator keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> _layers = new();
    private bool _compiled;

    /// <summary>An empty controller; add parameters and layers, then animators compile it on first use.</summary>
    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Declares a float parameter.</summary>
    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);

    /// <summary>Declares an int parameter.</summary>
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);

    /// <summary>Declares a bool parameter.</summary>
    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>Declares a trigger.</summary>
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        ThrowIfCompiled();
        if (_parameterIndex.ContainsKey(name)) throw new InvalidOperationException($"Parameter '{name}' is declared twice in '{Name}'.");
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    /// <summary>The index of a parameter, or −1.</summary>
    public int IndexOf(string parameter) => _parameterIndex.TryGetValue(parameter, out var i) ? i : -1;

    /// <summary>Adds a layer; the first one is the base layer and always plays at full weight.</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f, BodyMask? mask = null)
    {
        ThrowIfCompiled();
        var layer = new AnimatorLayer(name, _layers.Count, _layers.Count == 0 ? 1f : defaultWeight, mask);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>All clips any state of any layer can play.</summary>
    public IEnumerable<AnimationClip> Clips =>
        _layers.SelectMany(l => l.States).SelectMany(s => s.Motion switch
        {
            AnimationClip c => new[] { c },
            BlendTree t => t.Clips,
            _ => Enumerable.Empty<AnimationClip>(),
        }).Distinct();

    /// <summary>Checks the graph and resolves names to indices; runs once, when the first animator uses it.</summary>
    public void Compile()
    {
        if (_compiled) return;
        if (_layers.Count == 0) throw new InvalidOperationException($"Controller '{Name}' has no layer.");
        foreach (var layer in _layers)
        {
            if (layer.States.Count == 0) throw new InvalidOperationException($"Layer '{layer.Name}' of '{Name}' has no state.");
            foreach (var t in layer.AnyStateTransitions) Resolve(t, layer);
            foreach (var state in layer.States)
            {
                foreach (var t in state.Transitions) Resolve(t, layer);
                if (state.SpeedParameter != null) state.SpeedIndex = Require(state.SpeedParameter, state.Name);
                if (state.Motion is BlendTree tree)
                {
                    tree.IndexX = Require(tree.ParameterX, state.Name);
                    if (tree.ParameterY != null) tree.IndexY = Require(tree.ParameterY, state.Name);
                }
            }
        }
        _compiled = true;
    }

    private void Resolve(AnimatorTransition t, AnimatorLayer layer)
    {
        if (t.Destination.Layer != layer) throw new InvalidOperationException($"A transition of layer '{layer.Name}' leads to another layer's state '{t.Destination.Name}'.");
        foreach (var c in t.Conditions)
        {
            c.Index = Require(c.Parameter, t.Destination.Name);
            var type = _parameters[c.Index].Type;
            var needsFlag = c.Mode is ConditionMode.If or ConditionMode.IfNot;
            if (needsFlag != (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger))
                throw new InvalidOperationException($"Condition {c.Mode} on {type} parameter '{c.Parameter}' in '{Name}'.");
        }
    }

    private int Require(string parameter, string where)
    {
        var i = IndexOf(parameter);
        if (i < 0) throw new InvalidOperationException($"'{where}' in '{Name}' uses the undeclared parameter '{parameter}'.");
        return i;
    }

    private void ThrowIfCompiled()
    {
        if (_compiled) throw new InvalidOperationException($"Controller '{Name}' is in use and can no longer change.");
    }
}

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

/// <summary>A set of bones by name, such as the upper body for a weapon layer.</summary>
public sealed class BodyMask
{
    private readonly HashSet<string> _bones;

    /// <summary>A mask of the named bones.</summary>
    public BodyMask(string name, IEnumerable<string> bones)
    {
        Name = name;
        _bones = new HashSet<string>(bones, StringComparer.Ordinal);
    }

    public string Name { get; }

    public IReadOnlyCollection<string> Bones => _bones;

    /// <summary>Whether the mask moves that bone.</summary>
    public bool Contains(string bone) => _bones.Contains(bone);
}
