using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Scenes;

namespace Islefall.Platform.SceneGraph;

/// <summary>
/// A named object in a scene: a transform, components, children, a tag and a layer. Objects belong to one
/// <see cref="GameHost"/>; destroyed objects stay as dead references that <c>Exists</c> reports as missing.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag every object starts with.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _building;
    private Scene? _scene;

    /// <summary>Creates an active object at the root of the current host's active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(GameHost.RequireCurrent(), name, null, building: false) { }

    /// <summary>Creates an active object under <paramref name="parent"/> (local pose identity).</summary>
    public SceneObject(string name, Transform? parent) : this(parent?.SceneObject.Host ?? GameHost.RequireCurrent(), name, parent, building: false) { }

    internal SceneObject(GameHost host, string name, Transform? parent, bool building)
    {
        Host = host;
        Id = host.NextObjectId();
        Name = name;
        _building = building;
        Transform = new Transform(this);
        if (parent != null) Transform.SetParent(parent, keepWorldPose: false);
        else host.Scenes.AdoptRoot(this);
        RefreshActive();
    }

    public GameHost Host { get; }

    /// <summary>Unique within the host, increasing in creation order; orders deterministic dispatch.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer index 0..31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene that holds this object's root.</summary>
    public Scene? Scene => Transform.Parent == null ? _scene : Transform.Root.SceneObject._scene;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy was requested; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// The physics world's note of which contact handlers this object's components have, -1 until it looks; any
    /// change to the components clears it.
    /// </summary>
    internal int ContactHandlerMask = -1;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>True for a live object; false for null and for destroyed objects.</summary>
    public static bool Exists([NotNullWhen(true)] SceneObject? o) => o is { IsDestroyed: false };

    /// <summary>True for a live component on a live object.</summary>
    public static bool Exists([NotNullWhen(true)] Component? c) => c is { IsDestroyed: false };

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component of a type only known at run time (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.", nameof(type));
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Bind(this, Host.NextComponentId());
        _components.Add(component);
        ComponentsChanged();
        Host.Register(component);
        if (_activeInHierarchy) component.OnObjectActivated();
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        ComponentsChanged();
    }

    /// <summary>What was worked out from the components (contact handlers, message receivers) is worked out again.</summary>
    private void ComponentsChanged()
    {
        ContactHandlerMask = -1;
        _receivers?.Clear();
    }

    // Which components answer a message of no argument or one argument of a type, for the components the object
    // has now: messages go out several times a frame per character (animation events), and asking every
    // component every time cost more than the calls.
    private Dictionary<(string Method, Type? Argument), Component[]>? _receivers;

    private Component[] ReceiversOf(string method, Type? argument)
    {
        _receivers ??= new();
        if (_receivers.TryGetValue((method, argument), out var found)) return found;
        var types = argument == null ? Type.EmptyTypes : [argument];
        found = _components.Where(c => Dispatch.Has(c.GetType(), method, types)).ToArray();
        _receivers[(method, argument)] = found;
        return found;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => (component = GetComponent<T>()) != null;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First match on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in Transform.Descendants(includeSelf: true))
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var t in Transform.Descendants(includeSelf: true))
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            foreach (var c in t.SceneObject._components)
                if (c is T match && !c.IsDestroyed) list.Add(match);
        }
        return list;
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls <paramref name="method"/> on every component of this object that has it, with any access level;
    /// numeric arguments widen and overloads are chosen by argument types. A missing receiver is no error.
    /// Returns how many components received it.
    /// </summary>
    public int SendMessage(string method, params object?[] args)
    {
        if (IsDestroyed) return 0;
        var received = 0;
        if (args.Length == 0 || (args.Length == 1 && args[0] != null))
        {
            // The receivers' array is never changed, only replaced: a receiver may add or remove components.
            var receivers = ReceiversOf(method, args.Length == 0 ? null : args[0]!.GetType());
            for (var i = 0; i < receivers.Length; i++)
                if (!receivers[i].IsDestroyed && Dispatch.TryInvoke(receivers[i], method, args)) received++;
            return received;
        }
        // Copy: a receiver may add or remove components.
        var snapshot = _components.Count == 1 ? null : _components.ToArray();
        if (snapshot == null)
        {
            var only = _components[0];
            return Dispatch.TryInvoke(only, method, args) ? 1 : 0;
        }
        foreach (var c in snapshot)
            if (!c.IsDestroyed && Dispatch.TryInvoke(c, method, args)) received++;
        return received;
    }

    /// <summary>Keeps this object (with its children) alive when another scene loads.</summary>
    public void KeepAcrossScenes()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        Host.Scenes.MoveToPersistent(this);
    }

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay of game time.</summary>
    public static void Destroy(SceneObject? o, float delaySeconds = 0f)
    {
        if (!Exists(o)) return;
        o.Host.RequestDestroy(o, delaySeconds);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? c)
    {
        if (!Exists(c)) return;
        c.SceneObject.Host.RequestDestroy(c);
    }

    /// <summary>First live object with this name in the current host's loaded scenes.</summary>
    public static SceneObject? Find(string name) => GameHost.RequireCurrent().FindObject(o => o.Name == name);

    public static SceneObject? FindWithTag(string tag) => GameHost.RequireCurrent().FindObject(o => o.Tag == tag && o.ActiveInHierarchy);

    public static List<SceneObject> FindAllWithTag(string tag) => GameHost.RequireCurrent().FindObjects(o => o.Tag == tag && o.ActiveInHierarchy);

    /// <summary>Creates a copy of a template at a pose; see <see cref="GameHost.Instantiate(Template, Vector3, Quaternion, Transform?)"/>.</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => GameHost.RequireCurrent().Instantiate(template, position, rotation, parent);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    internal void SetScene(Scene? scene) => _scene = scene;

    internal int RootIndex() => _scene?.IndexOfRoot(this) ?? 0;

    internal void FinishBuilding()
    {
        _building = false;
        foreach (var t in Transform.Descendants(includeSelf: true)) t.SceneObject._building = false;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent == null) Host.Scenes.AdoptRoot(this);
        else if (_scene != null) { _scene.RemoveRoot(this); _scene = null; }
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent?.SceneObject;
        var now = _activeSelf && !_building && !IsDestroyed && (parent == null || parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            for (var i = 0; i < _components.Count; i++)
            {
                _components[i].OnObjectActivated();
                if (!_activeInHierarchy) return; // a handler switched the object off again
            }
        }
        else
        {
            Host.Routines.StopAll(this);
            for (var i = 0; i < _components.Count; i++) _components[i].OnObjectDeactivated();
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
    }

    /// <summary>Tears the object down now: disable and destroy handlers for the whole tree, then detach.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var tree = Transform.Descendants(includeSelf: true).Select(t => t.SceneObject).ToList();
        // Disable handlers first, as a deactivation would.
        _activeSelf = false;
        RefreshActive();
        foreach (var o in tree)
        {
            o.IsDestroyed = true;
            foreach (var c in o._components.ToArray()) c.DestroyNow();
        }
        Transform.Parent?.DetachChild(Transform);
        _scene?.RemoveRoot(this);
        _scene = null;
    }
}
