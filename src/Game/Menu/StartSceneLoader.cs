using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Menu;

/// <summary>The start scene's one job: settle the window, then open the menu half a second later.</summary>
public sealed class StartSceneLoader : Component
{
    /// <summary>Seconds before the menu loads.</summary>
    public const float Delay = 0.5f;

    protected override void Start() => Schedule(nameof(LoadMenu), Delay);

    private void LoadMenu() => Host.Scenes.Load(SceneNames.Begin);
}
