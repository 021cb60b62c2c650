using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Pools;

/// <summary>A puff of smoke each time its object is enabled.</summary>
public sealed class ParticleImpactEnable : Component
{
    public ParticleBurst? smoke;

    protected override void OnEnable() => smoke?.Emit();
}
