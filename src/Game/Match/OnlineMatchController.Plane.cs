using Islefall.Game.Net;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OnlineMatchController
{
    /// <summary>
    /// Takes the plane that came over from the waiting scene and starts it; every peer turns it toward the end
    /// of its course; at the end the master destroys it for everyone.
    /// </summary>
    private void PlaneFly()
    {
        if (plane == null && Plane.Instance is { } p)
        {
            plane = p;
            planeAudio = p.GetComponent<Platform.Audio.AudioSource>();
            p.Init();
            playerPos = p.Transform.Find(Plane.PlayerCreatPosName) ?? playerPos;
            left = p.left;
            right = p.right;
            MiniMapFollow(p.Transform);
        }
        if (plane == null || !SceneObject.Exists(plane)) return;
        var t = plane.Transform;
        if (t.Position != plane.right) t.LookAt(plane.right);
        if (IsMasterClient && t.Position == plane.right)
        {
            canLeave = false;
            if (plane.GetComponent<NetView>() is { } view && Link is { } link) link.Destroy(view);
            else SceneObject.Destroy(plane.SceneObject);
        }
    }
}
