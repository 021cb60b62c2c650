using Islefall.Game.Pools;

namespace Islefall.Game.Match;

public partial class OfflineMatchController
{
    /// <summary>The match's buttons click through the shared sound bank, when the scene has one.</summary>
    partial void PlayClick() => AudioClipManager.Instance?.PlayClick();
}
