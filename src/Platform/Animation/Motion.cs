using System.Numerics;

namespace Islefall.Platform;

/// <summary>What a state plays: a clip, or a blend of clips by parameters.</summary>
public abstract class Motion
{
    internal abstract float EffectiveLength(Animator animator);

    internal abstract bool Loops { get; }

    /// <summary>Adds this motion's pose at <paramref name="normalizedTime"/> with <paramref name="weight"/>.</summary>
    internal abstract void Evaluate(Animator animator, float normalizedTime, float weight, PoseBuffer pose, ref RootMotion root);

    /// <summary>The clip whose events play: the one with the largest weight.</summary>
    internal abstract AnimationClip? Dominant(Animator animator);
}

/// <summary>Root velocity gathered while evaluating.</summary>
internal struct RootMotion
{
    public Vector3 Velocity;
    public float TurnSpeed;
}

/// <summary>
/// Clips placed at points of one or two parameters; the current parameter values weigh them (linear between
/// neighbours in one dimension, inverse-distance in two). The clips play in step: one normalized time for all.
/// </summary>
public sealed class BlendTree : Motion
{
    private const int MaxChildren = 16;

    /// <summary>Children weighing less than this are dropped (and the rest renormalized): they cost a full pose each and show nothing.</summary>
    private const float MinWeight = 0.03f;
    private readonly List<(AnimationClip Clip, Vector2 Point)> _children = new();

    /// <summary>A blend by one parameter, or by two when <paramref name="parameterY"/> is given.</summary>
    public BlendTree(string parameterX, string? parameterY = null)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }

    public string? ParameterY { get; }

    internal int IndexX { get; set; } = -1;

    internal int IndexY { get; set; } = -1;

    public IEnumerable<AnimationClip> Clips => _children.Select(c => c.Clip);

    /// <summary>Places a clip at a parameter value (and a second one for two dimensions).</summary>
    public BlendTree Add(AnimationClip clip, float x, float y = 0f)
    {
        if (_children.Count == MaxChildren) throw new InvalidOperationException($"A blend tree holds at most {MaxChildren} clips.");
        _children.Add((clip, new Vector2(x, y)));
        return this;
    }

    internal override bool Loops => _children.Count > 0 && _children[0].Clip.Loop;

    internal override float EffectiveLength(Animator animator)
    {
        Span<float> w = stackalloc float[MaxChildren];
        Weigh(animator, w);
        var length = 0f;
        for (var i = 0; i < _children.Count; i++) length += w[i] * _children[i].Clip.Length;
        return length > 0f ? length : 1f;
    }

    internal override void Evaluate(Animator animator, float normalizedTime, float weight, PoseBuffer pose, ref RootMotion root)
    {
        Span<float> w = stackalloc float[MaxChildren];
        Weigh(animator, w);
        for (var i = 0; i < _children.Count; i++)
            if (w[i] > 0f) _children[i].Clip.Evaluate(animator, normalizedTime, weight * w[i], pose, ref root);
    }

    internal override AnimationClip? Dominant(Animator animator)
    {
        Span<float> w = stackalloc float[MaxChildren];
        Weigh(animator, w);
        var best = -1;
        for (var i = 0; i < _children.Count; i++) if (best < 0 || w[i] > w[best]) best = i;
        return best < 0 ? null : _children[best].Clip;
    }

    /// <summary>Child weights for the animator's current parameter values; they sum to 1.</summary>
    internal void Weigh(Animator animator, Span<float> weights)
    {
        var n = _children.Count;
        if (n == 0) return;
        var x = IndexX >= 0 ? animator.ValueAt(IndexX) : 0f;
        if (ParameterY == null) Weigh1D(x, weights);
        else Weigh2D(new Vector2(x, IndexY >= 0 ? animator.ValueAt(IndexY) : 0f), weights);
    }

    private void Weigh1D(float x, Span<float> weights)
    {
        // Children are not required to be sorted: find the nearest point below and above.
        int lo = -1, hi = -1;
        for (var i = 0; i < _children.Count; i++)
        {
            weights[i] = 0f;
            var p = _children[i].Point.X;
            if (p <= x && (lo < 0 || p > _children[lo].Point.X)) lo = i;
            if (p >= x && (hi < 0 || p < _children[hi].Point.X)) hi = i;
        }
        if (lo < 0) { weights[hi] = 1f; return; }
        if (hi < 0 || lo == hi) { weights[lo] = 1f; return; }
        var a = _children[lo].Point.X;
        var b = _children[hi].Point.X;
        var t = b > a ? (x - a) / (b - a) : 0f;
        weights[lo] = 1f - t;
        weights[hi] += t;
    }

    private void Weigh2D(Vector2 p, Span<float> weights)
    {
        var total = 0f;
        for (var i = 0; i < _children.Count; i++)
        {
            var d2 = Vector2.DistanceSquared(p, _children[i].Point);
            if (d2 < 1e-6f)
            {
                for (var j = 0; j < _children.Count; j++) weights[j] = j == i ? 1f : 0f;
                return;
            }
            // Inverse distance to the fourth power keeps far clips from muddying the pose.
            var w = 1f / (d2 * d2);
            weights[i] = w;
            total += w;
        }
        var kept = 0f;
        for (var i = 0; i < _children.Count; i++)
        {
            weights[i] /= total;
            if (weights[i] < MinWeight) weights[i] = 0f;
            kept += weights[i];
        }
        for (var i = 0; i < _children.Count; i++) weights[i] /= kept;
    }
}

