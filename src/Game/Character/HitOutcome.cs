using System.Globalization;
using System.Numerics;

namespace Islefall.Game.Character;

/// <summary>How a hit ended.</summary>
public enum HitOutcome
{
    /// <summary>Nothing took the hit: a shot leaves a bullet mark, bare hands go on to the melee weapon's check.</summary>
    FallThrough,

    /// <summary>A bot took it; the shot leaves no mark, a strike goes on.</summary>
    Bot,

    /// <summary>A character, an online bot, a motorbike or a car took it: the attack ends (a strike ends the frame).</summary>
    Ended,
}
