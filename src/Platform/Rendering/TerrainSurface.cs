using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Rendering;

/// <summary>The scene's terrain as texture layers: which ground lies where. The last one enabled is active.</summary>
public sealed class TerrainSurface : Component
{
    /// <summary>The active terrain of the current host, or null.</summary>
    public static TerrainSurface? Active
    {
        get
        {
            var t = Instances.Get<TerrainSurface>();
            return t is { IsActiveAndEnabled: true } ? t : null;
        }
    }

    public TerrainAlphamap? Data { get; set; }

    protected override void OnEnable() => Host.Instances.Set(this);

    protected override void OnDisable()
    {
        if (Host.Instances.Get<TerrainSurface>() == this) Host.Instances.Clear(this);
    }
}
