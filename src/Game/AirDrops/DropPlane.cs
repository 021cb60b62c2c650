using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.AirDrops;

/// <summary>The plane that releases a crate: flies a straight pass over the release point and is gone at its end.</summary>
public sealed class DropPlane : Component
{
    /// <summary>Distance flown before and after the release point.</summary>
    public const float HalfPass = 900f;

    /// <summary>How far above the released crate the plane flies.</summary>
    public const float Above = 20f;

    /// <summary>Speed in units per second.</summary>
    public float speed = 90f;

    /// <summary>The end of the pass.</summary>
    public Vector3 end;

    protected override void Update()
    {
        Transform.Position = MathEx.MoveTowards(Transform.Position, end, speed * Time.DeltaTime);
        if (Transform.Position == end) SceneObject.Destroy(SceneObject);
    }
}
