using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Animation;

public sealed partial class Animator
{
    /// <summary>Loops of one state whose events may fire in one frame; a longer jump fires no more.</summary>
    private const int MaxLoopsPerFrame = 8;

    private Transform[] _bones = Array.Empty<Transform>();
    private Vector3[] _bindPositions = Array.Empty<Vector3>();
    private Quaternion[] _bindRotations = Array.Empty<Quaternion>();
    private int[] _slotOfBone = Array.Empty<int>();
    private readonly PoseBuffer _final = new();
    private readonly PoseBuffer _layerPose = new();
    private readonly PoseBuffer _fadePose = new();

    /// <summary>The root velocity of this frame in world space, metres per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The root's turn of this frame, degrees per second about the up axis.</summary>
    public float AngularSpeed { get; private set; }

    /// <summary>The root motion of the last frame in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>The root turn of the last frame, to be applied before the object's rotation.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    private bool _posed;

    /// <summary>
    /// May be posed less often when far from or behind the main camera (<see cref="AnimationSystem.Lod"/>). For
    /// characters whose colliders and motion do not follow their bones: between poses the bones, and whatever
    /// hangs on them (a bot's eye point on its head), keep the last pose while the object itself moves on.
    /// </summary>
    public bool LevelOfDetail { get; set; }

    /// <summary>Frames between poses decided this frame: 1 every frame, 0 not posed while it stays where it is.</summary>
    public int PoseInterval { get; internal set; } = 1;

    /// <summary>How many times the pose has been evaluated and written to the bones.</summary>
    public long PoseCount { get; private set; }

    /// <summary>The bones the animator found below its object, by slot.</summary>
    public IReadOnlyList<Transform> Bones => _bones;

    internal int SlotOf(int boneId) => boneId < _slotOfBone.Length ? _slotOfBone[boneId] : -1;

    /// <summary>Finds the bones again (after parts of the model were added or replaced) and takes their current pose as the bind pose.</summary>
    public void Rebind() => _bound = false;

    private void Bind()
    {
        _bound = true;
        _posed = false;
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(Transform, byName);
        var bones = new List<Transform>();
        _slotOfBone = new int[BoneIds.Count];
        Array.Fill(_slotOfBone, -1);
        foreach (var clip in _controller!.Clips)
        foreach (var track in clip.Tracks)
        {
            if (_slotOfBone[track.BoneId] >= 0 || !byName.TryGetValue(track.Bone, out var bone)) continue;
            _slotOfBone[track.BoneId] = bones.Count;
            bones.Add(bone);
        }
        foreach (var name in IKBoneNames)
        {
            var id = BoneIds.Of(name);
            if (id >= _slotOfBone.Length) Array.Resize(ref _slotOfBone, BoneIds.Count);
        }
        _bones = bones.ToArray();
        _bindPositions = _bones.Select(b => b.LocalPosition).ToArray();
        _bindRotations = _bones.Select(b => b.LocalRotation).ToArray();
        foreach (var p in new[] { _final, _layerPose, _fadePose }) p.Resize(_bones.Length);
        foreach (var l in _layers)
        {
            var mask = l.Definition.Mask;
            l.SlotMask = mask == null ? null : _bones.Select(b => mask.Contains(b.SceneObject.Name)).ToArray();
        }
        BindIK(byName);
    }

