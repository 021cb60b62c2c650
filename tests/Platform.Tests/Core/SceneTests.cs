/*
 * Checks scene loading, both direct and in the background, and the per-game instance registry that
 * goes with it. HostWithScenes registers three scenes, one with a preparation stage that a test
 * can hold back with a gate. Loads are requested first and take effect in a later Step, so the
 * tests step before they look at the active scene.
 */
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Platform.Tests.Core;

public class SceneTests
{
    private sealed class Controller : Component
    {
        /// <summary>
        /// Static, yet not shared between games: the lookup goes to the game that is current on the
        /// calling thread and gives null when there is none.
        /// </summary>
        public static Controller? Instance => Instances.Get<Controller>();

        protected override void Awake() => Host.Instances.Set(this);
    }

    /// <summary>
    /// The order of registration matters, because Heavy is expected at build index 2. Without a
    /// gate its preparation runs straight through; with one it waits at most 10 seconds, so a
    /// failed test cannot block it for good.
    /// </summary>
    private static GameHost HostWithScenes(ManualResetEventSlim? gate = null)
    {
        var host = HeadlessBackend.CreateHost();
        host.Scenes.Register("Menu", ctx => ctx.Host.CreateObject("menu"));
        host.Scenes.Register("Match", ctx => ctx.Host.CreateObject("controller").AddComponent<Controller>());
        host.Scenes.Register("Heavy", ctx => ctx.Host.CreateObject("heavy"), progress =>
        {
            progress.Report(0.5f);
            gate?.Wait(TimeSpan.FromSeconds(10));
            return "terrain";
        });
        return host;
    }

    [Fact]
    public void A_background_load_holds_at_exactly_0_9_until_activation_is_allowed()
    {
        using var gate = new ManualResetEventSlim(false);
        using var host = HostWithScenes(gate);
        host.Scenes.Load("Menu");
        host.Step();
        var op = host.Scenes.LoadAsync("Heavy")!;
        op.AllowActivation = false;
        host.Step(3);
        // A range, because the preparation runs alongside the frames and its report of 0.5 may or
        // may not have arrived.
        Assert.InRange(op.Progress, 0f, 0.9f);
        Assert.Equal("Menu", host.Scenes.Active.Name);
        gate.Set();
        // No step runs during this wait, so the progress has to come from the background work. The
        // 30 frames after it show that a finished load still does not activate itself.
        Assert.True(SpinUntil(() => op.Progress >= 0.9f));
        host.Step(30);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", host.Scenes.Active.Name);
        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Heavy", host.Scenes.Active.Name);
        Assert.Equal(2, host.Scenes.Active.BuildIndex);
        Assert.NotNull(host.FindObject(o => o.Name == "heavy"));
        Assert.Null(host.FindObject(o => o.Name == "menu"));
    }

    /// <summary>
    /// Polls every 5 ms against real time, not game time, and returns false after 10 seconds so
    /// that the caller's assertion fails instead of hanging.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition)
    {
        var until = Environment.TickCount64 + 10_000;
        while (Environment.TickCount64 < until)
        {
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void Instances_are_cleared_when_their_scene_unloads_and_kept_objects_survive()
    {
        using var host = HostWithScenes();
        host.Scenes.Load("Match");
        host.Step();
        SceneObject kept;
        using (host.MakeCurrent())
        {
            Assert.NotNull(Controller.Instance);
            kept = host.CreateObject("kept");
            // Marked while Match is still loaded; the later switch to Menu drops the controller's
            // instance but leaves this object alive.
            kept.KeepAcrossScenes();
        }
        host.Scenes.Load("Menu");
        host.Step();
        using (host.MakeCurrent()) Assert.Null(Controller.Instance);
        Assert.True(SceneObject.Exists(kept));
        Assert.Equal("Menu", host.Scenes.Active.Name);
    }

    [Fact]
    public void Two_games_in_one_process_do_not_see_each_others_instances()
    {
        using var a = HostWithScenes();
        using var b = HostWithScenes();
        a.Scenes.Load("Match");
        b.Scenes.Load("Menu");
        a.Step();
        b.Step();
        Controller? seenByA, seenByB;
        using (a.MakeCurrent()) seenByA = Controller.Instance;
        using (b.MakeCurrent()) seenByB = Controller.Instance;
        Assert.NotNull(seenByA);
        Assert.Null(seenByB);
        Assert.Null(Controller.Instance); // no game is current on this thread now
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_one_stays()
    {
        using var host = HostWithScenes();
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        host.Scenes.Load("Menu");
        host.Step();
        host.Scenes.Load("Nowhere");
        // Load has no result to check, so it reports through the log; LoadAsync returns null,
        // which callers must expect for an unknown name.
        Assert.Null(host.Scenes.LoadAsync("Nowhere"));
        host.Step();
        Assert.Equal("Menu", host.Scenes.Active.Name);
        Assert.True(sink.Contains("'Nowhere' does not exist"));
    }
}
