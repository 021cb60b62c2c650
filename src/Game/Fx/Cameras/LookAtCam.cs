using Islefall.Platform;

namespace Islefall.Game;

/// <summary>Turns its object towards a target every frame.</summary>
public sealed class LookAtCam : Component
{
    public Transform? target;

    protected override void Update()
    {
        if (target != null) Transform.LookAt(target);
    }
}
