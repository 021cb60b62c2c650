using System.Numerics;
using Islefall.Platform;

namespace Islefall.Content;

/// <summary>What a solid part of a building or obstacle is; decides its tag, layer and look.</summary>
public enum SolidKind
{
    Wall,
    Floor,
    Stair,
    Roof,
    Foundation,
    Door,
    Glass,
    Obstacle,
    Ledge,
}

/// <summary>
/// One box-shaped solid: a wall piece, a floor slab, a stair ramp, a door, a pane, a crate. The centre and rotation
/// are relative to the owner (a building) or to the world (obstacles). Physics turns these into box colliders.
/// </summary>
public readonly record struct SolidBox(Vector3 Center, Vector3 Size, Quaternion Rotation, SolidKind Kind, Color Color)
{
    /// <summary>The tag game code tests on this solid.</summary>
    public string Tag => Kind switch
    {
        SolidKind.Wall or SolidKind.Obstacle => IslandTags.Wall,
        SolidKind.Ledge => IslandTags.JumpUpZone,
        _ => IslandTags.Untagged,
    };

    /// <summary>Floors, stairs, roofs and ledge tops are walkable detail; walls, doors, panes and obstacles are structure.</summary>
    public int Layer => Kind is SolidKind.Floor or SolidKind.Stair or SolidKind.Roof or SolidKind.Ledge or SolidKind.Foundation
        ? IslandLayers.WalkableDetail
        : IslandLayers.Structure;
}

public enum BuildingKind
{
    House,
    Apartment,
    Warehouse,
}

/// <summary>A door of a building: its solid, which side it is on, and its hinge for later opening.</summary>
public readonly record struct DoorPlan(SolidBox Solid, bool Front);

/// <summary>An enterable building, in its own frame: x across the front, z into the building, y up from the ground floor.</summary>
public sealed class BuildingPlan
{
    public required int Id { get; init; }

    public required int TownId { get; init; }

    public required BuildingKind Kind { get; init; }

    /// <summary>World position of the ground-floor centre at pad height.</summary>
    public required Vector3 Position { get; init; }

    /// <summary>Turn about y in degrees.</summary>
    public required float Yaw { get; init; }

    public required float Width { get; init; }

    public required float Depth { get; init; }

    public required int Floors { get; init; }

    public required float FloorHeight { get; init; }

    /// <summary>Walls, slabs, stairs, roof and foundation, in the building's frame.</summary>
    public List<SolidBox> Solids { get; } = new();

    public List<DoorPlan> Doors { get; } = new();

    public List<SolidBox> Panes { get; } = new();

    /// <summary>Places for loot on the floors, in the building's frame.</summary>
    public List<Vector3> LootPoints { get; } = new();

    public Quaternion Rotation => MathEx.Euler(0, Yaw, 0);

    public Matrix4x4 LocalToWorld => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    public Vector3 ToWorld(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>True when a world point lies inside the footprint grown by <paramref name="margin"/>.</summary>
    public bool FootprintContains(Vector3 world, float margin = 0f)
    {
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return MathF.Abs(local.X) <= Width * 0.5f + margin && MathF.Abs(local.Z) <= Depth * 0.5f + margin;
    }

    /// <summary>Heights of the walkable floors above <see cref="Position"/>, ground floor first.</summary>
    public float FloorTop(int floor) => floor * FloorHeight + BuildingBuilder.SlabThickness;

    public float Height => Floors * FloorHeight + BuildingBuilder.SlabThickness;
}

/// <summary>A town or village: a flattened pad with a street grid and buildings.</summary>
public sealed class TownPlan
{
    public required int Id { get; init; }

    public required string Name { get; init; }

    public required Vector2 Center { get; init; }

    public required float Radius { get; init; }

    /// <summary>Height of the pad the town stands on.</summary>
    public required float Height { get; init; }

    /// <summary>Turn of the street grid, in degrees.</summary>
    public required float GridYaw { get; init; }

    public required float GridSpacing { get; init; }

    public required bool IsTown { get; init; }

    public List<BuildingPlan> Buildings { get; } = new();

    public Vector3 Center3 => new(Center.X, Height, Center.Y);
}

/// <summary>A road: a polyline on the ground and its width.</summary>
public sealed record RoadPlan(IReadOnlyList<Vector3> Points, float Width, bool IsStreet);

public enum PlantKind
{
    Pine,
    Broadleaf,
    Palm,
    Bush,
    Rock,
}

/// <summary>One tree, bush or rock standing on the terrain.</summary>
public readonly record struct PlantInstance(Vector3 Position, float Yaw, float Scale, PlantKind Kind, byte Shade);
