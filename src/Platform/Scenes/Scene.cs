namespace Islefall.Platform;

/// <summary>A loaded scene: its name, its build index and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position of the scene in the registry; -1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    public override string ToString() => $"{Name} ({BuildIndex})";
}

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

/// <summary>
/// A registered scene: an optional preparation that runs off the main thread (terrain, meshes; no scene
/// objects), and a builder that creates the objects on the main thread.
/// </summary>
public sealed record SceneDefinition(string Name, Action<SceneBuildContext> Build, Func<SceneProgress, object?>? Prepare = null);

/// <summary>Lets a background preparation report how far it is, from 0 to 1.</summary>
public sealed class SceneProgress
{
    private float _value;

    internal SceneProgress(CancellationToken cancellation) => Cancellation = cancellation;

    public CancellationToken Cancellation { get; }

    public float Value => Volatile.Read(ref _value);

    public void Report(float fraction) => Volatile.Write(ref _value, Math.Clamp(fraction, 0f, 1f));
}

/// <summary>
/// A scene loading in the background. Its progress runs to 0.9 while the scene is prepared and holds there,
/// exactly, until <see cref="AllowActivation"/> is set; the switch then happens at the start of a frame.
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(SceneDefinition definition) => Definition = definition;

    internal SceneDefinition Definition { get; }

    internal Task<object?>? Preparation { get; set; }

    internal SceneProgress? PrepareProgress { get; set; }

    internal CancellationTokenSource? Cancel { get; set; }

    public string SceneName => Definition.Name;

    /// <summary>When false the load stops at 0.9 and waits.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>The preparation failed; the load is abandoned and the current scene stays.</summary>
    public bool Failed { get; internal set; }

    internal bool Prepared => Preparation == null || Preparation.IsCompleted;

    public float Progress
    {
        get
        {
            if (IsDone) return 1f;
            if (Prepared) return 0.9f;
            return MathF.Min(0.9f, 0.9f * (PrepareProgress?.Value ?? 0f));
        }
    }
}
