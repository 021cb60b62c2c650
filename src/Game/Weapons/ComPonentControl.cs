using System.Collections;
using Islefall.Game.Hud;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Weapons;

/// <summary>On each firearm model: the muzzle flash, the shot sound and the ejected projectile.</summary>
public sealed class ComPonentControl : Component
{
    /// <summary>How long the flash shows.</summary>
    public const float FlashTime = 0.02f;

    /// <summary>Push of the ejected projectile along the shooter's forward direction.</summary>
    public const float ProjectileForce = 4000f;

    /// <summary>The ejected projectile is removed this far from the muzzle.</summary>
    public const float ProjectileRange = 1000f;

    public WeaponComponents Components = new();

    /// <summary>Flashes since creation.</summary>
    public int flashes;

    protected override void Awake() => FlashOff();

    /// <summary>Parts assigned after creation are switched off too.</summary>
    protected override void Start() => FlashOff();

    /// <summary>One shot's effects, on an active weapon only.</summary>
    public void SetIE()
    {
        var parent = Transform.Parent;
        if (!IsActiveAndEnabled || (parent != null && !parent.SceneObject.ActiveInHierarchy)) return;
        StartRoutine(MuzzleFlash());
        var c = Components;
        if (c.sound != null && c.audioSource != null) c.audioSource.PlayOneShot(c.sound);
        if (c.bulletParticle == null) return;
        var projectile = Host.Instantiate(c.bulletParticle, Transform.Position, System.Numerics.Quaternion.Identity);
        projectile.GetComponent<RigidBody>()?.AddForce(Transform.Root.Forward * ProjectileForce);
        var scoped = GamingUI.Instance?.aimPanel?.ActiveSelf ?? false;
        projectile.GetComponent<ProjectileScript>()?.SetOriPoint(Transform.Position, ProjectileRange, scoped);
    }

    public IEnumerator MuzzleFlash()
    {
        var c = Components;
        flashes++;
        if (c.useMuzzleflash)
        {
            RandomShape(c.sideMuzzle, c.muzzleflashSideSprites);
            RandomShape(c.topMuzzle, c.muzzleflashSideSprites);
            c.sideMuzzle?.SetActive(true);
            c.topMuzzle?.SetActive(true);
            c.frontMuzzle?.SetActive(true);
        }
        if (c.useLightFlash) c.lightFlash?.SetActive(true);
        if (c.playSmoke) c.smokeParticles?.Play();
        if (c.playSparks) c.sparkParticles?.Play();
        if (c.playTracers) foreach (var t in c.bulletTracerParticles) t.Play();
        yield return Wait.Seconds(FlashTime);
        FlashOff();
    }

    /// <summary>
    /// Lays the tracers from the muzzle to where the shot went; <paramref name="length"/> is the tracer model's
    /// length along its forward axis.
    /// </summary>
    public void AimTracers(System.Numerics.Vector3 target, float length)
    {
        foreach (var t in Components.bulletTracerParticles)
        {
            if (t == null) continue;
            var d = target - t.Transform.Position;
            var distance = d.Length();
            if (distance < 1e-3f) continue;
            t.Transform.Rotation = MathEx.LookRotation(d / distance, System.Numerics.Vector3.UnitY);
            if (length > 0f) t.stretch = new System.Numerics.Vector3(1f, 1f, distance / length);
            if (t.IsPlaying) t.Transform.LocalScale = System.Numerics.Vector3.One * t.startScale * t.stretch;
        }
    }

    /// <summary>The length of the tracer models, for <see cref="AimTracers"/>; 0 leaves them unstretched.</summary>
    public float tracerLength;

    /// <summary>Whether the flash shows now.</summary>
    public bool FlashShowing => Components.frontMuzzle?.ActiveSelf ?? Components.sideMuzzle?.ActiveSelf ?? false;

    protected override void OnDisable() => FlashOff();

    private void FlashOff()
    {
        var c = Components;
        c.sideMuzzle?.SetActive(false);
        c.topMuzzle?.SetActive(false);
        c.frontMuzzle?.SetActive(false);
        c.lightFlash?.SetActive(false);
    }

    private void RandomShape(SceneObject? sprite, Mesh[] shapes)
    {
        if (sprite == null || shapes.Length == 0) return;
        var r = sprite.GetComponent<MeshRenderer>();
        if (r != null) r.Mesh = shapes[Host.Random.Range(0, shapes.Length - 1)];
    }
}
