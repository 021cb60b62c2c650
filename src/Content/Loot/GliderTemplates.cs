using Islefall.Game;
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Character;
using Islefall.Game.Descent;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Loot;

/// <summary>
/// The glider a player can start on or find standing in the field: the model with a light body, a box that
/// meets the world, the seat and hand points, the wind sound and the flight logic.
/// </summary>
[ResourceModule]
public static class GliderTemplates
{
    /// <summary>The glider a player starts on (its push is up to speed, so the first touch of anything breaks it).</summary>
    public const string FlyingPath = ModelTemplates.Air + "FlyingGlider";

    /// <summary>A glider parked on the ground: at the idle push it survives contacts until flown.</summary>
    public const string ParkedPath = ModelTemplates.Air + "ParkedGlider";

    /// <summary>Template values: the starting push, the turning torque and the body's mass and damping.</summary>
    public const float StartSpeed = 60f, TurnTorque = 1f, Mass = 1f, AngularDrag = 3f;

    /// <summary>Where the pilot hangs under the wing.</summary>
    public static readonly Vector3 SeatOffset = new(0f, -0.1f, 0.1f);

    public static void Register(ResourceStore store)
    {
        store.AddTemplate(FlyingPath, new Template(AirModels.GliderName, o => Build(o, StartSpeed)));
        store.AddTemplate(ParkedPath, new Template(AirModels.GliderName, o => Build(o, FlightScript.IdleSpeed)));
    }

    public static SceneObject Build(SceneObject o, float moveSpeed)
    {
        AirModels.Glider(o);
        o.Tag = GameTags.Glider;
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = Mass;
        body.AngularDrag = AngularDrag;
        var box = o.AddComponent<BoxCollider>();
        // From the pilot's feet to the wing, so the ground is met before the pilot sinks into it.
        box.Size = new Vector3(8f, 1.9f, 2.4f);
        box.Center = new Vector3(0f, 0.95f, 0f);
        Shapes.Point(o, FlightScript.SitPointName, SeatOffset);
        var wind = o.AddComponent<AudioSource>();
        wind.Clip = Wind.Value;
        wind.Loop = true;
        wind.SpatialBlend = 1f;
        var flight = o.AddComponent<FlightScript>();
        flight.moveSpeed = moveSpeed;
        flight.rotSpeed = TurnTorque;
        flight.gliderMets = AirModels.GliderMaterials.ToArray();
        flight.leftHandPos = o.Transform.Find(AirModels.LeftHandPos);
        flight.rightHandPos = o.Transform.Find(AirModels.RightHandPos);
        flight.camPoint = Shapes.Point(o, "CamPoint", new Vector3(0f, 2.6f, -6f)).Transform;
        return o;
    }

    private static readonly Lazy<AudioClip> Wind = new(() =>
    {
        // Filtered noise that swells and fades: air rushing past the wing; two seconds, so the loop has no seam.
        const int rate = Synth.SampleRate;
        var samples = new float[rate * 2];
        var noise = 2463534242u;
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            var white = noise / (float)uint.MaxValue * 2f - 1f;
            low += (white - low) * 0.05f;
            var swell = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 0.5f * i / rate);
            samples[i] = 0.5f * low * swell;
        }
        return new AudioClip("GliderWind", samples, rate);
    });
}