/// <summary>Per-slot rotations and position offsets being accumulated with weights.</summary>
internal sealed class PoseBuffer
{
    public Quaternion[] Rotations = Array.Empty<Quaternion>();
    public Vector3[] Positions = Array.Empty<Vector3>();
    public float Weight;

    public void Resize(int slots)
    {
        if (Rotations.Length == slots) return;
        Rotations = new Quaternion[slots];
        Positions = new Vector3[slots];
    }

    public void Clear()
    {
        Array.Clear(Rotations);
        Array.Clear(Positions);
        Weight = 0f;
    }

    /// <summary>Every slot gets the bind pose with this weight; tracked bones then add their difference from it.</summary>
    public void AddIdentity(float weight)
    {
        for (var i = 0; i < Rotations.Length; i++) Rotations[i].W += weight;
        Weight += weight;
    }

    public void AddRotation(int slot, Quaternion q, float weight)
    {
        if (q.W < 0f) q = -q; // same hemisphere as the bind pose, so weighted sums do not cancel
        ref var r = ref Rotations[slot];
        r.X += q.X * weight;
        r.Y += q.Y * weight;
        r.Z += q.Z * weight;
        r.W += (q.W - 1f) * weight;
    }

    public void AddPosition(int slot, Vector3 p, float weight) => Positions[slot] += p * weight;

    /// <summary>Normalizes rotations and divides offsets by the gathered weight.</summary>
    public void Finish()
    {
        var inv = Weight > 0f ? 1f / Weight : 0f;
        for (var i = 0; i < Rotations.Length; i++)
        {
            var q = Rotations[i];
            var len = q.Length();
            Rotations[i] = len > 1e-6f ? q * (1f / len) : Quaternion.Identity;
            Positions[i] *= inv;
        }
        Weight = 1f;
    }

    /// <summary>Moves this pose toward <paramref name="other"/> by t, on the masked slots only (all when mask is null).</summary>
    public void BlendToward(PoseBuffer other, float t, bool[]? mask)
    {
        if (t <= 0f) return;
        for (var i = 0; i < Rotations.Length; i++)
        {
            if (mask != null && !mask[i]) continue;
            if (t >= 1f)
            {
                Rotations[i] = other.Rotations[i];
                Positions[i] = other.Positions[i];
                continue;
            }
            var a = Rotations[i];
            var b = other.Rotations[i];
            if (Quaternion.Dot(a, b) < 0f) b = -b;
            Rotations[i] = Quaternion.Normalize(Quaternion.Lerp(a, b, t));
            Positions[i] = Vector3.Lerp(Positions[i], other.Positions[i], t);
        }
    }

    public void CopyFrom(PoseBuffer other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        Array.Copy(other.Positions, Positions, Positions.Length);
        Weight = other.Weight;
    }
}
