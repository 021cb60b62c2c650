using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Game.Net;

/// <summary>
/// A networked object that outlives the change from the waiting scene into the main scene and disappears when
/// the player goes back to the menu or the loading scene.
/// </summary>
public sealed class NetItemData : Component
{
    public NetView? netView;

    protected override void Awake() => Host.Scenes.Loaded += OnSceneLoaded;

    protected override void Start()
    {
        netView = GetComponent<NetView>();
        SceneObject.KeepAcrossScenes();
    }

    protected override void OnDestroy() => Host.Scenes.Loaded -= OnSceneLoaded;

    /// <summary>The owner removes the object for the whole room; any other peer ignores the call.</summary>
    [RPC]
    public void DestroyThisThing()
    {
        if (netView == null || !netView.IsMine) return;
        if (Host.Instances.Get<LinkManager>() is { } link) link.Destroy(netView);
        else SceneObject.Destroy(SceneObject);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name is SceneNames.Begin or SceneNames.Loading) SceneObject.Destroy(SceneObject);
    }
}
