using System.Numerics;

namespace Islefall.Platform.Animation;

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
