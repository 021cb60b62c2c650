using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Rendering;

/// <summary>The sun: a directional light shining along its object's forward.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(255, 244, 214);

    public float Intensity { get; set; } = 1f;

    public ShadowMode Shadows { get; set; } = ShadowMode.Soft;

    internal override void EngineEnable() => Host.Rendering.Add(this);

    internal override void EngineDisable() => Host.Rendering.Remove(this);
}
