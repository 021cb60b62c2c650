using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Rendering;

/// <summary>
/// Levels of detail for the <see cref="MeshRenderer"/> on the same object: each camera draws the first level
/// whose range reaches the object's box, and nothing beyond the last. While the group is disabled the renderer
/// draws its own mesh at every range, without switching.
/// </summary>
public sealed class LodGroup : Component
{
    private LodLevel[] _levels = Array.Empty<LodLevel>();

    /// <summary>Levels from the most detailed to the least, with increasing ranges.</summary>
    public IReadOnlyList<LodLevel> Levels => _levels;

    /// <summary>Sets the levels; their ranges must increase.</summary>
    public void SetLevels(params LodLevel[] levels)
    {
        for (var i = 1; i < levels.Length; i++)
            if (!(levels[i].MaxDistance > levels[i - 1].MaxDistance)) throw new ArgumentException("Level ranges must increase.", nameof(levels));
        _levels = levels;
        Version++;
    }

    /// <summary>Bumped by <see cref="SetLevels"/>, so cached boxes are rebuilt.</summary>
    internal int Version { get; private set; }

    /// <summary>The index of the level drawn at <paramref name="distance"/>, or -1 when nothing is drawn.</summary>
    public int LevelAt(float distance)
    {
        for (var i = 0; i < _levels.Length; i++)
            if (distance < _levels[i].MaxDistance) return i;
        return -1;
    }
}
