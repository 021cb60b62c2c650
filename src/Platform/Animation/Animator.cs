using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object: parameters by name, layers with
/// weights and masks, state machines, timed events that call methods by name, root motion and IK goals.
/// The animation system advances every enabled animator in the frame's animation phase.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private float[] _values = Array.Empty<float>();
    private LayerRuntime[] _layers = Array.Empty<LayerRuntime>();
    private bool _bound;

    /// <summary>Counts changes of the parameter values, so a layer can tell its transitions need no new look.</summary>
    private int _valuesVersion;

    /// <summary>The graph to play. Setting it restarts every layer in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bound = false;
            if (value == null) return;
            value.Compile();
            _values = value.Parameters.Select(p => p.DefaultValue).ToArray();
            _valuesVersion++;
            _layers = value.Layers.Select(l => new LayerRuntime(l)).ToArray();
        }
    }

    /// <summary>Playback speed of every layer (1 is normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Whether the root velocity moves the object: through a component implementing <see cref="IAnimatorMoveHandler"/>
    /// if there is one, else through the object's enabled <see cref="CharacterMover"/>, else by setting its transform.
    /// </summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Clip events are dispatched to the object's components when set.</summary>
    public bool FireEvents { get; set; } = true;

    /// <summary>The number of layers of the controller.</summary>
    public int LayerCount => _layers.Length;

    /// <summary>The hash states and parameters are compared by (FNV-1a of the UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in name)
            {
                h = (h ^ c) * 16777619u;
            }
            return (int)h;
        }
    }

    // ---- parameters ----

    /// <summary>Sets a float parameter (an int parameter takes it rounded).</summary>
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    /// <summary>A number parameter's value; 0 for a parameter the controller lacks.</summary>
    public float GetFloat(string name) => Get(name);

    /// <summary>An int parameter's value; 0 for a parameter the controller lacks.</summary>
    public int GetInteger(string name) => (int)MathF.Round(Get(name));

    /// <summary>A bool's value, or whether a trigger is still waiting to be consumed.</summary>
    public bool GetBool(string name) => Get(name) != 0f;

    /// <summary>Whether the controller declares the parameter.</summary>
    public bool HasParameter(string name) => _controller?.IndexOf(name) >= 0;

    internal float ValueAt(int index) => _values[index];

    private void Set(string name, float value, AnimatorParameterType type)
    {
        var i = _controller?.IndexOf(name) ?? -1;
        if (i < 0)
        {
            // The game sets parameters some controllers lack (a bot model without a pose); that is not an error.
            Host.Log.WarnOnce($"animator.param.{_controller?.Name}.{name}", $"Animator on '{Name}' has no parameter '{name}'.");
            return;
        }
        var declared = _controller!.Parameters[i].Type;
        if (declared != type && !(IsNumber(declared) && IsNumber(type)))
        {
            Host.Log.WarnOnce($"animator.type.{_controller.Name}.{name}", $"Parameter '{name}' of '{_controller.Name}' is {declared}, set as {type}.");
            return;
        }
        var v = declared == AnimatorParameterType.Int ? MathF.Round(value) : value;
        if (_values[i] == v) return;
        _values[i] = v;
        _valuesVersion++;
    }

    private static bool IsNumber(AnimatorParameterType t) => t is AnimatorParameterType.Float or AnimatorParameterType.Int;

    private float Get(string name)
    {
        var i = _controller?.IndexOf(name) ?? -1;
        return i < 0 ? 0f : _values[i];
    }

    // ---- layers ----

    /// <summary>A layer's weight; 0 for a layer the controller lacks.</summary>
    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0f;

    /// <summary>Sets a layer's weight in [0, 1]; the base layer always plays fully. Weight 0 silences the layer, events included.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer <= 0 || layer >= _layers.Length) return;
        _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>The state a layer is in (the destination while it cross-fades).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length) return default;
        var l = _layers[layer];
        return new AnimatorStateInfo(l.Current.Name, l.Current.NameHash, l.Time, l.Length(this), l.Current.Motion?.Loops ?? false);
    }

    /// <summary>Whether a layer is cross-fading into its current state.</summary>
    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].Previous != null;

    /// <summary>Jumps a layer to a state at a normalized time, without cross-fade.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (layer < 0 || layer >= _layers.Length) return;
        var l = _layers[layer];
        var s = l.Definition.FindState(state);
        if (s == null) { Host.Log.WarnOnce($"animator.state.{state}", $"Layer {layer} of '{_controller?.Name}' has no state '{state}'."); return; }
        l.Enter(s, normalizedTime, 0f);
    }

    /// <summary>Cross-fades a layer into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration, int layer = 0)
    {
        if (layer < 0 || layer >= _layers.Length) return;
        var l = _layers[layer];
        var s = l.Definition.FindState(state);
        if (s != null) l.Enter(s, 0f, duration);
    }

    internal override void EngineEnable() => Host.Animation.Add(this);

    internal override void EngineDisable() => Host.Animation.Remove(this);
}
