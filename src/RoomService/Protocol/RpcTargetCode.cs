namespace Islefall.RoomService.Protocol;

/// <summary>Receivers of a remote procedure call, as carried on the wire.</summary>
public enum RpcTargetCode : byte
{
    /// <summary>Every peer of the room, the sender included.</summary>
    All = 0,
    /// <summary>Every peer but the sender.</summary>
    Others = 1,
    /// <summary>The master client only (the sender itself when it is master).</summary>
    MasterClient = 2,
    /// <summary>Every peer now, and kept for peers that join later.</summary>
    AllBuffered = 3,
    /// <summary>Every other peer now, and kept for peers that join later.</summary>
    OthersBuffered = 4,
}

/// <summary>Helpers over <see cref="RpcTargetCode"/>.</summary>
public static class RpcTargetCodes
{
    /// <summary>True for a code the protocol defines.</summary>
    public static bool IsDefined(byte code) => code <= (byte)RpcTargetCode.OthersBuffered;

    /// <summary>True when the room keeps the call for later joiners.</summary>
    public static bool IsBuffered(RpcTargetCode target) => target is RpcTargetCode.AllBuffered or RpcTargetCode.OthersBuffered;

    /// <summary>True when the sender itself receives the call (delivered locally, never echoed by the server).</summary>
    public static bool IncludesSender(RpcTargetCode target) => target is RpcTargetCode.All or RpcTargetCode.AllBuffered;
}
