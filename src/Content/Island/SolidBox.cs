using Islefall.Platform.SceneGraph;
using Islefall.Game;
using System.Numerics;
using Islefall.Platform.Rendering;

namespace Islefall.Content.Island;

/// <summary>
/// One box-shaped solid: a wall piece, a floor slab, a stair ramp, a door, a pane, a crate. The centre and rotation
/// are relative to the owner (a building) or to the world (obstacles). Physics turns these into box colliders.
/// </summary>
public readonly record struct SolidBox(Vector3 Center, Vector3 Size, Quaternion Rotation, SolidKind Kind, Color Color)
{
    /// <summary>The tag game code tests on this solid.</summary>
    public string Tag => Kind switch
    {
        SolidKind.Wall or SolidKind.Obstacle => GameTags.Wall,
        SolidKind.Ledge => GameTags.JumpUpZone,
        _ => SceneObject.Untagged,
    };

    /// <summary>Floors, stairs, roofs and ledge tops are walkable detail; walls, doors, panes and obstacles are structure.</summary>
    public int Layer => Kind is SolidKind.Floor or SolidKind.Stair or SolidKind.Roof or SolidKind.Ledge or SolidKind.Foundation
        ? GameLayers.WalkableDetail
        : GameLayers.Structure;
}
