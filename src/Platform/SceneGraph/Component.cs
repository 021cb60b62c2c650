using System.Collections;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Time;

namespace Islefall.Platform.SceneGraph;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the handlers in its fixed frame order
/// (see <see cref="GameHost.Step()"/>); all of them run on the game's main thread.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;
    private bool _activeAndEnabled;
    private bool _started;
    internal bool Awoken;
    internal bool StartQueued;

    /// <summary>Started, active and enabled: the per-frame lists test this one flag.</summary>
    internal bool Runnable;

    internal bool ActiveAndEnabledFlag
    {
        get => _activeAndEnabled;
        set
        {
            _activeAndEnabled = value;
            Runnable = value && _started;
        }
    }

    internal bool Started
    {
        get => _started;
        set
        {
            _started = value;
            Runnable = value && _activeAndEnabled;
        }
    }

    /// <summary>Unique within the host, increasing in creation order.</summary>
    public int ComponentId { get; private set; }

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public GameHost Host => SceneObject.Host;

    /// <summary>Game time, input and the rest of the running game, for brevity in handlers.</summary>
    public GameTime Time => SceneObject.Host.Time;

    public bool IsDestroyed { get; private set; }

    /// <summary>A disabled component gets no per-frame handlers; its delayed calls and routines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (_object == null || !_object.ActiveInHierarchy || !Awoken) return;
            if (value) DoEnable();
            else DoDisable();
        }
    }

    /// <summary>Enabled, awake, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => ActiveAndEnabledFlag;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Once, when the component first becomes part of an active object.</summary>
    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    /// <summary>Once, at the start of the frame after the component was first enabled, before its first update.</summary>
    protected virtual void Start() { }

    protected virtual void Update() { }

    /// <summary>After every component's update and the animators of the frame: cameras and HUD.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Every physics step (fixed time step), before the world steps.</summary>
    protected virtual void FixedUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>Contact handlers; raised by the physics world after each step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnCollisionStay(Collision collision) { }

    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Inverse-kinematics pass of an animator layer on this object.</summary>
    protected internal virtual void OnAnimatorIK(int layer) { }

    /// <summary>Engine-side set-up of platform components (colliders, renderers), before the game's handler.</summary>
    internal virtual void EngineEnable() { }

    internal virtual void EngineDisable() { }

    internal virtual void EngineDestroy() { }

    // ----- delayed calls by name: they survive deactivation and end on destroy or cancel -----

    /// <summary>Calls <paramref name="method"/> on this component once after <paramref name="delaySeconds"/> of game time.</summary>
    public void Schedule(string method, float delaySeconds) => Host.Scheduler.Add(this, method, delaySeconds, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delaySeconds"/>, then every <paramref name="intervalSeconds"/>.</summary>
    public void ScheduleRepeating(string method, float delaySeconds, float intervalSeconds)
        => Host.Scheduler.Add(this, method, delaySeconds, MathF.Max(intervalSeconds, 0f));

    /// <summary>Cancels this component's delayed calls of <paramref name="method"/>, or all of them when null.</summary>
    public void CancelScheduled(string? method = null) => Host.Scheduler.Cancel(this, method);

    public bool IsScheduled(string? method = null) => Host.Scheduler.IsScheduled(this, method);

    // ----- routines: they stop when the object is deactivated or destroyed -----

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first wait now, then resumes it each time its wait ends.
    /// On an inactive object nothing starts.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    /// <summary>Starts the routine-returning method <paramref name="method"/> of this component by name.</summary>
    public Routine StartRoutine(string method, params object?[] args)
    {
        var result = Dispatch.InvokeForResult(this, method, args, out var found);
        if (!found) Host.Log.Warn($"{GetType().Name} has no routine '{method}'.");
        return result is IEnumerator e ? StartRoutine(e) : Routine.Finished;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Host.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    // ----- engine plumbing -----

    internal void Bind(SceneObject owner, int id)
    {
        _object = owner;
        ComponentId = id;
    }

    internal void OnObjectActivated()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Host.Guard(this, nameof(Awake), Awake);
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (_enabled && !ActiveAndEnabledFlag) DoEnable();
    }

    internal void OnObjectDeactivated()
    {
        if (ActiveAndEnabledFlag) DoDisable();
    }

    private void DoEnable()
    {
        ActiveAndEnabledFlag = true;
        EngineEnable();
        Host.Guard(this, nameof(OnEnable), OnEnable);
        if (!Started && !StartQueued) Host.QueueStart(this);
    }

    private void DoDisable()
    {
        ActiveAndEnabledFlag = false;
        Host.Guard(this, nameof(OnDisable), OnDisable);
        EngineDisable();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (ActiveAndEnabledFlag) DoDisable();
        if (Awoken) Host.Guard(this, nameof(OnDestroy), OnDestroy);
        EngineDestroy();
        IsDestroyed = true;
        Host.Unregister(this);
        if (!SceneObject.IsDestroyed) SceneObject.RemoveComponent(this);
    }

    internal void RunStart()
    {
        Started = true;
        Host.Guard(this, nameof(Start), Start);
    }

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunFixedUpdate() => FixedUpdate();
}
