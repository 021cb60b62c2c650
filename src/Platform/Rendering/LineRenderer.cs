using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Rendering;

/// <summary>
/// A line through world-space points, drawn as a ribbon of <see cref="Width"/> that faces the camera. Along the
/// line the material's texture runs once over the whole length, times its scale's y, shifted by its offset's y;
/// with <see cref="DashFill"/> below 1 only that share of each texture repeat is drawn, so a scrolling offset
/// moves the dashes.
/// </summary>
public sealed class LineRenderer : Component
{
    private readonly List<Vector3> _points = new();

    public Material Material { get; set; } = new() { Unlit = true };

    public float Width { get; set; } = 0.1f;

    /// <summary>Share of each texture repeat along the line that is drawn; 1 draws it whole.</summary>
    public float DashFill { get; set; } = 1f;

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>How many points the line has; new points start at the origin.</summary>
    public int PointCount
    {
        get => _points.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (_points.Count > value) _points.RemoveAt(_points.Count - 1);
            while (_points.Count < value) _points.Add(Vector3.Zero);
        }
    }

    /// <summary>Sets point <paramref name="i"/>, growing the line to hold it.</summary>
    public void SetPoint(int i, Vector3 p)
    {
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(i));
        if (i >= _points.Count) PointCount = i + 1;
        _points[i] = p;
    }

    public Vector3 GetPoint(int i) => _points[i];

    /// <summary>The length along all its points.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < _points.Count; i++) sum += Vector3.Distance(_points[i - 1], _points[i]);
            return sum;
        }
    }

    /// <summary>The texture coordinate along the line at <paramref name="distance"/> from its first point.</summary>
    public float TextureV(float distance)
    {
        var length = Length;
        var t = length > 0f ? distance / length : 0f;
        return t * Material.TextureScale.Y + Material.TextureOffset.Y;
    }

    /// <summary>
    /// The drawn pieces of the line with their texture coordinates at each end: the whole segments, or with
    /// dashes the parts of them where the texture coordinate's fraction is below <see cref="DashFill"/>.
    /// </summary>
    public void Pieces(List<LinePiece> into)
    {
        into.Clear();
        var fill = Math.Clamp(DashFill, 0f, 1f);
        if (_points.Count < 2 || fill <= 0f) return;
        var length = Length;
        var scale = Material.TextureScale.Y;
        var offset = Material.TextureOffset.Y;
        var along = 0f;
        for (var i = 1; i < _points.Count; i++)
        {
            var a = _points[i - 1];
            var b = _points[i];
            var segment = Vector3.Distance(a, b);
            if (segment <= 0f) continue;
            var va = (length > 0f ? along / length : 0f) * scale + offset;
            var vb = (length > 0f ? (along + segment) / length : 0f) * scale + offset;
            along += segment;
            if (fill >= 1f || va == vb)
            {
                into.Add(new LinePiece(a, b, va, vb));
                continue;
            }
            // Walk the segment repeat by repeat in texture space; both directions of the texture run work.
            var lo = MathF.Min(va, vb);
            var hi = MathF.Max(va, vb);
            for (var start = MathF.Floor(lo); start < hi; start += 1f)
            {
                var from = MathF.Max(lo, start);
                var to = MathF.Min(hi, start + fill);
                if (to <= from) continue;
                var p = Vector3.Lerp(a, b, (from - va) / (vb - va));
                var q = Vector3.Lerp(a, b, (to - va) / (vb - va));
                into.Add(va < vb ? new LinePiece(p, q, from, to) : new LinePiece(q, p, to, from));
            }
        }
    }

    internal override void EngineEnable() => Host.Rendering.Add(this);

    internal override void EngineDisable() => Host.Rendering.Remove(this);
}
