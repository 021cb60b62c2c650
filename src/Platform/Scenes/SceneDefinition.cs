namespace Islefall.Platform.Scenes;

/// <summary>
/// A registered scene: an optional preparation that runs off the main thread (terrain, meshes; no scene
/// objects), and a builder that creates the objects on the main thread.
/// </summary>
public sealed record SceneDefinition(string Name, Action<SceneBuildContext> Build, Func<SceneProgress, object?>? Prepare = null);
