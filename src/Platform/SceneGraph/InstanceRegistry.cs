using Islefall.Platform.Scenes;

namespace Islefall.Platform.SceneGraph;

/// <summary>
/// The process-wide instances of one running game ("the match controller", "the HUD"). They belong to the
/// host, not to the OS process, so several games can run side by side in one test process; an instance set
/// by a component is cleared when that component is destroyed or its scene unloads.
/// </summary>
public sealed class InstanceRegistry
{
    private readonly Dictionary<Type, object> _items = new();

    public T? Get<T>() where T : class
    {
        if (!_items.TryGetValue(typeof(T), out var o)) return null;
        if (o is Component { IsDestroyed: true }) { _items.Remove(typeof(T)); return null; }
        return (T)o;
    }

    public void Set<T>(T? value) where T : class
    {
        if (value == null) _items.Remove(typeof(T));
        else _items[typeof(T)] = value;
    }

    /// <summary>Clears the entry for <typeparamref name="T"/> only if it still is <paramref name="value"/>.</summary>
    public void Clear<T>(T value) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, value)) _items.Remove(typeof(T));
    }

    public int Count => _items.Count;

    internal void Release(Component c)
    {
        foreach (var (type, value) in _items.ToArray())
            if (ReferenceEquals(value, c)) _items.Remove(type);
    }

    internal void ReleaseScene(Scene scene)
    {
        foreach (var (type, value) in _items.ToArray())
            if (value is Component c && (c.IsDestroyed || c.SceneObject.Scene == scene)) _items.Remove(type);
    }
}
