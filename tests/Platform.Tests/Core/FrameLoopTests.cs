using System.Collections;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Platform.Tests.Core;

public class FrameLoopTests
{
    [Fact]
    public void Handlers_run_in_the_fixed_frame_order()
    {
        var journal = new List<string>();
        using var host = HeadlessBackend.CreateHost();
        host.AddSystem(new JournalSystem(journal));
        using (host.MakeCurrent())
        {
            var o = host.CreateObject("probe");
            o.SetActive(false);
            var p = o.AddComponent<Probe>();
            p.Journal = journal;
            o.SetActive(true);
            p.StartRoutine(Routine(journal));
            p.Schedule(nameof(Probe.ToString), 0f);
        }
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "routine.begin" }, journal);
        journal.Clear();
        // 1/60 s frames and 0.02 s steps: the first frame has no physics step, the second has one.
        host.Step();
        host.Step();
        Assert.Equal(new[]
        {
            "p.Start", "p.Update", "routine.frame", "system.AfterUpdate", "system.Animate", "p.LateUpdate", "routine.end", "system.AfterLateUpdate",
            "p.FixedUpdate", "system.FixedStep", "p.Update", "system.AfterUpdate", "system.Animate", "p.LateUpdate", "system.AfterLateUpdate",
        }, journal);
    }

    private static IEnumerator Routine(List<string> journal)
    {
        journal.Add("routine.begin");
        yield return null;
        journal.Add("routine.frame");
        yield return Wait.EndOfFrame;
        journal.Add("routine.end");
    }

    private sealed class JournalSystem(List<string> journal) : EngineSystem
    {
        public override void FixedStep(float deltaTime) => journal.Add("system.FixedStep");
        public override void AfterUpdate(float deltaTime) => journal.Add("system.AfterUpdate");
        public override void Animate(float deltaTime) => journal.Add("system.Animate");
        public override void AfterLateUpdate(float deltaTime) => journal.Add("system.AfterLateUpdate");
    }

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
        host.Time.TimeScale = 0f;
        host.Step(120);
        Assert.Equal(0, steps);
        Assert.Equal(0, counter.Bumps);
        Assert.False(counter.WaitDone);
        Assert.Equal(0f, host.Time.Time);
        Assert.Equal(120, counter.Updates);
        host.Time.TimeScale = 1f;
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
        host.Step(3);
        Assert.Equal(3, counter.Updates);
        Assert.True(sink.Contains("Thrower.Update"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
