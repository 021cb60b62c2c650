using System.Numerics;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Platform.SceneGraph;
using Plane = Islefall.Game.Match.Plane;

namespace Islefall.Content.Maps;

/// <summary>
/// The plane's course across the map, from where it flies in to where it leaves, shown on both maps while the
/// maps follow the plane (before the jump) and gone once they follow the jumper.
/// </summary>
internal sealed class MapPlanePath : Component
{
    /// <summary>Thickness in world units on the corner map and on the full-screen map (about 3 pixels each).</summary>
    public const float MiniThickness = 4f, BigThickness = 22f;

    /// <summary>The flat unit segment stretched along the course.</summary>
    public Transform? Segment { get; set; }

    /// <summary>Whether the course shows this frame (for tests).</summary>
    public bool Shown { get; private set; }

    protected override void LateUpdate()
    {
        var plane = Plane.Instance;
        var map = MiniMapCamera.Instance;
        Shown = plane != null && map != null && map.target == plane.Transform && plane.left != plane.right;
        if (Segment == null) return;
        if (Segment.SceneObject.ActiveSelf != Shown) Segment.SceneObject.SetActive(Shown);
        if (!Shown) return;
        var (a, b) = (plane!.left, plane.right);
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var thickness = map!.isBigMap ? BigThickness : MiniThickness;
        var mid = (a + b) * 0.5f;
        Segment.SetPositionAndRotation(new Vector3(mid.X, MapMarks.RingHeight, mid.Z), MathEx.Euler(0f, MathF.Atan2(d.X, d.Y) * MathEx.Rad2Deg, 0f));
        Segment.LocalScale = new Vector3(thickness, 1f, d.Length());
    }
}
