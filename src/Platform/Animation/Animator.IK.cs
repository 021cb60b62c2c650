using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Animation;

public sealed partial class Animator
{
    /// <summary>Largest head turn toward the look-at point at clamp weight 0 and 1, degrees.</summary>
    private const float LookLimitFree = 180f;
    private const float LookLimitClamped = 80f;

    private static readonly string[] IKBoneNames =
    {
        HumanBones.Chest, HumanBones.Head,
        HumanBones.LeftUpperArm, HumanBones.LeftLowerArm, HumanBones.LeftHand,
        HumanBones.RightUpperArm, HumanBones.RightLowerArm, HumanBones.RightHand,
    };

    private Transform? _chest, _head;
    private readonly Transform?[] _arm = new Transform?[6];
    private readonly IKTarget[] _goals = new IKTarget[2];
    private Component[] _ikScratch = Array.Empty<Component>();
    private Vector3 _lookAtPosition;
    private float _lookWeight, _lookBody, _lookHead, _lookClamp;

    private struct IKTarget
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    /// <summary>Sets the point the head (and partly the chest) turns to during the IK pass.</summary>
    public void SetLookAtPosition(Vector3 position) => _lookAtPosition = position;

    /// <summary>Look-at weights: overall, chest, head, eyes (no eye bones: ignored), clamp (1 limits the turn most).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _lookWeight = Math.Clamp(weight, 0f, 1f);
        _lookBody = Math.Clamp(bodyWeight, 0f, 1f);
        _lookHead = Math.Clamp(headWeight, 0f, 1f);
        _lookClamp = Math.Clamp(clampWeight, 0f, 1f);
    }

    /// <summary>Sets where a hand should reach during this IK pass.</summary>
    public void SetIKPosition(IKGoal goal, Vector3 position) => _goals[(int)goal].Position = position;

    /// <summary>Sets how a hand should turn during this IK pass.</summary>
    public void SetIKRotation(IKGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;

    /// <summary>How far (0 to 1) the hand goes to its goal position.</summary>
    public void SetIKPositionWeight(IKGoal goal, float weight) => _goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);

    /// <summary>How far (0 to 1) the hand turns to its goal rotation.</summary>
    public void SetIKRotationWeight(IKGoal goal, float weight) => _goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);

    /// <summary>The world position of a hand after the last frame's pose and IK.</summary>
    public Vector3? GetHandPosition(IKGoal goal) => _arm[(int)goal * 3 + 2]?.Position;

    private void BindIK(Dictionary<string, Transform> byName)
    {
        Transform? F(string n) => byName.GetValueOrDefault(n);
        _chest = F(HumanBones.Chest);
        _head = F(HumanBones.Head);
        _arm[0] = F(HumanBones.LeftUpperArm); _arm[1] = F(HumanBones.LeftLowerArm); _arm[2] = F(HumanBones.LeftHand);
        _arm[3] = F(HumanBones.RightUpperArm); _arm[4] = F(HumanBones.RightLowerArm); _arm[5] = F(HumanBones.RightHand);
    }

    private void RunIK()
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            if (!_layers[i].Definition.IKPass) continue;
            // Goals are set afresh by every pass, as the handlers decide them from this frame's state.
            _lookWeight = 0f;
            _goals[0].PositionWeight = _goals[0].RotationWeight = 0f;
            _goals[1].PositionWeight = _goals[1].RotationWeight = 0f;
            // Over a copy (a handler may add or remove components) kept between frames: a pass allocates nothing.
            var components = SceneObject.Components;
            var n = components.Count;
            if (_ikScratch.Length < n) _ikScratch = new Component[n];
            for (var k = 0; k < n; k++) _ikScratch[k] = components[k];
            for (var k = 0; k < n; k++)
            {
                var c = _ikScratch[k];
                _ikScratch[k] = null!;
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                try { c.OnAnimatorIK(i); }
                catch (Exception e) { Host.Log.Error($"{c.GetType().Name}.OnAnimatorIK failed: {e}"); }
                if (IsDestroyed)
                {
                    Array.Clear(_ikScratch, 0, n);
                    return;
                }
            }
            ApplyLookAt();
            for (var g = 0; g < 2; g++) ApplyHand(g);
        }
    }

    private void ApplyLookAt()
    {
        if (_lookWeight <= 0f || _head == null) return;
        var limit = LookLimitFree + (LookLimitClamped - LookLimitFree) * _lookClamp;
        if (_chest != null && _lookBody > 0f) TurnToward(_chest, _head.Position, _lookWeight * _lookBody * 0.5f, limit * 0.5f);
        if (_lookHead > 0f) TurnToward(_head, _head.Position, _lookWeight * _lookHead, limit);
    }

    /// <summary>Turns a bone so that its forward axis (seen from <paramref name="eye"/>) points more at the look-at point.</summary>
    private void TurnToward(Transform bone, Vector3 eye, float weight, float limitDegrees)
    {
        var to = _lookAtPosition - eye;
        if (to.LengthSquared() < 1e-6f) return;
        var forward = Vector3.Transform(Vector3.UnitZ, bone.Rotation);
        var full = MathEx.FromTo(forward, Vector3.Normalize(to));
        var angle = MathEx.Angle(forward, to);
        var allowed = Math.Min(angle, limitDegrees) * weight;
        if (angle < 1e-3f) return;
        var turn = Quaternion.Slerp(Quaternion.Identity, full, allowed / angle);
        bone.Rotation = turn * bone.Rotation;
    }

    /// <summary>Two-bone IK: bends the elbow to reach the goal, then swings the upper arm onto it, then turns the hand.</summary>
    private void ApplyHand(int goal)
    {
        var g = _goals[goal];
        var upper = _arm[goal * 3];
        var lower = _arm[goal * 3 + 1];
        var hand = _arm[goal * 3 + 2];
        if (upper == null || lower == null || hand == null) return;
        if (g.PositionWeight > 0f)
        {
            var a = upper.Position;
            var b = lower.Position;
            var c = hand.Position;
            var t = Vector3.Lerp(c, g.Position, g.PositionWeight);
            var lab = Vector3.Distance(a, b);
            var lbc = Vector3.Distance(b, c);
            var lat = Math.Clamp(Vector3.Distance(a, t), 1e-3f, lab + lbc - 1e-3f);
            var current = Angle(a - b, c - b);
            var wanted = MathF.Acos(Math.Clamp((lab * lab + lbc * lbc - lat * lat) / (2f * lab * lbc), -1f, 1f));
            var axis = Vector3.Cross(a - b, c - b);
            if (axis.LengthSquared() < 1e-8f) axis = Transform.Right; // a straight arm bends about the body's side axis
            axis = Vector3.Normalize(axis);
            lower.Rotation = Quaternion.CreateFromAxisAngle(axis, wanted - current) * lower.Rotation;
            var swing = MathEx.FromTo(hand.Position - a, t - a);
            upper.Rotation = swing * upper.Rotation;
        }
        if (g.RotationWeight > 0f) hand.Rotation = Quaternion.Slerp(hand.Rotation, g.Rotation, g.RotationWeight);
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        var d = u.Length() * v.Length();
        return d < 1e-8f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f));
    }
}
