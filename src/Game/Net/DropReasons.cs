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
}
