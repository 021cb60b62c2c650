using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Graphics.World;

/// <summary>Reports every frame which terrain texture lies under its object (the first of equal weights wins).</summary>
public sealed class GetTerrainMat : Component
{
    public int surfaceIndex;
    public TerrainSurface? terrain;
    public TerrainAlphamap? terrainData;
    public float terrainPos_x, terrainPos_y, terrainPos_z;

    protected override void Start()
    {
        terrain = TerrainSurface.Active;
        terrainData = terrain?.Data;
        if (terrain == null) return;
        var p = terrain.Transform.Position;
        (terrainPos_x, terrainPos_y, terrainPos_z) = (p.X, p.Y, p.Z);
    }

    private float[] _mix = Array.Empty<float>();

    protected override void Update() => surfaceIndex = Dominant(FillMix(Transform.Position, ref _mix));

    /// <summary>The weights of every texture layer in the cell under <paramref name="position"/>; empty without a terrain.</summary>
    public float[] GetTextureMix(Vector3 position)
    {
        var mix = Array.Empty<float>();
        return FillMix(position, ref mix);
    }

    /// <summary>Fills <paramref name="mix"/>, made anew only when the layer count changes, so the frame step does not allocate.</summary>
    private float[] FillMix(Vector3 position, ref float[] mix)
    {
        if (terrainData == null) return Array.Empty<float>();
        if (mix.Length != terrainData.Layers) mix = new float[terrainData.Layers];
        var (x, z) = terrainData.CellAt(new Vector3(terrainPos_x, terrainPos_y, terrainPos_z), position);
        for (var i = 0; i < mix.Length; i++) mix[i] = terrainData.Weight(x, z, i);
        return mix;
    }

    /// <summary>The index of the largest weight under <paramref name="position"/>: ties and an empty mix give the lower index.</summary>
    public int GetMainTexture(Vector3 position) => Dominant(GetTextureMix(position));

    private static int Dominant(float[] mix)
    {
        var maxMix = 0f;
        var maxIndex = 0;
        for (var n = 0; n < mix.Length; n++)
        {
            if (mix[n] > maxMix)
            {
                maxIndex = n;
                maxMix = mix[n];
            }
        }
        return maxIndex;
    }
}
