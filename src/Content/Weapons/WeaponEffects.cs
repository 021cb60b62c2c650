/*
 * Defines combat effects as templates, whose callbacks fill a new object with meshes and
 * components, and dresses an existing muzzle object through Muzzle. Some templates feed others:
 * the melee mark carries Spark and the rocket carries Explosion. The effects end in different
 * ways: the marks hold an AutoRecycleEffect and the blood an FXDisable, while the blast schedules
 * its own destruction. Meshes are requested from Shapes.Cached by string key, so a key must stay
 * tied to one shape.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Content.Sounds;
using Islefall.Game.Loot;
using Islefall.Game.Pools;
using Islefall.Game.Weapons;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Weapons;

/// <summary>
/// The short-lived things a fight leaves: bullet holes and melee slashes for the mark pool, blood for the
/// effect pool, the rocket and its blast, and the parts of a muzzle flash.
/// </summary>
public static class WeaponEffects
{
    public const string BulletHoleName = "BulletHole";
    public const string MeleeMarkName = "MeleeMark";
    public const string BloodName = "BloodFX";
    public const string RocketName = "RPGBullet";
    public const string ExplosionName = "Explosion";
    public const string SparkName = "Spark";

    /// <summary>How long a blast stands before it is cleared away.</summary>
    public const float ExplosionLifetime = 1.6f;

    /// <summary>Radius of the blast volume.</summary>
    public const float BlastRadius = 6f;

    /// <summary>How far a tracer reaches from the muzzle.</summary>
    public const float TracerLength = 40f;

    private static readonly Color Soot = new(26, 24, 22);
    private static readonly Color Scorch = new(74, 66, 58);
    private static readonly Color Blood = new(176, 18, 22);
    private static readonly Color FlashCore = new(255, 246, 190);
    private static readonly Color FlashOuter = new(255, 178, 60);

    /// <summary>
    /// WeaponPools hands this template to the pool as its bullet mark, so the effect type set here
    /// has to stay the bullet mark type; the melee mark below is paired in the same way.
    /// </summary>
    public static readonly Template BulletHole = new(BulletHoleName, o =>
    {
        var e = o.AddComponent<AutoRecycleEffect>();
        e.effectType = PoolController.BulletMarkType;
        // Lifted off the surface a little so it never sinks into it.
        Unlit(Shapes.Part(o, "Hole", HoleMesh, new Vector3(0f, 0f, 0.015f)), Color.White);
    });

    /// <summary>
    /// Spark is declared further down, and static fields are initialised in textual order. That
    /// works because the callback reads Spark only when a mark is built; reading it directly in
    /// this initialiser would give null.
    /// </summary>
    public static readonly Template MeleeMark = new(MeleeMarkName, o =>
    {
        var e = o.AddComponent<AutoRecycleEffect>();
        e.effectType = PoolController.MeleeMarkType;
        var mark = Shapes.Part(o, "Slash", Shapes.Cached("Fx/Slash", m => m.Box(Vector3.Zero, new Vector3(0.5f, 0.02f, 0.04f), Scorch)), new Vector3(0f, 0f, 0.02f));
        Unlit(mark, Color.White);
        // The effect gets the slash child's transform, not the root's, so the mark can be adjusted
        // apart from the object that places it.
        e.markTr = mark.Transform;
        e.sparkEffect = Spark;
    });

    public static readonly Template Spark = new(SparkName, o =>
        Unlit(Shapes.Part(o, "Spark", Shapes.Cached("Fx/Spark", m => m.Blob(Vector3.Zero, new Vector3(0.08f, 0.08f, 0.08f), FlashOuter)), Vector3.Zero), Color.White));

    /// <summary>A burst of drops that the effect pool takes back after a second.</summary>
    public static readonly Template BloodFX = new(BloodName, o =>
    {
        Unlit(Shapes.Part(o, "Drops", Shapes.Cached("Fx/Blood", m =>
        {
            m.Blob(Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f), Blood);
            m.Blob(new Vector3(0.16f, 0.1f, 0.05f), new Vector3(0.1f, 0.1f, 0.1f), Blood.Shade(0.8f));
            m.Blob(new Vector3(-0.13f, 0.05f, -0.08f), new Vector3(0.12f, 0.09f, 0.1f), Blood.Shade(1.1f));
            m.Blob(new Vector3(0.02f, -0.14f, 0.1f), new Vector3(0.08f, 0.08f, 0.08f), Blood.Shade(0.9f));
        }), Vector3.Zero), Color.White);
        o.AddComponent<FXDisable>();
    });

    /// <summary>The blast: fire that swells and fades, its sound, and the volume that hurts bots inside.</summary>
    public static readonly Template Explosion = new(ExplosionName, o =>
    {
        var fire = Shapes.Part(o, "Fire", Shapes.Cached("Fx/Fire", m =>
        {
            m.Blob(Vector3.Zero, new Vector3(1.2f, 1f, 1.2f), FlashOuter);
            m.Blob(new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f), FlashCore);
            m.Blob(new Vector3(0.5f, 0.2f, -0.3f), new Vector3(0.7f, 0.6f, 0.7f), new Color(120, 110, 100));
        }), Vector3.Zero);
        Unlit(fire, Color.White);
        // The burst sits on the fire child, so growing from 0.6 to 3.5 leaves the blast volume on
        // the root at its own radius. The fire is done after 0.9 seconds, well inside the 1.6
        // seconds the root stays.
        var burst = fire.AddComponent<ParticleBurst>();
        burst.lifetime = 0.9f;
        burst.startScale = 0.6f;
        burst.endScale = 3.5f;
        o.AddComponent<ParticleImpactEnable>().smoke = burst;
        var volume = o.AddComponent<SphereCollider>();
        volume.Radius = BlastRadius;
        // As a trigger the sphere reports what overlaps it instead of pushing bodies out of the
        // blast.
        volume.IsTrigger = true;
        o.AddComponent<BulletTriggerOffline>();
        var audio = o.AddComponent<AudioSource>();
        audio.Clip = WeaponSounds.Explosion;
        audio.SpatialBlend = 1f;
        audio.MaxDistance = 600f;
        audio.PlayOnAwake = true;
        // The timer starts while the object is being built, so whoever spawns a blast has nothing
        // to clean up. A longer burst lifetime above needs a longer ExplosionLifetime too, or the
        // fire is cut off.
        SceneObject.Destroy(o, ExplosionLifetime);
    });

    /// <summary>The rocket: a trigger that sets it off, a body that carries it, its blast.</summary>
    public static readonly Template Rocket = new(RocketName, o =>
    {
        Shapes.Part(o, "Body", Shapes.Cached("Fx/Rocket", m =>
        {
            // The rocket points along +z: the tube runs from -0.3 to 0.25, the nose cone tapers on
            // to 0.42, and the two crossed fins sit around -0.28. The flame goes behind the tail
            // at -0.42.
            m.Tube(new Vector3(0f, 0f, -0.3f), new Vector3(0f, 0f, 0.25f), 0.055f, 0.055f, 8, new Color(92, 100, 62));
            m.Tube(new Vector3(0f, 0f, 0.25f), new Vector3(0f, 0f, 0.42f), 0.055f, 0.01f, 8, new Color(60, 62, 60));
            m.Box(new Vector3(0f, 0f, -0.28f), new Vector3(0.22f, 0.02f, 0.08f), new Color(60, 62, 60));
            m.Box(new Vector3(0f, 0f, -0.28f), new Vector3(0.02f, 0.22f, 0.08f), new Color(60, 62, 60));
        }), Vector3.Zero);
        Unlit(Shapes.Part(o, "Flame", Shapes.Cached("Fx/RocketFlame", m => m.Blob(Vector3.Zero, new Vector3(0.09f, 0.09f, 0.25f), FlashOuter)), new Vector3(0f, 0f, -0.42f)), Color.White);
        var body = o.AddComponent<RigidBody>();
        // Without gravity the body keeps the velocity it is given instead of dropping in an arc.
        body.UseGravity = false;
        body.Mass = 1f;
        var trigger = o.AddComponent<SphereCollider>();
        // Wider than the 0.055 tube, so the rocket goes off slightly before its visible body
        // touches something.
        trigger.Radius = 0.2f;
        trigger.IsTrigger = true;
        o.AddComponent<RPGBullet>().explosionFXOffline = Explosion;
    });

    /// <summary>Dresses a firearm's muzzle: the flash sprites, a glow, the tracer, a puff of smoke and the shot's sound.</summary>
    public static ComPonentControl Muzzle(SceneObject muzzle, AudioClip shot, AudioSource? audio)
    {
        var c = muzzle.AddComponent<ComPonentControl>();
        var parts = c.Components;
        parts.frontMuzzle = Unlit(Shapes.Part(muzzle, "FrontFlash", FrontFlashMesh, new Vector3(0f, 0f, 0.06f)), Color.White);
        parts.sideMuzzle = Unlit(Shapes.Part(muzzle, "SideFlash", SideFlashMeshes[0], new Vector3(0f, 0f, 0.12f)), Color.White);
        // Turned 90 degrees about z, the blade's broad side moves from the xz plane to the yz
        // plane, so the top flash stands across the side flash.
        parts.topMuzzle = Unlit(Shapes.Part(muzzle, "TopFlash", SideFlashMeshes[1], new Vector3(0f, 0f, 0.12f), MathEx.Euler(0f, 0f, 90f)), Color.White);
        parts.muzzleflashSideSprites = SideFlashMeshes;
        parts.useMuzzleflash = true;
        parts.useLightFlash = true;
        var glow = Shapes.Part(muzzle, "Glow", Shapes.Cached("Fx/Glow", m => m.Blob(Vector3.Zero, new Vector3(0.26f, 0.26f, 0.26f), FlashOuter)), new Vector3(0f, 0f, 0.1f));
        // Set by hand because Unlit makes an opaque material; the glow and the smoke below need
        // Transparent for their alpha of 150 and 120 to show.
        glow.GetComponent<MeshRenderer>()!.Material = new Material(new Color(255, 255, 255, 150)) { Unlit = true, Transparent = true };
        parts.lightFlash = glow;
        var tracer = Unlit(Shapes.Part(muzzle, "Tracer", TracerMesh, Vector3.Zero), new Color(255, 236, 160));
        var burst = tracer.AddComponent<ParticleBurst>();
        burst.lifetime = 0.04f;
        parts.bulletTracerParticles = new[] { burst };
        // The same constant sizes the tracer mesh, so the length the component works with matches
        // the drawn beam.
        c.tracerLength = TracerLength;
        parts.playTracers = true;
        var smoke = Shapes.Part(muzzle, "Smoke", Shapes.Cached("Fx/Smoke", m => m.Blob(Vector3.Zero, new Vector3(0.08f, 0.08f, 0.08f), new Color(200, 200, 196))), new Vector3(0f, 0.02f, 0.1f));
        smoke.GetComponent<MeshRenderer>()!.Material = new Material(new Color(255, 255, 255, 120)) { Unlit = true, Transparent = true };
        var puff = smoke.AddComponent<ParticleBurst>();
        puff.lifetime = 0.35f;
        puff.startScale = 0.6f;
        puff.endScale = 2.5f;
        parts.smokeParticles = puff;
        parts.playSmoke = true;
        parts.sound = shot;
        parts.audioSource = audio;
        return c;
    }

    /// <summary>
    /// Gives the part its own unlit material and stops it casting shadows, as a flash or mark
    /// should not darken with the scene's light. It returns the same part so that calls can be
    /// nested; a part without a renderer comes back unchanged.
    /// </summary>
    private static SceneObject Unlit(SceneObject part, Color tint)
    {
        var r = part.GetComponent<MeshRenderer>();
        if (r != null)
        {
            r.Material = new Material(tint) { Unlit = true };
            r.CastShadows = false;
        }
        return part;
    }

    /// <summary>A dark hole with a scorched ring, facing +z, seen from both sides.</summary>
    private static Mesh HoleMesh => Shapes.Cached("Fx/BulletHole", m =>
    {
        Disc(m, 0.17f, 0f, Scorch, 9);
        // The dark centre lies 0.002 in front of the scorched disc; at equal depth the two would
        // flicker through each other.
        Disc(m, 0.1f, 0.002f, Soot, 9);
    });

    private static Mesh FrontFlashMesh => Shapes.Cached("Fx/FrontFlash", m => Star(m, 0.2f, 0.07f, 6, 0f, FlashCore, FlashOuter));

    /// <summary>
    /// Each read makes a new array around the cached meshes, so changing an element of one array
    /// does not reach another caller.
    /// </summary>
    private static Mesh[] SideFlashMeshes => new[]
    {
        Shapes.Cached("Fx/SideFlash0", m => Blade(m, 0.45f, 0.09f, FlashOuter)),
        Shapes.Cached("Fx/SideFlash1", m => Blade(m, 0.33f, 0.12f, FlashCore)),
        Shapes.Cached("Fx/SideFlash2", m => Blade(m, 0.54f, 0.07f, FlashOuter)),
    };

    /// <summary>
    /// The box is centred at half its length, so the beam starts at the muzzle (z = 0) and ends at
    /// z = 40 rather than reaching back through the gun.
    /// </summary>
    private static Mesh TracerMesh => Shapes.Cached("Fx/Tracer", m => m.Box(new Vector3(0f, 0f, TracerLength * 0.5f), new Vector3(0.018f, 0.018f, TracerLength), new Color(255, 236, 160)));

    private static void Disc(MeshBuilder m, float radius, float z, Color c, int sides)
    {
        var centre = new Vector3(0f, 0f, z);
        for (var i = 0; i < sides; i++)
        {
            // Each triangle covers one slice of the circle: with 9 sides, slice 0 runs from 0 to
            // 40 degrees and slice 8 ends at 360, closing the disc.
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            m.TwoSided(centre, new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, z), new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, z), c, c);
        }
    }

    /// <summary>A star in the xy plane, seen from both sides.</summary>
    private static void Star(MeshBuilder m, float outer, float inner, int points, float z, Color core, Color tip)
    {
        var centre = new Vector3(0f, 0f, z);
        for (var i = 0; i < points * 2; i++)
        {
            // Two triangles make one point, so the step is half a point's angle: 30 degrees for 6
            // points. Even steps go from the outer to the inner radius and odd steps back. For the
            // front flash, step 0 runs from 0.2 at 0 degrees to 0.07 at 30, and step 1 from there
            // to 0.2 at 60, so neighbouring edges meet.
            var a0 = MathF.PI * i / points;
            var a1 = MathF.PI * (i + 1) / points;
            var r0 = i % 2 == 0 ? outer : inner;
            var r1 = i % 2 == 0 ? inner : outer;
            m.TwoSided(centre, new Vector3(MathF.Cos(a1) * r1, MathF.Sin(a1) * r1, z), new Vector3(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0, z), i % 2 == 0 ? tip : core, core);
        }
    }

    /// <summary>A flat flame along +z in the xz plane, seen from both sides.</summary>
    private static void Blade(MeshBuilder m, float length, float width, Color c)
    {
        // The width is measured from the middle, so 0.09 gives a base 0.18 across. The second
        // triangle stands upright in the yz plane at 0.8 of the length, which keeps the flame
        // visible when the first is seen edge-on.
        m.TwoSided(new Vector3(-width, 0f, 0f), new Vector3(0f, 0f, length), new Vector3(width, 0f, 0f), c, c);
        m.TwoSided(new Vector3(0f, -width, 0f), new Vector3(0f, 0f, length * 0.8f), new Vector3(0f, width, 0f), c, c);
    }
}
