using System.Collections.Concurrent;
using System.Reflection;

namespace Islefall.Game.Weapons;

/// <summary>What a hit found at the root of the collider it struck.</summary>
public enum HitTargetKind
{
    /// <summary>Nothing that takes hits at the root: tags decide.</summary>
    None,

    /// <summary>A bot of online play: takes "OnHit" with a <see cref="DamagePackage"/>.</summary>
    OnlineBot,

    /// <summary>A bot of offline play or a training dummy: takes "TakeDamage" with the damage.</summary>
    OfflineBot,
}
