using Islefall.Platform;

namespace Islefall.Game;

/// <summary>What a dead bot may leave; plain data read by the bots.</summary>
public sealed class AIDeathDrop : Component
{
    public Template[] dropItems = Array.Empty<Template>();
}
