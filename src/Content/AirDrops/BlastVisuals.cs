using System.Numerics;
using Islefall.Platform;

namespace Islefall.Content;

/// <summary>The look of an explosion: a fireball that swells and dies, and smoke that rises and spreads.</summary>
internal static class BlastVisuals
{
    public const string FireballName = "Fireball";
    public const string SmokeName = "Smoke";

    public static void Build(SceneObject o)
    {
        var fire = Shapes.Part(o, FireballName, Shapes.Cached("Blast/Fireball", m =>
        {
            m.Sphere(Vector3.Zero, 1f, 2, new Color(255, 196, 60));
            m.Sphere(new Vector3(0.3f, 0.2f, 0.1f), 0.8f, 1, new Color(255, 120, 30));
            m.Sphere(new Vector3(-0.35f, 0.1f, -0.2f), 0.75f, 1, new Color(250, 90, 24));
        }), Vector3.Zero);
        var fireRenderer = fire.GetComponent<MeshRenderer>()!;
        fireRenderer.Material = new Material(Color.White) { Unlit = true };
        fireRenderer.CastShadows = false;
        var smoke = Shapes.Part(o, SmokeName, Shapes.Cached("Blast/Smoke", m =>
        {
            var grey = new Color(70, 66, 62);
            m.Sphere(Vector3.Zero, 1f, 1, grey);
            m.Sphere(new Vector3(0.7f, 0.3f, 0.2f), 0.7f, 1, grey.Shade(1.2f));
            m.Sphere(new Vector3(-0.6f, 0.4f, -0.3f), 0.75f, 1, grey.Shade(0.85f));
            m.Sphere(new Vector3(0.1f, 0.8f, 0.5f), 0.6f, 1, grey.Shade(1.1f));
        }), Vector3.Zero);
        smoke.GetComponent<MeshRenderer>()!.Material = new Material(new Color(255, 255, 255, 220)) { Transparent = true };
        smoke.Transform.LocalScale = Vector3.Zero;
        fire.Transform.LocalScale = Vector3.Zero;
        o.AddComponent<BlastFade>();
    }
}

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
                var fade = Math.Clamp(1f - (_age - 1.5f) / (LifeSeconds - 1.5f), 0f, 1f);
                _smokeMaterial.Tint = new Color(255, 255, 255, (byte)(220 * fade));
            }
        }
    }
}
