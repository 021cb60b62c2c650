using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Fx.Cameras;

/// <summary>Turns its object towards a target every frame.</summary>
public sealed class LookAtCam : Component
{
    public Transform? target;

    protected override void Update()
    {
        if (target != null) Transform.LookAt(target);
    }
}
