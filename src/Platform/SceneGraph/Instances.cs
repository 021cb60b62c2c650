using Islefall.Platform.Core;

namespace Islefall.Platform.SceneGraph;

/// <summary>Shortcuts for the instances of the game running on this thread.</summary>
public static class Instances
{
    /// <summary>The instance of <typeparamref name="T"/> in the current game, or null (also when no game is running).</summary>
    public static T? Get<T>() where T : class => GameHost.Current?.Instances.Get<T>();

    public static void Set<T>(T? value) where T : class => GameHost.RequireCurrent().Instances.Set(value);
}
