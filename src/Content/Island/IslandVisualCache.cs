using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>Keeps the meshes of the shared island, so loading the match scene again does not rebuild them.</summary>
internal static class IslandVisualCache
{
    private static readonly object s_gate = new();
    private static (IslandData Data, IslandVisuals Visuals)? s_cached;

    public static IslandVisuals For(IslandData data, Action<float>? progress)
    {
        lock (s_gate)
        {
            if (s_cached is { } c && ReferenceEquals(c.Data, data)) { progress?.Invoke(1f); return c.Visuals; }
            var v = IslandVisuals.Build(data, progress);
            s_cached = (data, v);
            return v;
        }
    }
}
