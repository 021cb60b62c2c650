using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Rendering;

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = new();

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Never moves, changes its mesh, material or levels after the scene is built: <see cref="StaticBatcher"/> may
    /// merge it with its neighbours into one mesh, after which this renderer is switched off.
    /// </summary>
    public bool Static { get; set; }

    /// <summary>Was inside a camera's view when the last frame was drawn (headless: never).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>This renderer's slot in the world's list while it is enabled; -1 otherwise.</summary>
    internal int RenderIndex = -1;

    internal override void EngineEnable() => Host.Rendering.Add(this);

    internal override void EngineDisable() => Host.Rendering.Remove(this);
}
