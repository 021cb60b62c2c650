using Islefall.Content.Island;
using Islefall.Content.Weapons;
using Islefall.Game.Match;
using Islefall.Platform.Core;

namespace Islefall.Content.Match;

internal static partial class OfflineMatchSetup
{
    /// <summary>The match's mark pool and sound bank; the characters bring their own weapons.</summary>
    static partial void EquipWeapons(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller) => WeaponPools.Create(host);
}
