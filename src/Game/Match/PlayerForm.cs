using System.Collections;
using System.Numerics;

namespace Islefall.Game.Match;

/// <summary>The forms in which the player can cross an area's boundary.</summary>
internal enum PlayerForm
{
    None,
    OnFoot,
    Gliding,

    /// <summary>Driving a vehicle or riding a horse.</summary>
    Riding,
}
