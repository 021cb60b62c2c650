using Islefall.Platform.Navigation;

namespace Islefall.Platform.Core;

public sealed partial class GameHost
{
    private const string NavigationStateSection = "navigation";

    private NavWorld? _navigation;

    /// <summary>Navigation: the walkable grid, paths and agents. Created on first use.</summary>
    public NavWorld Navigation => _navigation ??= CreateNavigation();

    private NavWorld CreateNavigation()
    {
        var nav = AddSystem(new NavWorld());
        State.Register(NavigationStateSection, nav.DumpState);
        return nav;
    }
}
