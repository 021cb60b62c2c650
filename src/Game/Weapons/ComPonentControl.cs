using System.Collections;
using Islefall.Platform;

namespace Islefall.Game;

/// <summary>What a firearm model shows and plays on each shot.</summary>
public sealed class WeaponComponents
{
    public bool useMuzzleflash = true;

    /// <summary>The flash sprites: side and top take a random shape of <see cref="muzzleflashSideSprites"/> per shot.</summary>
    public SceneObject? sideMuzzle, topMuzzle, frontMuzzle;

    public Mesh[] muzzleflashSideSprites = Array.Empty<Mesh>();

    public bool useLightFlash;

    /// <summary>A glow shown with the flash.</summary>
    public SceneObject? lightFlash;

    public bool playSmoke;
    public ParticleBurst? smokeParticles;
    public bool playSparks;
    public ParticleBurst? sparkParticles;
    public bool playTracers;
    public ParticleBurst[] bulletTracerParticles = Array.Empty<ParticleBurst>();

    /// <summary>The visible projectile ejected on each shot, if any.</summary>
    public Template? bulletParticle;

    public SceneObject? weaponTrail;
    public AudioClip? sound;
    public AudioSource? audioSource;
}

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
