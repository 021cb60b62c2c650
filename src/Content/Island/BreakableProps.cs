/*
 * Places the same ring of hedges and barrels around every town's centre, turned with the town's
 * grid and set on the terrain. Build turns square-local places into world points and hands them to
 * Hedge and Barrel, which both go through Prop for the mesh, the detail level and the box
 * collider, then add collidePhysics. Meshes are made once on first use and shared by all props of
 * a kind.
 */
using System.Numerics;
using Islefall.Game.Graphics.World;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>
/// Props at the edges of every town square that give way to vehicles: high hedges that break into low
/// stumps, and barrels that tumble once knocked.
/// </summary>
public static class BreakableProps
{
    public const string Root = "BreakableProps";
    public const string HedgeName = "HedgeHigh";
    public const string BrokenHedgeName = "HedgeHighBroken";
    public const string BarrelName = "Barrel";

    public static readonly Vector3 HedgeSize = new(5f, 1.7f, 0.9f);
    public static readonly Vector3 BarrelSize = new(0.8f, 1.1f, 0.8f);

    private static readonly Color s_leaves = new(92, 150, 70);
    private static readonly Color s_leavesDark = new(70, 124, 56);
    private static readonly Color s_barrel = new(164, 62, 44);

    private static readonly Lazy<Mesh> s_hedge = new(() => new MeshBuilder().Box(Vector3.Zero, HedgeSize, s_leaves, s_leavesDark, s_leavesDark).Build(HedgeName));
    private static readonly Lazy<Mesh> s_barrelMesh = new(() => new MeshBuilder().Box(Vector3.Zero, BarrelSize, s_barrel).Build(BarrelName));
    private static readonly Lazy<Mesh> s_stumps = new(() =>
    {
        var b = new MeshBuilder();
        // Even stumps are 0.5 high and odd ones 0.7, with centres raised to match, so each bottom
        // lies at -0.85. That is half the hedge's height below its middle, which puts the stumps
        // on the ground when they spawn there.
        for (var i = 0; i < 4; i++)
            b.Box(new Vector3(-1.9f + i * 1.25f, 0.25f + (i % 2) * 0.1f - HedgeSize.Y * 0.5f, (i % 2) * 0.15f), new Vector3(0.9f, 0.5f + (i % 2) * 0.2f, 0.7f), s_leaves, s_leavesDark, s_leavesDark);
        return b.Build(BrokenHedgeName);
    });

    /// <summary>What a high hedge leaves behind, placed where the hedge's middle was: low stumps with nothing solid to stop a car again.</summary>
    public static readonly Template BrokenHedge = new(BrokenHedgeName, o => o.AddComponent<MeshRenderer>().Mesh = s_stumps.Value);

    /// <summary>Square-local places: hedges on the four sides (turned along x or z), barrels at the corners.</summary>
    private static readonly (Vector3 At, bool Turned)[] s_hedges =
    {
        (new Vector3(-16.5f, 0, 8f), true), (new Vector3(16.5f, 0, -8f), true), (new Vector3(8f, 0, 16.5f), false), (new Vector3(-8f, 0, -16.5f), false),
    };

    /// <summary>
    /// Barrels stand at 15.5 on both axes, in the corners left free by the hedges along the sides
    /// at 16.5.
    /// </summary>
    private static readonly Vector3[] s_barrels = { new(15.5f, 0, 15.5f), new(-15.5f, 0, 15.5f), new(15.5f, 0, -15.5f), new(-15.5f, 0, -15.5f) };

    public static void Build(GameHost host, Transform parent, IslandData data)
    {
        var root = host.CreateObject(Root, parent);
        foreach (var town in data.Towns)
        {
            var rot = MathEx.Euler(0, town.GridYaw, 0);
            // Turns a square-local place by the town's yaw and moves it to the town's centre. The
            // height is then replaced by the terrain's at that spot, so each prop follows uneven
            // ground and the local Y has no effect.
            Vector3 Ground(Vector3 local)
            {
                var p = town.Center3 + Vector3.Transform(local, rot);
                return p with { Y = data.TerrainHeight(p.X, p.Z) };
            }
            // A hedge mesh is long along x, so the extra 90 degrees lays those on the x sides
            // along z.
            foreach (var (at, turned) in s_hedges)
                Hedge(host, root.Transform, Ground(at), turned ? MathEx.Euler(0, town.GridYaw + 90f, 0) : rot);
            foreach (var at in s_barrels) Barrel(host, root.Transform, Ground(at), rot);
        }
    }

    public static SceneObject Hedge(GameHost host, Transform parent, Vector3 at, Quaternion rotation)
    {
        var o = Prop(host, parent, HedgeName, at, rotation, s_hedge.Value, HedgeSize);
        // The flag and the template mark this prop as a hedge that leaves stumps; a barrel gets
        // the same component with its defaults.
        var c = o.AddComponent<collidePhysics>();
        c.thisIsHedgeHigh = true;
        c.HedgeHighpBrokPref = BrokenHedge;
        return o;
    }

    public static SceneObject Barrel(GameHost host, Transform parent, Vector3 at, Quaternion rotation)
    {
        var o = Prop(host, parent, BarrelName, at, rotation, s_barrelMesh.Value, BarrelSize);
        o.AddComponent<collidePhysics>();
        return o;
    }

    private static SceneObject Prop(GameHost host, Transform parent, string name, Vector3 at, Quaternion rotation, Mesh mesh, Vector3 size)
    {
        var o = host.CreateObject(name, parent);
        // The given point is the prop's foot, while mesh and collider are centred on the object,
        // so it is lifted by half its height: 0.85 for a hedge, 0.55 for a barrel.
        o.Transform.SetPositionAndRotation(at + new Vector3(0, size.Y * 0.5f, 0), rotation);
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        o.AddComponent<LodGroup>().SetLevels(new LodLevel(mesh, IslandVisuals.DoorRange));
        IslandColliders.AddBox(o, size);
        return o;
    }
}
