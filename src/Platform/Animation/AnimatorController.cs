using Islefall.Platform.Physics;

namespace Islefall.Platform.Animation;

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