    /// <summary>
    /// Bones by name below <paramref name="parent"/>, nearest first. A child with an animator of its own (a rider on
    /// a horse, a shotgun with its pump) is that animator's business and is left out.
    /// </summary>
    private static void Collect(Transform parent, Dictionary<string, Transform> byName)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(parent);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            foreach (var child in t.Children)
            {
                if (child.SceneObject.GetComponent<Animator>() != null) continue;
                byName.TryAdd(child.SceneObject.Name, child);
                queue.Enqueue(child);
            }
        }
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds: states, events, pose, root motion, IK.</summary>
    public void Advance(float deltaTime) => Advance(deltaTime, pose: true);

    /// <summary>
    /// Advances states and events; the pose, root motion and IK only when <paramref name="pose"/> is set (or the
    /// animator has never been posed, or its root motion moves the object, which must not lag).
    /// </summary>
    internal void Advance(float deltaTime, bool pose)
    {
        if (_controller == null || IsDestroyed) return;
        if (!_bound) Bind();
        var root = new RootMotion();
        for (var i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            AdvanceLayer(layer, deltaTime);
            if (IsDestroyed || _controller == null || !Enabled) return;
            TryTransition(layer);
        }
        if (!pose && _posed && !ApplyRootMotion) return;
        _posed = true;
        PoseCount++;
        EvaluatePose(ref root);
        WriteBones();
        MoveRoot(root, deltaTime);
        RunIK();
    }

    private void AdvanceLayer(LayerRuntime layer, float dt)
    {
        var state = layer.Current;
        var length = layer.Length(this);
        var rate = StateRate(state);
        var previousTime = layer.Time;
        layer.Time += dt * rate / length;
        if (layer.Previous != null)
        {
            layer.PreviousTime += dt * StateRate(layer.Previous) / Math.Max(1e-4f, LengthOf(layer.Previous));
            layer.FadeElapsed += dt;
            if (layer.FadeElapsed >= layer.FadeDuration) layer.Previous = null;
        }
        var entered = layer.JustEntered;
        layer.JustEntered = false;
        layer.LastTime = previousTime;
        if (!FireEvents || (layer.Definition.Index > 0 && layer.Weight <= 0f)) return;
        var clip = state.Motion?.Dominant(this);
        if (clip == null || clip.Events.Count == 0) return;
        FireClipEvents(clip, previousTime, layer.Time, entered, state.Motion!.Loops);
    }

    /// <summary>Fires each event whose time lies in the played span once per loop crossed, including the span's end.</summary>
    private void FireClipEvents(AnimationClip clip, float from, float to, bool includeStart, bool loop)
    {
        if (to < from) return;
        if (!loop)
        {
            from = Math.Min(from, 1f);
            to = Math.Min(to, 1f);
            if (to <= from && !includeStart) return;
            var events = clip.Events;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var n = e.Time / clip.Length;
                if ((n > from || includeStart && n >= from) && n <= to && !Dispatch(e)) return;
            }
            return;
        }
        var first = (int)MathF.Floor(from);
        var last = Math.Min((int)MathF.Floor(to), first + MaxLoopsPerFrame - 1);
        var all = clip.Events;
        for (var k = first; k <= last; k++)
        for (var i = 0; i < all.Count; i++)
        {
            var e = all[i];
            var n = k + e.Time / clip.Length;
            if ((n > from || includeStart && n >= from) && n <= to && !Dispatch(e)) return;
        }
    }

    /// <summary>Sends one event as a message; false when the animator stopped playing because of it.</summary>
    private bool Dispatch(AnimationEvent e)
    {
        if (e.Argument == null) SceneObject.SendMessage(e.Function);
        else SceneObject.SendMessage(e.Function, e.Argument);
        return !IsDestroyed && Enabled && _controller != null;
    }

    private float StateRate(AnimatorState state)
    {
        var rate = Speed * state.Speed;
        if (state.SpeedIndex >= 0) rate *= _values[state.SpeedIndex];
        return rate;
    }

    private float LengthOf(AnimatorState state) => state.Motion?.EffectiveLength(this) ?? state.EmptyLength;

    private void TryTransition(LayerRuntime layer)
    {
        // Conditions read nothing but the parameters: with none changed since the layer last found no way out
        // of the same state, and no exit time among its transitions, it would find none again.
        var fading = layer.Previous != null;
        if (layer.QuietVersion == _valuesVersion && layer.QuietState == layer.Current && layer.QuietFading == fading) return;
        if (Ready(layer) is { } t)
        {
            Take(t, layer);
            layer.QuietState = null;
            return;
        }
        if (HasExitTime(layer.Definition.AnyStateTransitions) || !fading && HasExitTime(layer.Current.Transitions))
        {
            layer.QuietState = null;
            return;
        }
        layer.QuietVersion = _valuesVersion;
        layer.QuietState = layer.Current;
        layer.QuietFading = fading;
    }

    private static bool HasExitTime(IReadOnlyList<AnimatorTransition> transitions)
    {
        for (var i = 0; i < transitions.Count; i++)
            if (transitions[i].ExitTime != null) return true;
        return false;
    }

    // Indexed loops over the read-only lists: a foreach through the interface would allocate an enumerator
    // per list per animator per frame.
    /// <summary>The transition the layer would take now, if any.</summary>
    private AnimatorTransition? Ready(LayerRuntime layer)
    {
        var any = layer.Definition.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Destination == layer.Current) continue;
            if (Holds(t, layer)) return t;
        }
        // Mid cross-fade only transitions from any state may interrupt.
        if (layer.Previous != null) return null;
        var own = layer.Current.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Holds(own[i], layer)) return own[i];
        return null;
    }

    /// <summary>
    /// Whether the pose has come to rest: no layer that plays is cross-fading, has just entered its state, or would
    /// take a transition now, and each holds a state that no longer moves on its own (no motion, stopped, or a clip
    /// that does not loop played to its end). Only new parameters, <see cref="Play"/> or <see cref="CrossFade"/>
    /// move it again; until then every further pose is the same, so a body lying still can be posed a last
    /// time and switched off.
    /// </summary>
    public bool IsSettled
    {
        get
        {
            if (_controller == null) return true;
            for (var i = 0; i < _layers.Length; i++)
            {
                var layer = _layers[i];
                if (i > 0 && layer.Weight <= 0f) continue;
                if (layer.Previous != null || layer.JustEntered || Ready(layer) != null) return false;
                var state = layer.Current;
                if (state.Motion == null || StateRate(state) == 0f) continue;
                if (state.Motion.Loops || layer.Time < 1f) return false;
            }
            return true;
        }
    }

    private bool Holds(AnimatorTransition t, LayerRuntime layer)
    {
        if (t.ExitTime is { } exit)
        {
            var now = layer.Time;
            var before = layer.LastTime;
            var loops = layer.Current.Motion?.Loops ?? false;
            if (loops && exit < 1f)
            {
                // Any loop's pass over the exit point counts.
                var k = MathF.Floor(now);
                if (!(k + exit <= now && k + exit > before) && !(k - 1 + exit <= now && k - 1 + exit > before)) return false;
            }
            else if (now < exit) return false;
        }
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var v = _values[c.Index];
            var ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t, LayerRuntime layer)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (_controller!.Parameters[conditions[i].Index].Type == AnimatorParameterType.Trigger && _values[conditions[i].Index] != 0f)
            {
                _values[conditions[i].Index] = 0f;
                _valuesVersion++;
            }
        layer.Enter(t.Destination, 0f, t.Duration);
    }

    private void EvaluatePose(ref RootMotion root)
    {
        _final.Clear();
        for (var i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            var weight = i == 0 ? 1f : layer.Weight;
            if (weight <= 0f) continue;
            var layerRoot = new RootMotion();
            var target = i == 0 ? _final : _layerPose;
            var presence = EvaluateLayer(layer, target, ref layerRoot, out var hasRoot);
            if (i == 0)
            {
                if (_final.Weight <= 0f) _final.AddIdentity(1f);
                _final.Finish();
                root = layerRoot;
                continue;
            }
            if (presence <= 0f) continue;
            _final.BlendToward(_layerPose, weight * presence, layer.SlotMask);
            if (hasRoot)
            {
                root.Velocity = Vector3.Lerp(root.Velocity, layerRoot.Velocity, weight * presence);
                root.TurnSpeed += (layerRoot.TurnSpeed - root.TurnSpeed) * weight * presence;
            }
        }
    }

    /// <summary>
    /// Evaluates a layer's pose, cross-fading from the previous state. Returns how much of the layer is present:
    /// an empty state lets the layers below through, so fading into or out of one fades the layer.
    /// </summary>
    private float EvaluateLayer(LayerRuntime layer, PoseBuffer into, ref RootMotion root, out bool hasRoot)
    {
        hasRoot = false;
        var current = layer.Current;
        var fade = layer.Previous == null ? 1f : Math.Clamp(layer.FadeElapsed / Math.Max(1e-4f, layer.FadeDuration), 0f, 1f);
        var curRoot = new RootMotion();
        into.Clear();
        var curPresent = current.Motion != null;
        if (curPresent) EvaluateState(current, layer.Time, into, ref curRoot, ref hasRoot);
        if (into.Weight > 0f) into.Finish();
        if (layer.Previous == null)
        {
            root = curRoot;
            return curPresent ? 1f : 0f;
        }
        var prev = layer.Previous;
        var prevRoot = new RootMotion();
        _fadePose.Clear();
        var prevPresent = prev.Motion != null;
        if (prevPresent) EvaluateState(prev, layer.PreviousTime, _fadePose, ref prevRoot, ref hasRoot);
        root.Velocity = Vector3.Lerp(prevRoot.Velocity, curRoot.Velocity, fade);
        root.TurnSpeed = prevRoot.TurnSpeed + (curRoot.TurnSpeed - prevRoot.TurnSpeed) * fade;
        if (!prevPresent) return curPresent ? fade : 0f;
        _fadePose.Finish();
        if (!curPresent)
        {
            into.CopyFrom(_fadePose);
            return 1f - fade;
        }
        _fadePose.BlendToward(into, fade, null);
        into.CopyFrom(_fadePose);
        return 1f;
    }

    private void EvaluateState(AnimatorState state, float normalizedTime, PoseBuffer into, ref RootMotion root, ref bool hasRoot)
    {
        var clipRoot = new RootMotion();
        state.Motion!.Evaluate(this, normalizedTime, 1f, into, ref clipRoot);
        var rate = StateRate(state);
        if (state.RootVelocity != null)
        {
            clipRoot.Velocity = state.RootVelocity(this);
            hasRoot = true;
        }
        else if (clipRoot.Velocity != Vector3.Zero || clipRoot.TurnSpeed != 0f) hasRoot = true;
        root.Velocity += clipRoot.Velocity * rate;
        root.TurnSpeed += clipRoot.TurnSpeed * rate;
    }

    private void WriteBones()
    {
        var rot = _final.Rotations;
        var pos = _final.Positions;
        for (var i = 0; i < _bones.Length; i++)
        {
            // Unchanged values are not written: every write marks the bone's whole subtree for a new world pose.
            var bone = _bones[i];
            var r = _bindRotations[i] * rot[i];
            if (r != bone.LocalRotation) bone.LocalRotation = r;
            var p = _bindPositions[i] + pos[i];
            if (p != bone.LocalPosition) bone.LocalPosition = p;
        }
    }

    private void MoveRoot(RootMotion root, float dt)
    {
        var rotation = Transform.Rotation;
        Velocity = Vector3.Transform(root.Velocity, rotation);
        AngularSpeed = root.TurnSpeed;
        DeltaPosition = Velocity * dt;
        DeltaRotation = root.TurnSpeed == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, root.TurnSpeed * dt * MathEx.Deg2Rad);
        if (!ApplyRootMotion) return;
        var handler = SceneObject.GetComponent<IAnimatorMoveHandler>();
        if (handler != null)
        {
            handler.OnAnimatorMove(this);
            return;
        }
        // A capsule mover on the object takes the motion, so root motion collides and slides like any move.
        var mover = SceneObject.GetComponent<CharacterMover>();
        if (mover != null && mover.IsActiveAndEnabled) mover.Move(DeltaPosition);
        else if (DeltaPosition != Vector3.Zero) Transform.Position += DeltaPosition;
        if (!DeltaRotation.IsIdentity) Transform.Rotation = DeltaRotation * rotation;
    }

    /// <summary>Playback of one layer.</summary>
    private sealed class LayerRuntime
    {
        public LayerRuntime(AnimatorLayer definition)
        {
            Definition = definition;
            Weight = definition.DefaultWeight;
            Current = definition.DefaultState!;
            JustEntered = true;
        }

        public AnimatorLayer Definition { get; }

        public float Weight;
        public AnimatorState Current;
        public float Time;
        public float LastTime;
        public bool JustEntered;
        public AnimatorState? Previous;
        public float PreviousTime;
        public float FadeElapsed;
        public float FadeDuration;
        public bool[]? SlotMask;

        /// <summary>The state, fade and parameter values with which the layer last found no transition to take.</summary>
        public AnimatorState? QuietState;
        public bool QuietFading;
        public int QuietVersion;

        public float Length(Animator a) => Math.Max(1e-4f, a.LengthOf(Current));

        public void Enter(AnimatorState state, float normalizedTime, float fade)
        {
            if (fade > 0f)
            {
                Previous = Current;
                PreviousTime = Time;
                FadeElapsed = 0f;
                FadeDuration = fade;
            }
            else Previous = null;
            Current = state;
            Time = normalizedTime;
            LastTime = normalizedTime;
            JustEntered = true;
        }
    }
}
