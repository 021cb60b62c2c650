using Islefall.Game.Fx.Cameras;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OfflineMatchController
{
    /// <summary>A random start and, independently, a random end of the course; the plane waits at the start.</summary>
    partial void FlyPoint()
    {
        if (leftWayPoints.Length > 0) left = Host.Random.Pick(leftWayPoints).Position;
        if (rightWayPoints.Length > 0) right = Host.Random.Pick(rightWayPoints).Position;
        if (plane != null && SceneObject.Exists(plane)) plane.Transform.Position = left;
        var p = plane?.GetComponent<Plane>();
        if (p != null)
        {
            p.left = left;
            p.right = right;
        }
    }

    /// <summary>The plane flies toward the end of its course and is gone when it gets there.</summary>
    partial void PlaneFly()
    {
        if (!SceneObject.Exists(plane)) return;
        var t = plane.Transform;
        t.Position = MathEx.MoveTowards(t.Position, right, planeFlySpeed * Time.DeltaTime);
        if (t.Position == right)
        {
            SceneObject.Destroy(plane);
            return;
        }
        t.LookAt(right);
    }

    /// <summary>The camera that circled the plane gives way to the jumper's own.</summary>
    partial void HandCamerasToJumper() => PlayerCamera.Instance?.SceneObject.SetActive(false);
}
