using System.Numerics;
using Islefall.Game.Maps;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Maps;

/// <summary>The "N" at the rim of the corner map: goes round the rim as the map turns with the view.</summary>
internal sealed class NorthMarker : Component
{
    /// <summary>Half the view's size, less the letter's own room, in reference units.</summary>
    public float Reach { get; set; }

    protected override void LateUpdate()
    {
        var map = MiniMapCamera.Instance;
        var rect = GetComponent<UiRect>();
        if (map == null || rect == null || map.isBigMap || map.target == null) return;
        rect.Position = RimPoint(map.viewYaw, Reach);
    }

    /// <summary>
    /// Where north shows on a square map turned so that <paramref name="viewYaw"/> is up: on the square's rim
    /// <paramref name="reach"/> from the middle, in interface units (y down).
    /// </summary>
    public static Vector2 RimPoint(float viewYaw, float reach)
    {
        var (sin, cos) = MathF.SinCos(-viewYaw * MathEx.Deg2Rad);
        var dir = new Vector2(sin, -cos);
        return dir * reach / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
    }
}
