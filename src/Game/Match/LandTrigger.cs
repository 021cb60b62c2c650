using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

/// <summary>
/// The online land volume: the plane entering it lets the player jump; the plane leaving it nearer to the end
/// of its course than to its start puts a player still aboard out. A crossing near the start puts nobody out.
/// </summary>
public sealed class LandTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != GameTags.Plane || OnlineMatchController.Instance is not { } controller) return;
        controller.canLeave = true;
        GamingUI.Instance?.SetLeaveButtonOn();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != GameTags.Plane || OnlineMatchController.Instance is not { isLeave: false } controller) return;
        if (Plane.Instance is not { } plane) return;
        var at = other.SceneObject.Transform.Position;
        if (Vector3.Distance(at, plane.right) < Vector3.Distance(at, plane.left)) controller.JumpFromPlane();
    }
}
