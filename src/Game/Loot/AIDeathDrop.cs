using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Loot;

/// <summary>What a dead bot may leave; plain data read by the bots.</summary>
public sealed class AIDeathDrop : Component
{
    public Template[] dropItems = Array.Empty<Template>();
}
