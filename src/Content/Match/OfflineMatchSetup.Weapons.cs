using Islefall.Game;
using Islefall.Platform;

namespace Islefall.Content;

internal static partial class OfflineMatchSetup
{
    /// <summary>The match's mark pool and sound bank; the characters bring their own weapons.</summary>
    static partial void EquipWeapons(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller) => WeaponPools.Create(host);
}
