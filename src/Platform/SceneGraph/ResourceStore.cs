using System.Numerics;

namespace Islefall.Platform.SceneGraph;

/// <summary>
/// Resources by path: templates ("EnemyPrefabs/…"), text ("data/LanguageEN"), sounds, meshes and anything
/// else content registers once at start.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);

    public int Count => _items.Count;

    public IEnumerable<string> Paths => _items.Keys;

    public void Add(string path, object resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (!_items.TryAdd(path, resource)) throw new InvalidOperationException($"Resource '{path}' is registered twice.");
    }

    public void AddTemplate(string path, Template template) => Add(path, template);

    public void AddText(string path, string text) => Add(path, new TextResource(text));

    /// <summary>The resource at <paramref name="path"/> if it is a <typeparamref name="T"/>, else null.</summary>
    public T? Load<T>(string path) where T : class => _items.TryGetValue(path, out var r) ? r as T : null;

    public Template? Template(string path) => Load<Template>(path);

    public string? Text(string path) => Load<TextResource>(path)?.Text;

    public bool Contains(string path) => _items.ContainsKey(path);

    /// <summary>
    /// Frees loaded assets that nothing references. Every resource here is built by code and small, so there is
    /// nothing to free; the call is kept so the game can say where a release belongs.
    /// </summary>
    public void ReleaseUnused() { }
}
