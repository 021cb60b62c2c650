/*
 * Animates one explosion from a single age counter. Start finds the fireball and smoke children by
 * name and schedules the object's destruction; Update then advances the age and derives the rest
 * from it: when the blast collider is disabled, and the size, height and smoke opacity of the
 * moment. A child that is not found is skipped.
 */
using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.AirDrops;

/// <summary>Runs an explosion's look over its few seconds; the blast volume acts only at the start.</summary>
internal sealed class BlastFade : Component
{
    /// <summary>Seconds the blast volume stays open.</summary>
    public const float BlastSeconds = 0.5f;

    /// <summary>Seconds until the explosion object is gone.</summary>
    public const float LifeSeconds = 4f;

    public float fireballRadius = AirRaidTemplates.BlastRadius * 1.3f;

    private float _age;
    private Transform? _fire;
    private Transform? _smoke;
    private Material? _smokeMaterial;

    protected override void Start()
    {
        _fire = Transform.Find(BlastVisuals.FireballName);
        _smoke = Transform.Find(BlastVisuals.SmokeName);
        var r = _smoke?.SceneObject.GetComponent<MeshRenderer>();
        // The smoke gets its own copy because Update rewrites the tint, which would otherwise show
        // on anything sharing the material.
        if (r != null) r.Material = _smokeMaterial = r.Material.Copy();
        SceneObject.Destroy(SceneObject, LifeSeconds);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age > BlastSeconds)
        {
            var blast = GetComponent<SphereCollider>();
            if (blast != null && blast.Enabled) blast.Enabled = false;
        }
        if (_fire != null)
        {
            // Swells fast, then burns down.
            var k = _age < 0.3f ? _age / 0.3f : MathF.Max(0f, 1f - (_age - 0.3f) / 0.9f);
            // Peaks at 0.3 s and reaches zero at 1.2 s. The square root quickens the swelling: at
            // 0.075 s k is 0.25, yet the scale is already half of fireballRadius.
            _fire.LocalScale = new Vector3(fireballRadius * MathF.Sqrt(k));
            _fire.LocalPosition = new Vector3(0f, fireballRadius * 0.4f + _age * 2f, 0f);
        }
        if (_smoke != null)
        {
            var s = MathF.Min(1f, _age / 1.5f);
            _smoke.LocalScale = new Vector3(fireballRadius * (0.4f + 0.8f * s));
            _smoke.LocalPosition = new Vector3(0f, fireballRadius * 0.5f + _age * 4f, 0f);
            if (_smokeMaterial != null)
            {
                // Alpha stays at 220 until 1.5 s, when the smoke stops growing, then falls evenly
                // to 0 at LifeSeconds; at 2.75 s it is 110.
                var fade = Math.Clamp(1f - (_age - 1.5f) / (LifeSeconds - 1.5f), 0f, 1f);
                _smokeMaterial.Tint = new Color(255, 255, 255, (byte)(220 * fade));
            }
        }
    }
}
