using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Pools;

/// <summary>A pooled mark: visible for <see cref="Lifetime"/> seconds after each enable, then back to its pool.</summary>
public sealed class AutoRecycleEffect : Component
{
    /// <summary>Seconds a mark stays visible.</summary>
    public const float Lifetime = 3f;

    /// <summary>Seconds a melee spark lives.</summary>
    public const float SparkLifetime = 1f;

    /// <summary>The pool type it returns to.</summary>
    public int effectType = PoolController.BulletMarkType;

    public int swingType;

    /// <summary>The visible mark, turned by a swing.</summary>
    public Transform? markTr;

    public Template? sparkEffect;

    /// <summary>The last spark created.</summary>
    public SceneObject? createEffect;

    protected override void OnEnable()
    {
        // A mark taken back early and handed out again must not be recycled by its previous life's timer.
        CancelScheduled(nameof(SetEffectOff));
        Schedule(nameof(SetEffectOff), Lifetime);
    }

    protected override void OnDisable() => CancelScheduled(nameof(SetEffectOff));

    /// <summary>Returns the mark to its pool.</summary>
    public void SetEffectOff()
    {
        var pool = PoolController._instance;
        if (pool != null) pool.RecycleEffect(effectType, SceneObject);
        else SceneObject.SetActive(false);
    }

    /// <summary>A bullet hole looks along the surface normal; a melee mark swings.</summary>
    public void PlayEffect(int swing, Vector3 direction)
    {
        if (effectType == PoolController.BulletMarkType)
        {
            if (direction.LengthSquared() > 1e-8f) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(direction), PickUp(direction));
        }
        else if (effectType == PoolController.MeleeMarkType)
        {
            SwingEffect(swing);
        }
    }

    /// <summary>The mark's yaw: 110 to 129 degrees for swing 1, 10 to 29 otherwise; a spark for a second.</summary>
    public void SwingEffect(int swing)
    {
        swingType = swing;
        var a = swing == 1 ? 110 : 10;
        if (markTr != null) markTr.LocalEulerAngles = new Vector3(0f, Host.Random.Range(a, a + 19), 0f);
        if (sparkEffect == null) return;
        createEffect = Host.Instantiate(sparkEffect, Transform.Position, Transform.Rotation);
        SceneObject.Destroy(createEffect, SparkLifetime);
    }

    private static Vector3 PickUp(Vector3 d) => MathF.Abs(Vector3.Dot(Vector3.Normalize(d), Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
}
