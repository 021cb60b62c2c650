using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

/// <summary>
/// The offline land volume: a plane entering it lets the player jump; a plane leaving it with the player still
/// aboard puts the player out.
/// </summary>
public sealed class LandTriggerOffline : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != GameTags.Plane) return;
        var controller = OfflineMatchController.Instance;
        if (controller == null) return;
        controller.canLeave = true;
        GamingUI.Instance?.SetLeaveButtonOn();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != GameTags.Plane) return;
        var controller = OfflineMatchController.Instance;
        if (controller is { isLeave: false }) controller.JumpFromPlane();
    }
}
