namespace Islefall.Platform.SceneGraph;

/// <summary>Hears when a watched transform's world pose goes stale, so it need not poll every transform it follows.</summary>
internal interface ITransformWatcher
{
    void Stale(Transform transform);
}
