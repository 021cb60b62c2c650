using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Menu;

/// <summary>Turns its object slowly about the vertical axis: a preview on a stand.</summary>
public sealed class TurningStand : Component
{
    public float degreesPerSecond = 30f;

    protected override void Update()
    {
        // Unscaled: a preview keeps turning whatever the time scale.
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.UnscaledDeltaTime * MathF.PI / 180f);
    }
}
