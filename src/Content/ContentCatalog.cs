using System.Reflection;
using Islefall.Content.Scenes;
using Islefall.Game;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;
using Islefall.Platform.Time;

namespace Islefall.Content;

/// <summary>
/// Everything the game's content registers with a host: the scenes in their fixed build order and the
/// resources. Builders are found by their attributes, so each content area lives in its own files.
/// </summary>
public static class ContentCatalog
{
    /// <summary>The build's scene list. Positions matter: the waiting scenes stand at 3 and 4.</summary>
    public static readonly IReadOnlyList<string> SceneOrder = new[]
    {
        SceneNames.Start,
        SceneNames.Begin,
        SceneNames.Loading,
        SceneNames.Wait,
        SceneNames.WaitOffline,
        SceneNames.Main,
        SceneNames.MainOffline,
        SceneNames.Classic,
    };

    /// <summary>Registers every scene and resource with <paramref name="host"/>.</summary>
    public static void RegisterAll(GameHost host)
    {
        var builders = FindSceneBuilders();
        foreach (var name in SceneOrder)
            host.Scenes.Register(builders.Remove(name, out var d) ? d : Placeholder(name));
        foreach (var name in builders.Keys.Order(StringComparer.Ordinal))
            host.Scenes.Register(builders[name]);
        foreach (var module in typeof(ContentCatalog).Assembly.GetTypes()
                     .Where(t => t.GetCustomAttribute<ResourceModuleAttribute>() != null)
                     .OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            var register = module.GetMethod("Register", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(ResourceStore) })
                ?? throw new InvalidOperationException($"{module.Name} has no static Register(ResourceStore).");
            register.Invoke(null, new object[] { host.Resources });
        }
    }

    private static Dictionary<string, SceneDefinition> FindSceneBuilders()
    {
        var found = new Dictionary<string, SceneDefinition>(StringComparer.Ordinal);
        foreach (var type in typeof(ContentCatalog).Assembly.GetTypes())
        {
            var attribute = type.GetCustomAttribute<SceneBuilderAttribute>();
            if (attribute == null) continue;
            const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
            var build = type.GetMethod("Build", flags, new[] { typeof(SceneBuildContext) })
                ?? throw new InvalidOperationException($"{type.Name} has no static Build(SceneBuildContext).");
            var prepare = type.GetMethod("Prepare", flags, new[] { typeof(SceneProgress) });
            var definition = new SceneDefinition(
                attribute.SceneName,
                build.CreateDelegate<Action<SceneBuildContext>>(),
                prepare?.CreateDelegate<Func<SceneProgress, object?>>());
            if (!found.TryAdd(attribute.SceneName, definition))
                throw new InvalidOperationException($"Scene '{attribute.SceneName}' has two builders.");
        }
        return found;
    }

    /// <summary>A scene in the build list that has no content yet: a camera and a notice, so it is never blank.</summary>
    private static SceneDefinition Placeholder(string name) => new(name, ctx => PlaceholderScene.Build(ctx, name));
}
