using Islefall.Game;
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Content.Sounds;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Game.Vehicles;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Vehicles;

/// <summary>The pieces around the vehicles: the explosion and its wreck, a kickable door, glass, a fuel can.</summary>
internal static class VehicleWorldPieces
{
    public const string Fireball = "Fireball", Wreck = "Wreck", Hinge = "Hinge", FrontFace = "FrontFace", BackFace = "BackFace", Leaf = "Leaf";

    /// <summary>Seconds the wreck stays.</summary>
    public const float WreckLife = 90f;

    /// <summary>Door leaf size.</summary>
    public static readonly Vector3 LeafSize = new(1f, 2.1f, 0.06f);

    /// <summary>A ball of fire that swells and fades over a burnt hull, with the blast's sound.</summary>
    public static void Explosion(SceneObject o)
    {
        var ball = Shapes.Part(o, Fireball, Shapes.Cached("Explosion/Fireball", m =>
        {
            m.Sphere(Vector3.Zero, 1f, 2, new Color(255, 150, 40));
            m.Sphere(new Vector3(0.3f, 0.4f, 0.2f), 0.7f, 1, new Color(255, 220, 90));
        }), new Vector3(0f, 1f, 0f));
        ball.GetComponent<MeshRenderer>()!.CastShadows = false;
        var wreck = Shapes.Part(o, Wreck, Shapes.Cached("Explosion/Wreck", m =>
        {
            var soot = new Color(38, 34, 32);
            m.Box(new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 0.6f, 4.1f), soot);
            m.Box(new Vector3(0f, 1.1f, -0.3f), new Vector3(1.5f, 0.5f, 2.0f), new Vector3(0f, 0f, 6f), soot.Shade(0.8f));
            foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
                m.Box(new Vector3(x, 0.25f, z), new Vector3(0.25f, 0.5f, 0.7f), new Color(20, 20, 20));
        }), Vector3.Zero);
        var hull = wreck.AddComponent<BoxCollider>();
        hull.Size = new Vector3(1.8f, 1.3f, 4.1f);
        hull.Center = new Vector3(0f, 0.65f, 0f);
        var audio = o.AddComponent<AudioSource>();
        audio.Clip = VehicleSounds.Explosion;
        audio.SpatialBlend = 1f;
        audio.MaxDistance = 400f;
        audio.PlayOnAwake = true;
        o.AddComponent<ExplosionBurst>().fireball = ball.Transform;
    }

    /// <summary>Shards of a pane lying where it stood.</summary>
    public static void BrokenGlass(SceneObject o)
    {
        Shapes.Part(o, "Shards", Shapes.Cached("Glass/Shards", m =>
        {
            var glass = new Color(150, 200, 220, 200);
            for (var i = 0; i < 9; i++)
            {
                var x = -2.7f + 0.66f * i;
                var h = 0.15f + 0.25f * ((i * 7) % 5) / 4f;
                m.Box(new Vector3(x, -0.7f + h * 0.5f, 0f), new Vector3(0.12f, h, 0.02f), new Vector3(0f, 0f, (i % 3 - 1) * 12f), glass);
            }
        }), Vector3.Zero);
    }

    /// <summary>A pane of glass; a vehicle driving into it shatters it (its volume reports the contact, it does not stop the vehicle).</summary>
    public static void GlassPane(SceneObject o)
    {
        o.AddComponent<MeshRenderer>().Mesh = Shapes.Cached("Glass/Pane", m => m.Box(Vector3.Zero, new Vector3(6f, 1.5f, 0.04f), new Color(150, 200, 225, 160)));
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 1.5f, 0.3f);
        box.IsTrigger = true;
        var breaker = o.AddComponent<glassBreaker>();
        breaker.brokenGlass = VehicleTemplates.BrokenGlassTemplate;
        breaker.breakSounds = VehicleSounds.GlassBreak;
    }

    /// <summary>
    /// A door in its frame. The leaf hangs on a hinge at its left edge; its front face (tag "doorFront") looks
    /// toward −z, its back face ("doorBack") toward +z, both two levels below the door's root. Kicked from the
    /// front it swings toward +z, from the back toward −z: always away from the kicker.
    /// </summary>
    public static void Door(SceneObject o)
    {
        var wood = new Color(120, 80, 50);
        Shapes.Part(o, "Frame", Shapes.Cached("Door/Frame", m =>
        {
            m.Box(new Vector3(-0.58f, 1.1f, 0f), new Vector3(0.12f, 2.2f, 0.2f), wood.Shade(0.7f));
            m.Box(new Vector3(0.58f, 1.1f, 0f), new Vector3(0.12f, 2.2f, 0.2f), wood.Shade(0.7f));
            m.Box(new Vector3(0f, 2.25f, 0f), new Vector3(1.28f, 0.12f, 0.2f), wood.Shade(0.7f));
        }), Vector3.Zero);
        var hinge = Shapes.Point(o, Hinge, new Vector3(-LeafSize.X * 0.5f, 0f, 0f));
        Shapes.Part(hinge, Leaf, Shapes.Cached("Door/Leaf", m =>
        {
            m.Box(new Vector3(LeafSize.X * 0.5f, LeafSize.Y * 0.5f, 0f), LeafSize, wood);
            m.Box(new Vector3(LeafSize.X * 0.85f, 1.0f, -0.05f), new Vector3(0.08f, 0.05f, 0.05f), new Color(200, 180, 80));
        }), Vector3.Zero);
        Face(hinge, FrontFace, GameTags.DoorFront, -1f);
        Face(hinge, BackFace, GameTags.DoorBack, 1f);
        o.AddComponent<AudioSource>().SpatialBlend = 1f;
        o.AddComponent<Animator>().Controller = DoorAnimator.Controller;
        o.AddComponent<DoorController>().doorBreak = VehicleSounds.DoorBreak;
    }

    private static void Face(SceneObject hinge, string name, string tag, float side)
    {
        var face = Shapes.Point(hinge, name, new Vector3(LeafSize.X * 0.5f, LeafSize.Y * 0.5f, side * LeafSize.Z * 0.25f));
        face.Tag = tag;
        face.AddComponent<BoxCollider>().Size = new Vector3(LeafSize.X, LeafSize.Y, LeafSize.Z * 0.5f);
    }

    /// <summary>A fuel can that falls and rolls until a character carries it.</summary>
    public static void Jerrycan(SceneObject o)
    {
        PropModels.FuelCan(o);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.16f, 0.5f, 0.32f);
        box.Center = new Vector3(0f, 0.25f, 0f);
        o.AddComponent<RigidBody>().Mass = 5f;
        o.AddComponent<Jerrycan>().hasGas = true;
    }
}
