using System.Numerics;
using Islefall.Platform.Audio;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;
using Islefall.Platform.Storage;
using Islefall.Platform.Time;
using Islefall.Platform.UI;

namespace Islefall.Platform.Core;

/// <summary>
/// One running game: its clock, random source, scenes, objects, input, settings and engine systems. The host
/// is "current" on its thread while it steps, which is how process-wide instances resolve; several hosts can
/// run side by side in one process.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? t_current;

    private readonly IHostBackend _backend;
    private readonly HandlerList _updates = new();
    private readonly HandlerList _lateUpdates = new();
    private readonly HandlerList _fixedUpdates = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<(SceneObject Target, double Due)> _delayedDestroy = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly RawInputFrame _raw = new();
    private readonly IInputSource _inputSource;
    private readonly InputRecorder? _recorder;
    private readonly HostOptions _options;
    private int _nextObjectId;
    private int _nextComponentId;
    private bool _disposed;

    public GameHost(HostOptions options, IHostBackend backend)
    {
        _options = options;
        _backend = backend;
        Log = new GameLog();
        Time = new GameTime { FixedDeltaTime = options.FixedDeltaTime };
        Random = new Rng(options.Seed);
        Scheduler = new Scheduler(Time);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Instances = new InstanceRegistry();
        Resources = new ResourceStore();
        MainThread = new MainThreadQueue();
        State = new StateDump(this);
        State.RegisterMeasurement(FrameTimes.StateSection, Frame.Snapshot);
        if (options.DataDirectory != null) Directory.CreateDirectory(options.DataDirectory);
        Settings = new SettingsStore(options.DataDirectory, Log);
        Credentials = options.DataDirectory == null
            ? new MemoryCredentialStore()
            : new KeyringCredentialStore(new FileCredentialStore(options.DataDirectory, Log));
        Input = new InputState(InputBindings.LoadOrCreate(options.DataDirectory, Log));
        _inputSource = options.ReplayInputPath != null ? new InputReplay(options.ReplayInputPath) : backend.Input;
        if (options.RecordInputPath != null) _recorder = new InputRecorder(options.RecordInputPath);
        App = new AppServices(this, backend.Window, options);
        Rendering = new RenderWorld();
        if (backend.Renderer is IRenderCapabilitiesSource caps) Rendering.Capabilities = caps.Capabilities;
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
    }

    /// <summary>The host stepping on this thread, or null.</summary>
    public static GameHost? Current => t_current;

    /// <summary>The host stepping on this thread; throws when none is.</summary>
    public static GameHost RequireCurrent()
        => t_current ?? throw new InvalidOperationException("No game is running on this thread (use GameHost.MakeCurrent()).");

    public GameTime Time { get; }

    public Rng Random { get; }

    public GameLog Log { get; }

    public Scheduler Scheduler { get; }

    public RoutineRunner Routines { get; }

    public SceneManager Scenes { get; }

    public InstanceRegistry Instances { get; }

    public ResourceStore Resources { get; }

    public MainThreadQueue MainThread { get; }

    public StateDump State { get; }

    /// <summary>Wall-clock time per phase of <see cref="Step()"/>, measured by the host itself.</summary>
    public FrameTimes Frame { get; } = new();

    public SettingsStore Settings { get; }

    public ICredentialStore Credentials { get; set; }

    public InputState Input { get; }

    public AppServices App { get; }

    public RenderWorld Rendering { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    public IHostBackend Backend => _backend;

    public bool IsHeadless => _backend.IsHeadless;

    /// <summary>Set by <see cref="AppServices.Quit"/> or a closed window; the program's loop ends.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>The input this host reads when its backend takes scripted input (headless).</summary>
    public ScriptedInput? Script => _backend.Input as ScriptedInput;

    /// <summary>Makes this host current on the calling thread until the result is disposed.</summary>
    public IDisposable MakeCurrent()
    {
        var previous = t_current;
        t_current = this;
        return new Restore(previous);
    }

    private sealed class Restore(GameHost? previous) : IDisposable
    {
        public void Dispose() => t_current = previous;
    }

    // ----- engine systems -----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Host = this;
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    // ----- the frame -----

    /// <summary>
    /// Runs one frame. The order is fixed here and nowhere else:
    /// input and on-screen controls; main-thread work (service callbacks); a pending scene switch; first-frame
    /// handlers; zero or more physics steps (step handlers, the world step with contact reports, routines waiting
    /// for the step); updates; delayed calls; routines; timed destroys that came due; the systems' after-update
    /// pass (navigation agents); animators; late updates; routines waiting for the end of the frame; the systems'
    /// after-late-update pass; destruction; sound; drawing; saving settings; the window's close request.
    /// </summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var _ = MakeCurrent();
        var t = Frame.Begin();
        Time.BeginFrame(_backend.Clock.NextFrameDelta());
        PollInput();
        t = Frame.Mark(FramePhase.Input, t);
        MainThread.Drain(e => Log.Error($"Main-thread work failed: {e}"));
        Scenes.ApplyPending();
        RunStarts();
        t = Frame.Mark(FramePhase.Callbacks, t);
        RunFixedSteps();
        t = Frame.Mark(FramePhase.Physics, t);
        _updates.Run(this, Handlers.Update);
        Scheduler.Run(this);
        Routines.Run(RoutinePhase.Frame);
        RunDelayedDestroys();
        foreach (var s in _systems) Guard(s, nameof(EngineSystem.AfterUpdate), () => s.AfterUpdate(Time.DeltaTime));
        t = Frame.Mark(FramePhase.Updates, t);
        foreach (var s in _systems) Guard(s, nameof(EngineSystem.Animate), () => s.Animate(Time.DeltaTime));
        t = Frame.Mark(FramePhase.Animation, t);
        _lateUpdates.Run(this, Handlers.LateUpdate);
        Routines.Run(RoutinePhase.EndOfFrame);
        foreach (var s in _systems) Guard(s, nameof(EngineSystem.AfterLateUpdate), () => s.AfterLateUpdate(Time.DeltaTime));
        t = Frame.Mark(FramePhase.LateUpdates, t);
        ProcessDestroys();
        Audio.Present(_backend.Audio);
        t = Frame.Mark(FramePhase.Cleanup, t);
        if (!_backend.IsHeadless) _backend.Renderer.Render(this);
        t = Frame.Mark(FramePhase.Render, t);
        Settings.Flush();
        Frame.Mark(FramePhase.Settings, t);
        Frame.End();
        if (_backend.Window.CloseRequested) QuitRequested = true;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (Check(condition)) return true;
            Step();
        }
        return Check(condition);
    }

    private bool Check(Func<bool> condition)
    {
        using var _ = MakeCurrent();
        return condition();
    }

    /// <summary>Taps a named button for the next frame (scripted input only).</summary>
    public void Press(string button) => RequireScript().Tap(button);

    public void Hold(string button) => RequireScript().Hold(button);

    public void Release(string button) => RequireScript().Release(button);

    public void SetAxis(string axis, float value) => RequireScript().SetAxis(axis, value);

    private ScriptedInput RequireScript() => Script ?? throw new InvalidOperationException("This host's input is not scripted.");

    private void PollInput()
    {
        _raw.ScreenWidth = _backend.Window.Width;
        _raw.ScreenHeight = _backend.Window.Height;
        _inputSource.Poll(_raw);
        _raw.ScreenWidth = _backend.Window.Width;
        _raw.ScreenHeight = _backend.Window.Height;
        _recorder?.Write(_raw);
        Input.Begin(_raw);
        Ui.ProcessPointer(Input);
        Input.Commit();
        App.PollFocus();
    }

    private void RunStarts()
    {
        // Components enabled by a Start run their own Start in the same pass.
        while (_pendingStarts.Count > 0)
        {
            var batch = _pendingStarts.ToArray();
            _pendingStarts.Clear();
            Array.Sort(batch, static (a, b) => a.ComponentId.CompareTo(b.ComponentId));
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (c.IsDestroyed || c.Started) continue;
                if (!c.ActiveAndEnabledFlag) continue; // queued again when it is enabled
                c.RunStart();
            }
        }
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        Time.FixedStepsThisFrame = 0;
        if (Time.TimeScale <= 0f || step <= 0f) { Time.FellBehind = false; return; }
        Time.FixedAccumulator += Time.FrameDelta;
        var steps = (int)Math.Floor((Time.FixedAccumulator + 1e-7) / step);
        Time.FellBehind = steps > Time.MaxFixedStepsPerFrame;
        if (Time.FellBehind)
        {
            // Drop the debt rather than spiral: the world slows down instead of freezing.
            steps = Time.MaxFixedStepsPerFrame;
            Time.FixedAccumulator = steps * step;
        }
        Time.InFixedStep = true;
        try
        {
            for (var i = 0; i < steps; i++)
            {
                Time.FixedAccumulator -= step;
                Time.FixedStepsThisFrame++;
                _fixedUpdates.Run(this, Handlers.FixedUpdate);
                foreach (var s in _systems) Guard(s, nameof(EngineSystem.FixedStep), () => s.FixedStep(step));
                Routines.Run(RoutinePhase.AfterFixedStep);
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }
        if (Time.FixedAccumulator < 0) Time.FixedAccumulator = 0;
    }

    // ----- objects -----

    /// <summary>
    /// Builds a copy of <paramref name="template"/> at a pose, optionally under a parent. Its handlers (awake,
    /// enable) run once the whole tree exists.
    /// </summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using var _ = MakeCurrent();
        var o = new SceneObject(this, template.Name, null, building: true);
        try
        {
            template.Build(o);
        }
        catch (Exception e)
        {
            Log.Error($"Building template '{template.Name}' failed: {e}");
        }
        if (parent != null) o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.FinishBuilding();
        return o;
    }

    public SceneObject Instantiate(Template template, Vector3 position) => Instantiate(template, position, template.Rotation);

    /// <summary>Instantiates the template registered at <paramref name="path"/>; null (and a logged error) when there is none.</summary>
    public SceneObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var template = Resources.Template(path);
        if (template == null) { Log.Error($"No template at '{path}'."); return null; }
        return Instantiate(template, position, rotation, parent);
    }

    /// <summary>Creates an empty object in the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => new(this, name, parent, building: false);

    public SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        foreach (var root in Scenes.AllRoots())
            foreach (var t in root.Transform.Descendants(includeSelf: true))
                if (!t.SceneObject.IsDestroyed && match(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public List<SceneObject> FindObjects(Func<SceneObject, bool> match)
    {
        var list = new List<SceneObject>();
        foreach (var root in Scenes.AllRoots())
            foreach (var t in root.Transform.Descendants(includeSelf: true))
                if (!t.SceneObject.IsDestroyed && match(t.SceneObject)) list.Add(t.SceneObject);
        return list;
    }

    public int CountObjects() => Scenes.AllRoots().Sum(r => r.Transform.Descendants(includeSelf: true).Count());

    internal int NextObjectId() => ++_nextObjectId;

    internal int NextComponentId() => ++_nextComponentId;

    internal void Register(Component c)
    {
        var mask = HandlerMask.Of(c.GetType());
        if ((mask & Handlers.Update) != 0) _updates.Add(c);
        if ((mask & Handlers.LateUpdate) != 0) _lateUpdates.Add(c);
        if ((mask & Handlers.FixedUpdate) != 0) _fixedUpdates.Add(c);
    }

    internal void Unregister(Component c)
    {
        var mask = HandlerMask.Of(c.GetType());
        if ((mask & Handlers.Update) != 0) _updates.Remove(c);
        if ((mask & Handlers.LateUpdate) != 0) _lateUpdates.Remove(c);
        if ((mask & Handlers.FixedUpdate) != 0) _fixedUpdates.Remove(c);
        Scheduler.Forget(c);
        Routines.StopAll(c);
        Instances.Release(c);
        _pendingStarts.Remove(c);
    }

    internal void QueueStart(Component c)
    {
        c.StartQueued = true;
        _pendingStarts.Add(c);
    }

    internal void RequestDestroy(SceneObject o, float delay)
    {
        if (delay > 0f && float.IsFinite(delay))
        {
            _delayedDestroy.Add((o, Time.TimeAsDouble + delay));
            return;
        }
        if (o.IsDestroying) return;
        o.IsDestroying = true;
        _pendingDestroy.Add(o);
    }

    internal void RequestDestroy(Component c)
    {
        if (!_pendingComponentDestroy.Contains(c)) _pendingComponentDestroy.Add(c);
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        var now = Time.TimeAsDouble;
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroy[i];
            if (due > now && !target.IsDestroyed) continue;
            _delayedDestroy.RemoveAt(i);
            if (!target.IsDestroyed) RequestDestroy(target, 0f);
        }
    }

    private void ProcessDestroys()
    {
        // Destroy handlers may ask for more destruction; those go in the same frame.
        while (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0)
        {
            var components = _pendingComponentDestroy.ToArray();
            _pendingComponentDestroy.Clear();
            foreach (var c in components) c.DestroyNow();
            var objects = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in objects) o.DestroyNow();
        }
    }

    internal void OnSceneUnloaded(Scene scene)
    {
        Instances.ReleaseScene(scene);
        foreach (var s in _systems) Guard(s, nameof(EngineSystem.SceneUnloaded), () => s.SceneUnloaded(scene));
    }

    internal Task<object?> RunPreparation(Func<object?> work)
    {
        if (_options.PrepareScenesInline)
        {
            try { return Task.FromResult(work()); }
            catch (Exception e) { return Task.FromException<object?>(e); }
        }
        return Task.Run(work);
    }

    // ----- failures -----

    internal void Guard(Component c, string handler, Action run)
    {
        try { run(); }
        catch (Exception e) { ReportHandlerFailure(c, handler, e); }
    }

    private void Guard(EngineSystem s, string phase, Action run)
    {
        try { run(); }
        catch (Exception e) { Log.Error($"{s.GetType().Name}.{phase} failed: {e}"); }
    }

    internal void ReportHandlerFailure(Component c, string handler, Exception e)
        => Log.Error($"{c.GetType().Name}.{handler} on '{c.SceneObject.Name}' failed: {e}");

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Settings.Flush();
        foreach (var s in _systems)
        {
            try { s.Dispose(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed to close: {e.Message}"); }
        }
        _recorder?.Dispose();
        if (t_current == this) t_current = null;
    }
}
