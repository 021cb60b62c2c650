using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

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
