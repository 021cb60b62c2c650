using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Maps;

/// <summary>Keeps the map's marks out of every view but the map camera's: cameras that arrive later (the player's) included.</summary>
internal sealed class MapLayerGuard : Component
{
    public Camera? MapCamera { get; set; }

    protected override void LateUpdate()
    {
        const uint bit = 1u << MapMarks.Layer;
        foreach (var camera in Host.Rendering.Cameras)
            if (camera != MapCamera && (camera.CullingMask & bit) != 0) camera.CullingMask &= ~bit;
    }
}
