using System.Numerics;
using Islefall.Game.Maps;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Maps;

/// <summary>
/// A zone's circle on the map: flat segments around the zone's centre at its radius, as thick on screen in the
/// corner map as in the full-screen one. It follows the zone only while the zone's object is active.
/// </summary>
internal sealed class MapZoneRing : Component
{
    public const int Segments = 120;

    /// <summary>Ring thickness in world units for the corner map and for the full-screen map (about 3 pixels each).</summary>
    public const float MiniThickness = 5f, BigThickness = 26f;

    /// <summary>The zone object whose activity the ring mirrors.</summary>
    public SceneObject? Zone { get; set; }

    /// <summary>The zone's centre and radius now.</summary>
    public Func<(Vector3 Centre, float Radius)>? Measure { get; set; }

    private readonly List<Transform> _segments = new();
    private (Vector3 Centre, float Radius, float Thickness) _drawn = (default, -1f, -1f);

    public void Build(Mesh segment, Color color)
    {
        var material = new Material(color) { Unlit = true };
        for (var i = 0; i < Segments; i++)
        {
            var o = Host.CreateObject("Segment", Transform);
            o.Layer = MapMarks.Layer;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = segment;
            r.Material = material;
            r.CastShadows = false;
            _segments.Add(o.Transform);
        }
    }

    protected override void LateUpdate()
    {
        var shown = Zone is { ActiveInHierarchy: true } && Measure != null;
        foreach (var s in _segments)
            if (s.SceneObject.ActiveSelf != shown) s.SceneObject.SetActive(shown);
        if (!shown) return;
        var (centre, radius) = Measure!();
        var thickness = MiniMapCamera.Instance is { isBigMap: true } ? BigThickness : MiniThickness;
        if (_drawn.Radius == radius && _drawn.Centre == centre && _drawn.Thickness == thickness) return;
        _drawn = (centre, radius, thickness);
        Place(centre, radius, thickness);
    }

    private void Place(Vector3 centre, float radius, float thickness)
    {
        var length = MathF.Max(0.01f, MathF.Tau * radius / Segments * 1.04f);
        for (var i = 0; i < _segments.Count; i++)
        {
            var angle = i * 360f / Segments;
            var (sin, cos) = MathF.SinCos(angle * MathEx.Deg2Rad);
            var t = _segments[i];
            // Yaw a quarter turn past the radial heading: the segment's length runs along the circle.
            t.SetPositionAndRotation(new Vector3(centre.X + radius * sin, MapMarks.RingHeight, centre.Z + radius * cos), MathEx.Euler(0f, angle + 90f, 0f));
            t.LocalScale = new Vector3(thickness, 1f, length);
        }
    }
}
