using System.Numerics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Content.Island;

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
