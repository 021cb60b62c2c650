using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

/// <summary>
/// A static target for the range: takes "TakeDamage" and "OnHit", counts the hits, flashes its body and
/// stands up again with full points when they run out.
/// </summary>
public sealed class TrainingDummy : Component
{
    /// <summary>How long the body shows the hit colour.</summary>
    public const float FlashTime = 0.15f;

    public float HPMax = 200f;
    public float HP = 200f;

    /// <summary>Hits taken since creation.</summary>
    public int hits;

    /// <summary>Times the points ran out.</summary>
    public int downs;

    public float lastDamage;
    public float totalDamage;

    /// <summary>The body whose colour shows the hit.</summary>
    public MeshRenderer? body;

    public Color normalColor = Color.White;
    public Color hitColor = new(255, 70, 50);

    /// <summary>The last hit point (from "OnHit"; the body's centre otherwise).</summary>
    public Vector3 lastHitPoint;

    private float _flash;

    protected override void Awake()
    {
        body ??= GetComponentInChildren<MeshRenderer>();
        if (body == null) return;
        // The material may be shared with other copies; the hit colour belongs to this one.
        body.Material = body.Material.Copy();
        normalColor = body.Material.Tint;
    }

    public void TakeDamage(float damage)
    {
        hits++;
        lastDamage = damage;
        totalDamage += damage;
        HP -= damage;
        if (HP <= 0f)
        {
            downs++;
            HP = HPMax;
        }
        Flash();
    }

    public void OnHit(DamagePackage package)
    {
        lastHitPoint = package.Position;
        TakeDamage(package.Damage);
    }

    protected override void Update()
    {
        if (_flash <= 0f) return;
        _flash -= Time.DeltaTime;
        if (_flash <= 0f && body != null) body.Material.Tint = normalColor;
    }

    private void Flash()
    {
        _flash = FlashTime;
        if (body != null) body.Material.Tint = hitColor;
    }
}
