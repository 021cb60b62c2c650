/*
 * Holds the batches that are currently enabled: InstancedRenderer adds itself on enable and
 * removes itself on disable.
 */
using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>The enabled instanced batches of a game.</summary>
public sealed class InstancingWorld
{
    private readonly List<InstancedRenderer> _batches = new();

    public IReadOnlyList<InstancedRenderer> Batches => _batches;

    internal void Add(InstancedRenderer r) => _batches.Add(r);

    internal void Remove(InstancedRenderer r)
    {
        var i = _batches.IndexOf(r);
        if (i < 0) return;
        // Filling the gap with the last batch avoids shifting the rest, so order changes.
        _batches[i] = _batches[^1];
        _batches.RemoveAt(_batches.Count - 1);
    }
}
