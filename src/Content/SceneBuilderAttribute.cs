using System.Reflection;

namespace Islefall.Content;

/// <summary>Marks a static class that builds one scene: <c>static void Build(SceneBuildContext)</c> and, optionally,
/// <c>static object? Prepare(SceneProgress)</c> run off the main thread.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class SceneBuilderAttribute(string sceneName) : Attribute
{
    public string SceneName { get; } = sceneName;
}
