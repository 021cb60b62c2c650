using Islefall.Game;
using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.AirDrops;

/// <summary>
/// Settles an item on the walkable ground under it on its first frame: a ray from 5 units above straight
/// down; on walkable ground it moves to the hit and stands along the ground's normal. Anything else keeps it.
/// The item's own colliders are looked through: the ray asks what lies under the item.
/// </summary>
public sealed class PlantReset : Component
{
    /// <summary>How far above itself the settling ray starts.</summary>
    public const float ProbeHeight = 5f;

    /// <summary>True while the item still has to be settled.</summary>
    public bool Create;

    protected override void OnEnable() => Create = true;

    protected override void Start()
    {
        var from = Transform.Position + new Vector3(0f, ProbeHeight, 0f);
        var hits = new List<RaycastHit>();
        Host.Physics.RaycastAll(from, -Vector3.UnitY, hits);
        var first = hits.FindIndex(h => !IsOwn(h.Transform));
        if (first < 0) return;
        var hit = hits[first];
        if (hit.SceneObject.Layer != GameLayers.Walkable || !Create) return;
        Transform.Position = hit.Point;
        Transform.Rotation = MathEx.FromTo(Vector3.UnitY, hit.Normal);
        Create = false;
    }

    private bool IsOwn(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
            if (p == Transform) return true;
        return false;
    }
}
