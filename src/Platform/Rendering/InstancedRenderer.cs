using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Rendering;

/// <summary>
/// Draws one mesh many times in one call: a batch of trees, bushes or rocks of one kind in one cell. The
/// instance poses are relative to the object; the batch is culled and picks its level of detail as a whole.
/// </summary>
public sealed class InstancedRenderer : Component
{
    private Matrix4x4[] _instances = Array.Empty<Matrix4x4>();
    private LodLevel[] _levels = Array.Empty<LodLevel>();

    public Material Material { get; set; } = new();

    public bool CastShadows { get; set; } = true;

    /// <summary>Instance poses in the object's frame.</summary>
    public IReadOnlyList<Matrix4x4> Instances => _instances;

    /// <summary>Meshes from the most detailed to the least with increasing ranges; nothing is drawn beyond the last.</summary>
    public IReadOnlyList<LodLevel> Levels => _levels;

    /// <summary>The box around every instance of every level, in the object's frame.</summary>
    public Bounds LocalBounds { get; private set; }

    /// <summary>Bumped whenever the instances or levels change, so backends refresh what they keep.</summary>
    public int Version { get; private set; }

    public void Set(Matrix4x4[] instances, params LodLevel[] levels)
    {
        for (var i = 1; i < levels.Length; i++)
            if (!(levels[i].MaxDistance > levels[i - 1].MaxDistance)) throw new ArgumentException("Level ranges must increase.", nameof(levels));
        _instances = instances;
        _levels = levels;
        Bounds? box = null;
        foreach (var level in levels)
        {
            if (level.Mesh == null) continue;
            foreach (var m in instances)
            {
                var b = level.Mesh.Bounds.Transformed(m);
                box = box is { } x ? x.Encapsulate(b) : b;
            }
        }
        LocalBounds = box ?? default;
        Version++;
    }

    /// <summary>The level drawn at <paramref name="distance"/>, or -1 for none.</summary>
    public int LevelAt(float distance)
    {
        for (var i = 0; i < _levels.Length; i++)
            if (distance < _levels[i].MaxDistance) return _levels[i].Mesh != null ? i : -1;
        return -1;
    }

    /// <summary>
    /// Whether instance <paramref name="index"/> is among those drawn at <paramref name="density"/>. The choice is
    /// a fixed hash of the index, so thinning is spread over the batch and the same plants stay as density rises.
    /// </summary>
    public static bool KeepsInstance(int index, float density)
    {
        if (density >= 1f) return true;
        if (!(density > 0f)) return false;
        var h = (uint)index * 2654435761u;
        h ^= h >> 15;
        return (h & 0xFFFF) < density * 65536f;
    }

    /// <summary>How many instances are drawn at <paramref name="density"/>.</summary>
    public int CountAt(float density)
    {
        if (density >= 1f) return _instances.Length;
        var n = 0;
        for (var i = 0; i < _instances.Length; i++) if (KeepsInstance(i, density)) n++;
        return n;
    }

    internal override void EngineEnable() => Host.Instancing.Add(this);

    internal override void EngineDisable() => Host.Instancing.Remove(this);
}
