namespace Islefall.Game.Net;

/// <summary>How view ids are shared out: scene views below 1000 on every peer, room objects and players' objects from the room service.</summary>
public static class NetViewIds
{
    /// <summary>Scene views use 1 to 999 and are controlled by the master client.</summary>
    public const int SceneViewLimit = 1000;

    /// <summary>The scene view of the match-wide control receiver.</summary>
    public const int GameControlReceiver = 1;

    /// <summary>The scene view of the online match controller, in both online scenes.</summary>
    public const int OnlineMatchController = 2;

    public static bool IsSceneView(int viewId) => viewId is > 0 and < SceneViewLimit;
}
