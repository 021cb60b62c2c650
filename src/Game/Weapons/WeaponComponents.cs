using System.Collections;
using Islefall.Game.Pools;
using Islefall.Platform.Audio;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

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
