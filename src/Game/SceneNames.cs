using Islefall.Platform.Time;

namespace Islefall.Game;

/// <summary>The names of the build's scenes, written once.</summary>
public static class SceneNames
{
    /// <summary>The first scene: fixes the screen, then loads the menu.</summary>
    public const string Start = "StartScene";
    public const string Begin = "BeginScene";
    public const string Loading = "LoadingScene";
    public const string Wait = "WaitScene";
    public const string WaitOffline = "WaitScene_Offline";
    public const string Main = "MainScene";
    public const string MainOffline = "MainScene_Offline";
    public const string Classic = "ClassicScene_Offline";
}
