/*
 * Assembles a scene that exercises terrain, box, wheel, character and trigger physics side by
 * side. Build makes the light and camera first, then the ground, whose height at the centre is the
 * base for placing the props. The helpers only create objects and set up components; motion comes
 * afterwards from the physics and from attached components such as SandboxCarDriver and
 * SandboxWalkerLap. Positions depend on one another: the walker's loop crosses both the stairs and
 * the zone, so moving either means adjusting the loop.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Loot;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;
using Islefall.Platform.Terrain;

namespace Islefall.Content.Sandbox;

/// <summary>
/// A proving ground for physics: a small hilly field with stairs and a ramp, a car on ray-cast wheels (drive
/// with the move axes), a capsule walker doing laps over the stairs, boxes dropped from above, and a trigger
/// volume that turns green while anything is inside.
/// </summary>
[SceneBuilder(SceneName)]
internal static class PhysicsSandbox
{
    public const string SceneName = "PhysicsSandbox";

    /// <summary>
    /// 49 samples make 48 cells of 2 m, so the field is 96 m on a side.
    /// </summary>
    private const int Samples = 49;
    private const float Cell = 2f;

    private static readonly Color Grass = new(104, 158, 82);
    private static readonly Color GrassDark = new(84, 138, 70);
    private static readonly Color Stone = new(150, 146, 138);
    private static readonly Color CrateColor = new(176, 128, 70);
    private static readonly Color CarPaint = new(196, 48, 40);
    private static readonly Color Tyre = new(34, 34, 38);
    private static readonly Color WalkerColor = new(60, 110, 200);

    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        Lights(host);
        var field = Field();
        var ground = host.CreateObject("Ground");
        ground.Layer = GameLayers.Walkable;
        // Collider and mesh are made from the same height field, so what is seen matches what is
        // hit.
        ground.AddComponent<TerrainCollider>().Field = field;
        ground.AddComponent<MeshRenderer>().Mesh = FieldMesh(field);

        var flat = field.HeightAt(0, 0);
        Stairs(host, new Vector3(-14f, flat, 6f));
        Ramp(host, new Vector3(-14f, flat, -8f));
        Car(host, new Vector3(8f, flat + 1.2f, -6f));
        Walker(host, new Vector3(-20f, flat + 0.5f, 10f));
        Boxes(host, flat);
        Zone(host, new Vector3(-3.5f, flat + 1.5f, 8f));
        // Starts above the zone, whose top is 3 m over the ground, and falls into it, so the
        // trigger sees a body enter from outside.
        Crate(host, "Dropped", new Vector3(-2.5f, flat + 6f, 9f), MathEx.Euler(20f, 10f, 0f));
    }

    private static void Lights(GameHost host)
    {
        ShowcaseLighting.Daylight(host);
        var cam = host.CreateObject(Island.IslandObjectNames.MainCamera);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(-3f, 13f, -24f);
        // Pitched 28 degrees down from 13 m up, the middle of the view meets the ground about 24 m
        // ahead, close to the field's centre.
        cam.Transform.Rotation = MathEx.Euler(28f, 0f, 0f);
        cam.AddComponent<Camera>().FieldOfView = 60f;
    }

    /// <summary>Flat in the middle, rising into low hills toward the edges.</summary>
    private static Heightfield Field()
    {
        var heights = new float[Samples * Samples];
        var half = (Samples - 1) / 2f;
        for (var z = 0; z < Samples; z++)
            for (var x = 0; x < Samples; x++)
            {
                // Distance from the centre, scaled so that 1 is the middle of an edge and about
                // 1.41 a corner.
                var r = MathF.Sqrt((x - half) * (x - half) + (z - half) * (z - half)) / half;
                // Zero out to 0.6 of the half-width, which keeps a disc of 28.8 m radius flat for
                // the props.
                var rim = MathF.Max(0f, r - 0.6f);
                // Heights are stored row by row along x. At the middle of an edge rim is 0.4,
                // giving 0.16 * 30 = 4.8 m plus a ripple of at most 0.24 m. The ripple is scaled
                // by rim too, so it fades to nothing where the flat part begins.
                heights[z * Samples + x] = rim * rim * 30f + 0.6f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f) * rim;
            }
        var size = (Samples - 1) * Cell;
        // The origin is the corner with the lowest x and z; shifting it by half the size centres
        // the field on the world origin.
        return new Heightfield(Samples, Samples, Cell, new Vector3(-size / 2f, 0f, -size / 2f), heights);
    }

    private static Mesh FieldMesh(Heightfield f)
    {
        var b = new MeshBuilder();
        // Stops one short of the sample count because each cell also reads its neighbours at x + 1
        // and z + 1.
        for (var z = 0; z < f.SamplesZ - 1; z++)
            for (var x = 0; x < f.SamplesX - 1; x++)
            {
                var a = f.SamplePosition(x, z);
                var bb = f.SamplePosition(x + 1, z);
                var c = f.SamplePosition(x + 1, z + 1);
                var d = f.SamplePosition(x, z + 1);
                var shade = (x + z) % 2 == 0 ? Grass : GrassDark;
                // The corner order gives both triangles an upward normal by the cross product;
                // swapping two corners would turn a face over.
                b.Triangle(a, c, bb, shade);
                b.Triangle(a, d, c, shade);
            }
        return b.Build("SandboxField");
    }

    /// <summary>
    /// A fixed obstacle: it has a collider but no RigidBody, and the same size goes to collider and
    /// mesh so they coincide.
    /// </summary>
    private static SceneObject Block(GameHost host, string name, Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var o = host.CreateObject(name);
        o.Layer = GameLayers.Walkable;
        o.Transform.Position = center;
        if (rotation.HasValue) o.Transform.Rotation = rotation.Value;
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().Box(Vector3.Zero, size, color).Build(name);
        return o;
    }

    /// <summary>Five risers of 0.25 m, each step 0.8 m deep, with a landing on top.</summary>
    private static void Stairs(GameHost host, Vector3 foot)
    {
        for (var i = 1; i <= 5; i++)
        {
            var height = i * 0.25f;
            var start = foot.X + (i - 1) * 0.8f;
            // Every step runs on to the same far end, so the blocks overlap and the highest forms
            // the landing. For i = 3 the block is 0.75 m high and goes from 1.6 to 8 m past the
            // foot.
            var end = foot.X + 8f;
            Block(host, "Stair" + i, new Vector3((start + end) / 2f, foot.Y + height / 2f, foot.Z), new Vector3(end - start, height, 3f), Stone);
        }
    }

    /// <summary>
    /// Tilted 20 degrees to rise toward +x. The centre height of 1 m leaves the low end about 0.35
    /// m under the ground, so there is no lip to climb at the start.
    /// </summary>
    private static void Ramp(GameHost host, Vector3 foot)
        => Block(host, "Ramp", foot + new Vector3(4f, 1f, 0f), new Vector3(9f, 0.4f, 3f), Stone, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f));

    private static void Car(GameHost host, Vector3 at)
    {
        var car = host.CreateObject("Car");
        car.Transform.Position = at;
        var size = new Vector3(1.8f, 0.6f, 4f);
        car.AddComponent<BoxCollider>().Size = size;
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.AngularDrag = 0.5f;
        // The second box, the cabin, is only drawn; the collider covers the lower box alone.
        var mesh = new MeshBuilder().Box(Vector3.Zero, size, CarPaint).Box(new Vector3(0f, 0.55f, -0.3f), new Vector3(1.5f, 0.5f, 1.8f), CarPaint).Build("Car");
        car.AddComponent<MeshRenderer>().Mesh = mesh;
        var driver = car.AddComponent<SandboxCarDriver>();
        // The cylinder is built along y and centred by starting at -0.12, half its width; the
        // quarter turn about z lays it along x, the axle direction.
        var wheelMesh = new MeshBuilder()
        {
            Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f),
        }.Cylinder(new Vector3(0f, -0.12f, 0f), 0.4f, 0.4f, 0.24f, 12, Tyre).Build("Wheel");
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var mount = host.CreateObject("WheelMount", car.Transform);
            mount.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            var wheel = mount.AddComponent<Wheel>();
            wheel.Radius = 0.4f;
            wheel.SuspensionDistance = 0.3f;
            // Only the front pair steers. The front wheel at x -0.9 comes first in the array, so
            // it becomes Steered[0], the wheel the driver tests for ground contact.
            if (z > 0) driver.Steered.Add(wheel);
            // Has no parent because SandboxWheelVisual writes a world pose to it each frame.
            var visual = host.CreateObject("WheelVisual");
            visual.AddComponent<MeshRenderer>().Mesh = wheelMesh;
            visual.AddComponent<SandboxWheelVisual>().Wheel = wheel;
        }
    }

    private static void Walker(GameHost host, Vector3 at)
    {
        var o = host.CreateObject("Walker");
        o.Tag = GameTags.Player;
        o.Transform.Position = at;
        var mover = o.AddComponent<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 1.8f;
        // Half the height, so the object's position is at the walker's feet; the mesh likewise
        // spans 0 to 1.8 m.
        mover.Center = new Vector3(0f, 0.9f, 0f);
        o.AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
            .Cylinder(new Vector3(0f, 0.4f, 0f), 0.4f, 0.4f, 1.0f, 10, WalkerColor)
            .Sphere(new Vector3(0f, 1.4f, 0f), 0.4f, 1, WalkerColor)
            .Sphere(new Vector3(0f, 0.4f, 0f), 0.4f, 1, WalkerColor)
            .Build("Walker");
        var lap = o.AddComponent<SandboxWalkerLap>();
        // Down the side, over the stairs, through the zone and back.
        lap.Points.AddRange(new[] { at, at + new Vector3(0f, 0f, -4f), at + new Vector3(16f, 0f, -4f), at + new Vector3(16f, 0f, 0f) });
    }

    private static void Boxes(GameHost host, float ground)
    {
        for (var i = 0; i < 8; i++)
            Crate(host, "Crate" + i, new Vector3(-2f + (i % 4) * 1.6f, ground + 4f + i * 1.5f, -8f + (i / 4) * 1.6f), MathEx.Euler(i * 17f, i * 31f, i * 7f));
        // A stack that has to settle.
        for (var i = 0; i < 3; i++)
            Crate(host, "Stacked" + i, new Vector3(3f, ground + 0.5f + i * 1.02f, 2f), Quaternion.Identity);
    }

    private static void Crate(GameHost host, string name, Vector3 at, Quaternion rotation)
    {
        var o = host.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        // The collider keeps its default size, so a change to the 1 m mesh would need an explicit
        // size here.
        o.AddComponent<BoxCollider>();
        o.AddComponent<RigidBody>().Mass = 20f;
        o.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, CrateColor).Build(name);
    }

    private static void Zone(GameHost host, Vector3 center)
    {
        var o = host.CreateObject("Zone");
        o.Transform.Position = center;
        var size = new Vector3(5f, 3f, 7f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var renderer = o.AddComponent<MeshRenderer>();
        // Plain white, so the colour seen comes from the tint that SandboxZonePaint sets.
        renderer.Mesh = new MeshBuilder().Box(Vector3.Zero, size, Color.White).Build("Zone");
        renderer.CastShadows = false;
        o.AddComponent<SandboxZonePaint>();
    }
}
