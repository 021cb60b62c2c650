namespace Islefall.Platform;

public sealed partial class GameHost
{
    private NavWorld? _navigation;

    /// <summary>Navigation: the walkable grid, paths and agents. Created on first use.</summary>
    public NavWorld Navigation => _navigation ??= AddSystem(new NavWorld());
}
