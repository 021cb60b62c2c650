/*
 * Removes its own scene object 0.05 seconds after Start, through a delayed destroy call.
 */
using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

/// <summary>A short-lived bullet object.</summary>
public sealed class Bullet : Component
{
    public const float Lifetime = 0.05f;

    protected override void Start() => SceneObject.Destroy(SceneObject, Lifetime);
}
