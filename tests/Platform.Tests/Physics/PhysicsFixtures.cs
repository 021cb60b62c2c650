/*
 * Builds headless hosts, boxes and terrain for the physics tests, advances them by fixed steps and
 * records contact reports. Builders add objects to the host they are given and return the
 * component a test works with. Steps then runs frames until the physics step count has grown as
 * asked, during which a ContactLog on an object collects its callbacks.
 */
using System.Numerics;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Platform.Tests.Physics;

/// <summary>Builders for physics test scenes.</summary>
internal static class PhysicsFixtures
{
    /// <summary>
    /// The fixed seed keeps runs repeatable. The caller owns the host: it disposes it and makes it
    /// current before use.
    /// </summary>
    public static GameHost Host()
    {
        var host = HeadlessBackend.CreateHost(seed: 1);
        return host;
    }

    /// <summary>
    /// Static because it gets no RigidBody; adding one later makes it dynamic. The position is the
    /// box's centre, so a floor 1 m thick at Y = -0.5 has its top at 0.
    /// </summary>
    public static BoxCollider StaticBox(GameHost host, string name, Vector3 position, Vector3 size, int layer = Layers.Default)
    {
        var o = host.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static RigidBody DynamicBox(GameHost host, string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var o = host.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A flat or sloped field: height = slope * x, cells of <paramref name="cell"/> metres, centred on the origin.</summary>
    public static Heightfield Field(int samples = 65, float cell = 2f, float slope = 0f, float baseHeight = 0f)
    {
        var heights = new float[samples * samples];
        for (var z = 0; z < samples; z++)
            for (var x = 0; x < samples; x++)
                heights[z * samples + x] = baseHeight + slope * x * cell;
        // There is one cell fewer than samples: 65 samples of 2 m span 128 m, from -64 to 64.
        var half = (samples - 1) * cell / 2f;
        return new Heightfield(samples, samples, cell, new Vector3(-half, 0f, -half), heights);
    }

    public static TerrainCollider Terrain(GameHost host, Heightfield field, int layer = TestLayers.Walkable)
    {
        var o = host.CreateObject("Terrain");
        o.Layer = layer;
        var t = o.AddComponent<TerrainCollider>();
        t.Field = field;
        return t;
    }

    public static void Steps(GameHost host, int fixedSteps)
    {
        // 1/60 s frames against a 0.02 s step: 6 frames make 5 steps.
        var target = host.Physics.StepCount + fixedSteps;
        // The frame limit ends the run if physics stops stepping. It is ample otherwise: 150 steps
        // need about 180 frames and may take 302.
        host.RunUntil(() => host.Physics.StepCount >= target, fixedSteps * 2 + 2);
    }
}

/// <summary>Records contact reports as "Enter:Other" strings.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Filled on enter alone, so its indexes do not match those in Events once exits or triggers
    /// are logged.
    /// </summary>
    public List<Collision> Collisions { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("CollisionEnter:" + collision.Collider.Name);
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("CollisionExit:" + collision.Collider.Name);

    /// <summary>
    /// Matches the whole string, event and object name together, as in "CollisionEnter:Floor".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}
