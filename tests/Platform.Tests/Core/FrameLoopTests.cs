/*
 * Checks how GameHost.Step orders a frame and moves game time on. In the order test a probe
 * component, a system and a backend write to one shared list, which is compared with the expected
 * phases after three frames, so a phase that moves shows up as an entry that moves. The other
 * tests count fixed steps through a callback system, or updates and delayed calls through a
 * counter component, over a headless clock with a known frame length. Counts are read after Step
 * returns.
 */
using System.Collections;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Audio;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Platform.Tests.Core;

public class FrameLoopTests
{
    [Fact]
    public void Every_phase_of_the_frame_runs_in_the_fixed_order()
    {
        var journal = new List<string>();
        // A unique folder keeps saved settings apart from those of other runs. The host is
        // disposed on leaving the try block, before the finally block deletes the folder.
        var dir = Path.Combine(Path.GetTempPath(), "islefall-frame-" + Guid.NewGuid().ToString("N"));
        var backend = new JournalBackend(journal);
        try
        {
            using var host = new GameHost(new HostOptions { DataDirectory = dir }, backend);
            host.AddSystem(new JournalSystem(journal));
            SceneObject? victim = null;
            host.Scenes.Register("journal", _ =>
            {
                journal.Add("scene.build");
                var o = host.CreateObject("probe");
                // Kept inactive until Journal is set. On an active object, Awake would write to
                // the component's own default list and the entry would be missing below.
                o.SetActive(false);
                var p = o.AddComponent<PhaseProbe>();
                p.Journal = journal;
                o.SetActive(true);
                p.StartRoutine(Routine(journal));
                // The scene is built inside the first frame, so the zero delay is due in that
                // frame, while 0.01 s falls between frames and is due in the second.
                p.Schedule(nameof(PhaseProbe.Delayed), 0f);
                p.Schedule(nameof(PhaseProbe.Delayed), 0.01f);
                victim = host.CreateObject("victim");
                victim.AddComponent<DestroyMark>().Journal = journal;
                p.Victim = victim;
                // The 0.001 s pass between frames one and two. In frame two Update still sees the
                // victim alive, AfterUpdate sees it due, and OnDestroy follows the late phases.
                SceneObject.Destroy(victim, 0.001f);
            });
            // Load queues the scene and Step builds it: scene.build is expected although the
            // journal is cleared after this call, and it comes behind the posted main-thread
            // action.
            host.Scenes.Load("journal");
            host.MainThread.Post(() => journal.Add("mainThread"));
            journal.Clear();
            // 1/60 s frames and 0.02 s steps: the first frame has no physics step, the next two have one each.
            for (var frame = 0; frame < 3; frame++)
            {
                host.Step();
                // Update dirties the settings in each frame and Render still finds them unsaved,
                // so a clean flag here shows that the save comes after drawing and before Step
                // returns.
                Assert.False(host.Settings.IsDirty, "the settings were not saved at the end of the frame");
            }
            // Elapsed time runs 0.0167, 0.0333, 0.05, so the steps at 0.02 and 0.04 fall in frames
            // two and three. The whole list is compared, so a change to the order must be made
            // here too.
            Assert.Equal(new[]
            {
                "input", "mainThread", "scene.build", "p.Awake", "p.OnEnable", "routine.begin", "p.Start", "p.Update(victim alive)",
                "p.Delayed", "system.AfterUpdate(victim alive)", "system.Animate", "p.LateUpdate", "system.AfterLateUpdate",
                "sound", "draw(settings unsaved)", "window",

                "input", "p.FixedUpdate", "system.FixedStep", "p.Update(victim alive)", "p.Delayed", "routine.frame",
                "system.AfterUpdate(victim due)", "system.Animate", "p.LateUpdate", "system.AfterLateUpdate", "victim.OnDestroy",
                "sound", "draw(settings unsaved)", "window",

                "input", "p.FixedUpdate", "system.FixedStep", "routine.fixed", "p.Update(no victim)", "system.AfterUpdate(no victim)",
                "system.Animate", "p.LateUpdate", "routine.end", "system.AfterLateUpdate", "sound", "draw(settings unsaved)", "window",
            }, journal);
            Assert.True(victim!.IsDestroyed);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Covers one kind of wait per stretch. The first stretch runs at once inside StartRoutine;
    /// null resumes in the next frame after Update and delayed calls, FixedStep after the systems'
    /// fixed step, and EndOfFrame between LateUpdate and the systems' AfterLateUpdate.
    /// </summary>
    private static IEnumerator Routine(List<string> journal)
    {
        journal.Add("routine.begin");
        yield return null;
        journal.Add("routine.frame");
        yield return Wait.FixedStep;
        journal.Add("routine.fixed");
        yield return Wait.EndOfFrame;
        journal.Add("routine.end");
    }

    /// <summary>Notes its handlers, whether the timed destroy of <see cref="Victim"/> has come due, and dirties the settings.</summary>
    private sealed class PhaseProbe : Component
    {
        public List<string> Journal { get; set; } = new();
        public SceneObject? Victim { get; set; }
        private int _frames;

        protected override void Awake() => Journal.Add("p.Awake");
        protected override void OnEnable() => Journal.Add("p.OnEnable");
        protected override void Start() => Journal.Add("p.Start");
        protected override void FixedUpdate() => Journal.Add("p.FixedUpdate");

        protected override void Update()
        {
            Journal.Add($"p.Update({VictimState(Victim)})");
            Host.Settings.SetInt("frame", ++_frames);
        }

        protected override void LateUpdate() => Journal.Add("p.LateUpdate");

        public void Delayed() => Journal.Add("p.Delayed");
    }

    /// <summary>
    /// IsDestroyed is tested before IsDestroying, so a victim that is gone reads as "no victim"
    /// whatever the other flag says. Null reads the same, which covers a lookup that finds nothing.
    /// </summary>
    private static string VictimState(SceneObject? victim) =>
        victim == null || victim.IsDestroyed ? "no victim" : victim.IsDestroying ? "victim due" : "victim alive";

    private sealed class DestroyMark : Component
    {
        public List<string> Journal { get; set; } = new();
        protected override void OnDestroy() => Journal.Add("victim.OnDestroy");
    }

    private sealed class JournalSystem(List<string> journal) : EngineSystem
    {
        public override void FixedStep(float deltaTime) => journal.Add("system.FixedStep");
        public override void AfterUpdate(float deltaTime)
        {
            var victim = Host.FindObject(o => o.Name == "victim");
            journal.Add($"system.AfterUpdate({VictimState(victim)})");
        }
        public override void Animate(float deltaTime) => journal.Add("system.Animate");
        public override void AfterLateUpdate(float deltaTime) => journal.Add("system.AfterLateUpdate");
    }

    /// <summary>A headless backend that is drawn and heard: it notes input polls, sound, drawing and the window's close check.</summary>
    private sealed class JournalBackend(List<string> journal) : IHostBackend, IInputSource, IRenderer, IAudioOutput, IWindow
    {
        private readonly HeadlessBackend _inner = new();
        private GameHost? _host;

        public bool IsHeadless => false;
        public IFrameClock Clock => _inner.Clock;
        public IInputSource Input => this;
        public IRenderer Renderer => this;
        public IAudioOutput Audio => this;
        public IWindow Window => this;

        public void Poll(RawInputFrame into) { journal.Add("input"); _inner.Script.Poll(into); }

        public void Render(GameHost host)
        {
            _host = host;
            journal.Add(host.Settings.IsDirty ? "draw(settings unsaved)" : "draw(settings saved)");
        }

        public bool RequestScreenshot(string path) => false;
        public void Apply(AudioFrame frame) => journal.Add("sound");

        public int Width => _inner.Window.Width;
        public int Height => _inner.Window.Height;
        /// <summary>
        /// Reading this has a side effect: it notes the check, but not before the first Render has
        /// set _host, so earlier reads leave no entry.
        /// </summary>
        public bool CloseRequested { get { if (_host != null) journal.Add("window"); return false; } }
        public int TargetFrameRate { get => _inner.Window.TargetFrameRate; set => _inner.Window.TargetFrameRate = value; }
        public bool PointerLocked { get => _inner.Window.PointerLocked; set => _inner.Window.PointerLocked = value; }
        public bool Focused => _inner.Window.Focused;
        public void SetResolution(int w, int h, bool fullscreen) => _inner.Window.SetResolution(w, h, fullscreen);
        public void OpenUrl(string url, GameLog log) => _inner.Window.OpenUrl(url, log);
        public void Dispose() => _inner.Dispose();
    }

    /// <summary>
    /// Each row adds up to one second, and 1 / 0.02 gives 50 steps. A frame of 1/60 s is shorter
    /// than a step, so the remainder must carry over between frames; if it were dropped, the first
    /// row would run no steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.02f, 50, 50)]
    public void One_second_of_frames_runs_fifty_physics_steps(float frameDelta, int frames, int expectedSteps)
    {
        using var host = new GameHost(new HostOptions(), new HeadlessBackend(frameDelta));
        var steps = 0;
        host.AddSystem(new CountingSystem(() => steps++));
        host.Step(frames);
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(1f, host.Time.Time, 3);
    }

    [Fact]
    public void A_long_frame_is_capped_and_reports_falling_behind()
    {
        using var host = new GameHost(new HostOptions(), new HeadlessBackend(0.3f));
        var steps = 0;
        host.AddSystem(new CountingSystem(() => steps++));
        host.Time.MaxFixedStepsPerFrame = 5;
        // A frame of 0.3 s has room for 15 steps of 0.02 s; the cap ends it after 5, and
        // FellBehind reports the shortfall.
        host.Step();
        Assert.Equal(5, steps);
        Assert.True(host.Time.FellBehind);
    }

    private sealed class CountingSystem(Action onStep) : EngineSystem
    {
        public override void FixedStep(float deltaTime) => onStep();
    }

    [Fact]
    public void Time_scale_zero_stops_physics_delayed_calls_and_timed_waits_but_not_frames()
    {
        using var host = HeadlessBackend.CreateHost();
        var steps = 0;
        host.AddSystem(new CountingSystem(() => steps++));
        Counter counter;
        using (host.MakeCurrent())
        {
            counter = host.CreateObject("c").AddComponent<Counter>();
            counter.Schedule(nameof(Counter.Bump), 0.1f);
            counter.StartRoutine(counter.TimedWait(0.1f));
        }
        // Set before the first step, so game time stays at 0 and neither 0.1 s delay can come due.
        host.Time.TimeScale = 0f;
        host.Step(120);
        Assert.Equal(0, steps);
        Assert.Equal(0, counter.Bumps);
        Assert.False(counter.WaitDone);
        Assert.Equal(0f, host.Time.Time);
        Assert.Equal(120, counter.Updates);
        host.Time.TimeScale = 1f;
        // Ten frames of 1/60 s give about 0.167 s, past the 0.1 s that the call and the wait need.
        // One bump shows that the frozen frames built up no backlog.
        host.Step(10);
        Assert.Equal(1, counter.Bumps);
        Assert.True(counter.WaitDone);
        Assert.True(steps > 0);
    }

    private sealed class Counter : Component
    {
        public int Bumps;
        public int Updates;
        public bool WaitDone;

        public void Bump() => Bumps++;

        protected override void Update() => Updates++;

        public IEnumerator TimedWait(float seconds)
        {
            yield return Wait.Seconds(seconds);
            WaitDone = true;
        }
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        using var host = HeadlessBackend.CreateHost();
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        Counter counter;
        using (host.MakeCurrent())
        {
            host.CreateObject("bad").AddComponent<Thrower>();
            counter = host.CreateObject("good").AddComponent<Counter>();
        }
        // The thrower fails in all three frames, yet the counter reaches 3, so an exception ends
        // neither the frame nor the loop.
        host.Step(3);
        Assert.Equal(3, counter.Updates);
        Assert.True(sink.Contains("Thrower.Update"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
