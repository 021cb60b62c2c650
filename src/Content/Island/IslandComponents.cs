using System.Numerics;
using Islefall.Platform;

namespace Islefall.Content;

/// <summary>
/// The planned box of a solid or trigger volume of the island (wall piece, slab, door, pane, area trigger, land
/// trigger), centred on its object and turned with it. The object also carries the <see cref="BoxCollider"/>
/// made from it; this stays as the plain record of what was planned.
/// </summary>
public sealed class BoxVolume : Component
{
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Reports entries and exits instead of blocking.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>True when the world point lies inside the box.</summary>
    public bool Contains(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var s = Vector3.Multiply(Size, Transform.LossyScale) * 0.5f;
        return MathF.Abs(local.X) <= s.X && MathF.Abs(local.Y) <= s.Y && MathF.Abs(local.Z) <= s.Z;
    }
}

/// <summary>Gives an island object its box: the planned record and the physics collider.</summary>
public static class IslandColliders
{
    public static BoxCollider AddBox(SceneObject o, Vector3 size, bool trigger = false)
    {
        var v = o.AddComponent<BoxVolume>();
        v.Size = size;
        v.IsTrigger = trigger;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }
}

/// <summary>The collision rules the island's layers need.</summary>
public static class IslandPhysics
{
    /// <summary>
    /// The fixed world never touches itself, and the island's triggers report only what moves: without this every
    /// physics step would test thousands of wall pieces against each other and against the town-sized triggers.
    /// </summary>
    public static void Configure(PhysicsWorld physics)
    {
        foreach (var a in IslandLayers.FixedWorld)
        {
            foreach (var b in IslandLayers.FixedWorld) physics.SetLayersCollide(a, b, false);
            physics.SetLayersCollide(IslandLayers.Triggers, a, false);
        }
        physics.SetLayersCollide(IslandLayers.Triggers, IslandLayers.Triggers, false);
    }
}

/// <summary>An upright cylinder volume centred on its object's base (the zone), scaled with the object.</summary>
public sealed class CylinderVolume : Component
{
    public float Radius { get; set; } = 1f;

    public float Height { get; set; } = 1f;

    public bool IsTrigger { get; set; } = true;

    /// <summary>True when the world point lies inside the scaled cylinder.</summary>
    public bool Contains(Vector3 world)
    {
        var s = Transform.LossyScale;
        var d = world - Transform.Position;
        var r = Radius * s.X;
        return d.Y >= 0 && d.Y <= Height * s.Y && d.X * d.X + d.Z * d.Z <= r * r;
    }
}

/// <summary>On an area's trigger object: the area's id (the zone number of its bot paths) and name.</summary>
public sealed class AreaInfo : Component
{
    public int AreaId { get; set; }

    public string AreaName { get; set; } = "";
}

/// <summary>On a controller zone centre: the area it lies in.</summary>
public sealed class ZoneCentreInfo : Component
{
    public int AreaId { get; set; }
}

/// <summary>On a loot spawner place: what it spawns and the building it stands in (-1 in the open).</summary>
public sealed class LootSpawnPoint : Component
{
    public LootKind Kind { get; set; }

    public int BuildingId { get; set; } = -1;
}

/// <summary>On the terrain object: the heightfield and the surface layers, for physics, navigation and probes.</summary>
public sealed class IslandTerrain : Component
{
    public IslandData? Data { get; set; }

    public Heightfield? Field => Data?.Field;

    public SplatMap? Splat => Data?.Splat;

    /// <summary>The dominant surface layer under a world point (sand 0, grass 1, rock 2, road 3).</summary>
    public int SurfaceAt(Vector3 world)
    {
        if (Data == null) return 0;
        var f = Data.Field;
        var x = (int)((world.X - f.Origin.X) / f.SizeX * Data.Splat.Width);
        var z = (int)((world.Z - f.Origin.Z) / f.SizeZ * Data.Splat.Height);
        return Data.Splat.Dominant(x, z);
    }
}

/// <summary>Scrolls the sea's texture so the surface seems to move.</summary>
public sealed class SeaSurface : Component
{
    /// <summary>Texture units per second.</summary>
    public float Speed { get; set; } = 0.05f;

    private float _offset;

    protected override void Update()
    {
        var r = GetComponent<MeshRenderer>();
        if (r == null) return;
        _offset -= Time.DeltaTime * Speed;
        // Wrap to keep the offset precise; the texture repeats every unit.
        if (_offset < -1f) _offset += 1f;
        r.Material.TextureOffset = new Vector2(_offset * 0.6f, _offset);
    }
}

/// <summary>
/// Keeps a top-view camera cheap: it draws into its texture only when it moved, or every
/// <see cref="RefreshFrames"/> frames, and stays disabled in between (the texture keeps the last image).
/// </summary>
public sealed class TopViewCamera : Component
{
    public int RefreshFrames { get; set; } = 30;

    private int _version = -1;
    private int _frames;

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        var moved = Transform.Version != _version;
        var draw = moved || ++_frames >= RefreshFrames;
        if (draw)
        {
            _version = Transform.Version;
            _frames = 0;
        }
        camera.Enabled = draw;
    }
}
