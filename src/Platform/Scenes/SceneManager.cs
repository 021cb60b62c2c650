using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Scenes;

/// <summary>
/// The scene registry and loader. Build indices follow registration order. A load replaces every object
/// of the active scene except those kept across loads; it takes effect at the start of the next frame.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds objects kept across loads.</summary>
    public const string PersistentSceneName = "KeptAcrossScenes";

    private readonly GameHost _host;
    private readonly List<SceneDefinition> _definitions = new();
    private readonly Scene _persistent = new(PersistentSceneName, -1);
    private SceneDefinition? _pendingLoad;
    private SceneLoadOperation? _background;

    internal SceneManager(GameHost host)
    {
        _host = host;
        Active = new Scene("Empty", -1);
    }

    /// <summary>The scene new objects go into.</summary>
    public Scene Active { get; private set; }

    /// <summary>Raised on the main thread after a scene was built.</summary>
    public event Action<Scene>? Loaded;

    public IReadOnlyList<SceneDefinition> Definitions => _definitions;

    public Scene Persistent => _persistent;

    /// <summary>The background load under way, if any.</summary>
    public SceneLoadOperation? Loading => _background;

    public void Register(SceneDefinition definition)
    {
        if (_definitions.Exists(d => d.Name == definition.Name))
            throw new InvalidOperationException($"Scene '{definition.Name}' is registered twice.");
        _definitions.Add(definition);
    }

    public void Register(string name, Action<SceneBuildContext> build, Func<SceneProgress, object?>? prepare = null)
        => Register(new SceneDefinition(name, build, prepare));

    public bool Exists(string name) => _definitions.Exists(d => d.Name == name);

    public int BuildIndexOf(string name) => _definitions.FindIndex(d => d.Name == name);

    /// <summary>Replaces the active scene at the start of the next frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        var definition = Find(name);
        if (definition == null) return;
        _pendingLoad = definition;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _definitions.Count) { _host.Log.Error($"No scene has build index {buildIndex}."); return; }
        _pendingLoad = _definitions[buildIndex];
    }

    /// <summary>Starts preparing a scene in the background; returns null for an unknown name.</summary>
    public SceneLoadOperation? LoadAsync(string name)
    {
        var definition = Find(name);
        if (definition == null) return null;
        if (_background != null)
        {
            _host.Log.Warn($"Loading '{name}' replaces the unfinished load of '{_background.SceneName}'.");
            _background.Cancel?.Cancel();
        }
        var op = new SceneLoadOperation(definition);
        if (definition.Prepare != null)
        {
            var cts = new CancellationTokenSource();
            var progress = new SceneProgress(cts.Token);
            op.Cancel = cts;
            op.PrepareProgress = progress;
            op.Preparation = _host.RunPreparation(() => definition.Prepare(progress));
        }
        _background = op;
        return op;
    }

    private SceneDefinition? Find(string name)
    {
        var definition = _definitions.Find(d => d.Name == name);
        if (definition == null) _host.Log.Error($"Scene '{name}' does not exist.");
        return definition;
    }

    /// <summary>Applies a requested switch; called once a frame by the host, before the first handlers.</summary>
    internal void ApplyPending()
    {
        if (_background != null && _background.Prepared && _background.AllowActivation)
        {
            var op = _background;
            _background = null;
            object? prepared = null;
            if (op.Preparation != null)
            {
                if (op.Preparation.IsFaulted || op.Preparation.IsCanceled)
                {
                    op.Failed = true;
                    op.IsDone = true;
                    _host.Log.Error($"Preparing scene '{op.SceneName}' failed: {op.Preparation.Exception?.GetBaseException().Message}");
                    return;
                }
                // Completed above, so this does not block.
#pragma warning disable RS0030
                prepared = op.Preparation.Result;
#pragma warning restore RS0030
            }
            _pendingLoad = null;
            Switch(op.Definition, prepared);
            op.IsDone = true;
            return;
        }
        if (_pendingLoad != null)
        {
            var definition = _pendingLoad;
            _pendingLoad = null;
            object? prepared = null;
            if (definition.Prepare != null)
            {
                // A synchronous load prepares on the main thread.
                prepared = definition.Prepare(new SceneProgress(CancellationToken.None));
            }
            Switch(definition, prepared);
        }
    }

    private void Switch(SceneDefinition definition, object? prepared)
    {
        var old = Active;
        foreach (var root in old.Roots.ToArray()) root.DestroyNow();
        old.IsLoaded = false;
        _host.OnSceneUnloaded(old);
        var scene = new Scene(definition.Name, _definitions.IndexOf(definition));
        Active = scene;
        _host.Time.MarkSceneLoaded();
        try
        {
            definition.Build(new SceneBuildContext(_host, scene, prepared));
        }
        catch (Exception e)
        {
            _host.Log.Error($"Building scene '{definition.Name}' failed: {e}");
        }
        _host.Log.Info($"Scene '{definition.Name}' loaded.");
        Loaded?.Invoke(scene);
    }

    internal void AdoptRoot(SceneObject o)
    {
        var target = o.Scene == _persistent ? _persistent : Active;
        o.SetScene(target);
        target.AddRoot(o);
    }

    internal void MoveToPersistent(SceneObject o)
    {
        o.Scene?.RemoveRoot(o);
        o.SetScene(_persistent);
        _persistent.AddRoot(o);
    }

    internal IEnumerable<SceneObject> AllRoots() => _persistent.Roots.Concat(Active.Roots);
}
