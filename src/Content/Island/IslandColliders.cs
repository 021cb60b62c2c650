using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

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
