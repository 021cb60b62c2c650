using Islefall.Platform.Core;

namespace Islefall.Platform.Scenes;

/// <summary>What a scene builder gets: the host to create objects in and the data its preparation made.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(GameHost host, Scene scene, object? prepared)
    {
        Host = host;
        Scene = scene;
        Prepared = prepared;
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    /// <summary>Result of the scene's background preparation, or null when it has none.</summary>
    public object? Prepared { get; }

    public T PreparedAs<T>() where T : class => Prepared as T ?? throw new InvalidOperationException($"Scene '{Scene.Name}' was not prepared as {typeof(T).Name}.");
}
