namespace Islefall.Game.Net;

/// <summary>Why a received call or object was dropped, as counted in the state dump.</summary>
public static class DropReasons
{
    public const string UnknownView = "unknownView";
    public const string UnknownName = "unknownName";
    public const string ArgumentMismatch = "argumentMismatch";
    public const string NoReceiver = "noReceiver";
    public const string HandlerFailed = "handlerFailed";
    public const string NotSent = "notSent";
    public const string UnknownTemplate = "unknownTemplate";

    /// <summary>A hit or state claim from a peer that does not own the object it speaks for.</summary>
    public const string NotOwner = "notOwner";

    /// <summary>A hit claim on a dead, missing or unknown target.</summary>
    public const string BadTarget = "badTarget";

    /// <summary>A claim with a non-finite or out-of-range value.</summary>
    public const string OutOfRange = "outOfRange";

    /// <summary>A match call that only the master client may make, from another peer.</summary>
    public const string NotMaster = "notMaster";
}
