using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Menu;

/// <summary>Turns its object about the vertical axis in real time (it keeps turning in a paused menu).</summary>
internal sealed class SlowOrbit : Component
{
    public float DegreesPerSecond { get; set; } = 5f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.UnscaledDeltaTime, 0f));
}
