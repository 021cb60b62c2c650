using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Showroom;

/// <summary>Turns its object about the vertical axis.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
