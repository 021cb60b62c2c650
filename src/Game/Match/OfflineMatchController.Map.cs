using Islefall.Game.Maps;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OfflineMatchController
{
    /// <summary>
    /// The corner-map camera stops following while the full-screen map is open. A scene that named no map
    /// overlay gets the scene's overlay instance, so the map button can still close the map it opened.
    /// </summary>
    partial void SetMapCameraBig(bool big)
    {
        if (MiniMapCamera.Instance is { } map) map.isBigMap = big;
        if (playerConvas == null && PlayerConvas.Instance is { } overlay) playerConvas = overlay.SceneObject;
    }
}
