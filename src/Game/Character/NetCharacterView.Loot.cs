using System.Numerics;
using Islefall.Game.Net;

namespace Islefall.Game.Character;

/// <summary>A worn piece taken off on another peer: that peer asks the master client, which drops it for the room.</summary>
public partial class NetCharacterView
{
    /// <summary>From the room only: the local drop reaches the character by message, not through here.</summary>
    [RPC]
    public void UpdateArmourObj(float propHP, int armourLevelNum, Vector3 position, Quaternion rotation)
    {
        if (Link is { InRemoteCall: true, IsMasterClient: true }) Character?.UpdateArmourObj(propHP, armourLevelNum, position, rotation);
    }

    [RPC]
    public void UpdateHeartObj(float propHP, int heartLevelNum, Vector3 position, Quaternion rotation)
    {
        if (Link is { InRemoteCall: true, IsMasterClient: true }) Character?.UpdateHeartObj(propHP, heartLevelNum, position, rotation);
    }
}
