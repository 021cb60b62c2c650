/*
 * Grows a fireball over BurnTime and then hides it, while the object that carries the component is
 * set in Start to be destroyed after WreckLife.
 */
using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Vehicles;

/// <summary>The explosion's fire swells and goes out within a second; the wreck stays a while.</summary>
internal sealed class ExplosionBurst : Component
{
    public const float BurnTime = 1.2f, MaxScale = 4.5f;

    public Transform? fireball;

    private float _age;

    protected override void Start() => SceneObject.Destroy(SceneObject, VehicleWorldPieces.WreckLife);

    protected override void Update()
    {
        if (fireball == null) return;
        _age += Time.DeltaTime;
        if (_age >= BurnTime)
        {
            fireball.SceneObject.SetActive(false);
            return;
        }
        // Fast at first, then slowing: at 0.3 s, a quarter of the burn, the scale is already 1 +
        // 3.5 × 0.5 = 2.75.
        var s = 1f + (MaxScale - 1f) * MathF.Sqrt(_age / BurnTime);
        fireball.LocalScale = new Vector3(s, s * 0.8f, s);
    }
}
