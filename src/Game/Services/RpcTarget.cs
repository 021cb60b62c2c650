namespace Islefall.Game.Services;

/// <summary>Receivers of a remote procedure call.</summary>
public enum RpcTarget
{
    /// <summary>Every peer of the room, the sender included.</summary>
    All = 0,
    /// <summary>Every peer but the sender.</summary>
    Others = 1,
    /// <summary>The master client only (the sender itself when it is master).</summary>
    MasterClient = 2,
    /// <summary>Every peer now, and kept by the room for peers that join later.</summary>
    AllBuffered = 3,
    /// <summary>Every other peer now, and kept by the room for peers that join later.</summary>
    OthersBuffered = 4,
}
