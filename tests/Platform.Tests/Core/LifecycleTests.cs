/*
 * Checks when components awake, are enabled, disabled and destroyed, and what this does to their
 * delayed calls and routines. Objects are created while the host is current, then the tests switch
 * or destroy them between steps and read a journal or counters. Activation takes effect inside the
 * SetActive call, whereas destruction waits for the next step. Delayed calls outlive deactivation,
 * but routines do not.
 */
using System.Collections;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Deactivating_disables_reactivating_enables_and_destroy_runs_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        using var host = HeadlessBackend.CreateHost();
        SceneObject parent;
        using (host.MakeCurrent())
        {
            parent = host.CreateObject("parent");
            // The tree is built under an inactive parent so that both probes have their journal,
            // and the child its label, before any handler can write.
            parent.SetActive(false);
            parent.AddComponent<Probe>().Journal = journal;
            var child = new SceneObject("child", parent.Transform);
            var p = child.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "c";
            parent.SetActive(true);
        }
        host.Step();
        journal.Clear();
        parent.SetActive(false);
        // Read without a step in between: the handlers run inside SetActive, the parent's before
        // the child's.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, journal);
        host.Step();
        Assert.Equal(2, journal.Count); // inactive objects get no updates
        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, journal.Skip(2));
        journal.Clear();
        // Destroy marks the object and leaves it in place, so it still exists here and is gone
        // once the next step has finished.
        SceneObject.Destroy(parent);
        Assert.True(SceneObject.Exists(parent));
        host.Step();
        Assert.False(SceneObject.Exists(parent));
        Assert.Contains("p.OnDestroy", journal);
        Assert.Contains("c.OnDestroy", journal);
        Assert.True(journal.IndexOf("p.OnDisable") < journal.IndexOf("p.OnDestroy"));
    }

    [Fact]
    public void A_template_copy_awakes_only_once_its_whole_tree_is_built()
    {
        using var host = HeadlessBackend.CreateHost();
        // The component is added before the child it looks for. If Awake ran inside AddComponent,
        // Lid would not be there yet and FoundLid would stay false.
        var template = new Template("Crate", o =>
        {
            o.AddComponent<NeedsChild>();
            new SceneObject("Lid", o.Transform);
        });
        using (host.MakeCurrent())
        {
            var copy = host.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
            Assert.Equal("Crate", copy.Name);
            // No step has run, so Awake must have happened within Instantiate, after the builder
            // returned.
            Assert.True(copy.GetComponent<NeedsChild>()!.FoundLid);
            Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        }
    }

    private sealed class NeedsChild : Component
    {
        public bool FoundLid;

        protected override void Awake() => FoundLid = Transform.Find("Lid") != null;
    }

    [Fact]
    public void Delayed_calls_survive_deactivation_and_end_with_destroy_or_cancel()
    {
        using var host = HeadlessBackend.CreateHost();
        Ticker ticker;
        using (host.MakeCurrent())
        {
            ticker = host.CreateObject("t").AddComponent<Ticker>();
            ticker.ScheduleRepeating(nameof(Ticker.Tick), 0f, 0.1f);
            ticker.Schedule(nameof(Ticker.Once), 0.25f);
        }
        host.Step(6); // 0.1 s
        var afterTenth = ticker.Ticks;
        // Ticks are due at 0 and 0.1 s. Six frames of 1/60 s end right at 0.1 s, where float
        // rounding decides whether the second one counts, so both 1 and 2 are accepted.
        Assert.InRange(afterTenth, 1, 2);
        ticker.SceneObject.SetActive(false);
        host.Step(30); // 0.6 s, still ticking while inactive
        // Thirty frames are 0.5 s, or about 5 more ticks at 0.1 s; the range leaves room for
        // rounding at either end.
        Assert.InRange(ticker.Ticks, afterTenth + 4, afterTenth + 7);
        Assert.Equal(1, ticker.Onces);
        ticker.CancelScheduled(nameof(Ticker.Tick));
        var cancelled = ticker.Ticks;
        host.Step(30);
        Assert.Equal(cancelled, ticker.Ticks);
        // Tick was cancelled and Once has already fired at 0.25 s, so nothing is pending for this
        // component.
        Assert.False(ticker.IsScheduled());

        ticker.ScheduleRepeating(nameof(Ticker.Tick), 0f, 0.1f);
        SceneObject.Destroy(ticker.SceneObject);
        host.Step();
        // Taken after the step that carries out the destroy, because the zero-delay tick may still
        // run in that frame. From here on the count must stand still.
        var atDestroy = ticker.Ticks;
        host.Step(30);
        Assert.Equal(atDestroy, ticker.Ticks);
    }

    [Fact]
    public void Routines_stop_on_deactivation_do_not_start_on_inactive_objects_and_end_on_destroy()
    {
        using var host = HeadlessBackend.CreateHost();
        Ticker ticker;
        using (host.MakeCurrent()) ticker = host.CreateObject("t").AddComponent<Ticker>();
        var running = ticker.StartRoutine(ticker.TickEveryFrame());
        host.Step(3);
        Assert.Equal(3, ticker.Ticks);
        ticker.SceneObject.SetActive(false);
        Assert.False(running.IsRunning);
        ticker.SceneObject.SetActive(true);
        host.Step(3);
        Assert.Equal(3, ticker.Ticks); // a stopped routine stays stopped

        ticker.SceneObject.SetActive(false);
        // Starting on an inactive object still returns a routine, but one that is not running, and
        // activating the object later does not start it.
        var never = ticker.StartRoutine(ticker.TickEveryFrame());
        Assert.False(never.IsRunning);
        ticker.SceneObject.SetActive(true);

        var again = ticker.StartRoutine(ticker.TickEveryFrame());
        host.Step(2);
        SceneObject.Destroy(ticker.SceneObject);
        host.Step();
        Assert.False(again.IsRunning);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_for_a_condition()
    {
        using var host = HeadlessBackend.CreateHost();
        Ticker ticker;
        using (host.MakeCurrent()) ticker = host.CreateObject("t").AddComponent<Ticker>();
        var gate = false;
        // Half a second is 30 frames. After 20 the inner routine still waits, and after 40 it has
        // ended but the gate holds the outer one. Once gate is true, a single step is enough,
        // since the lambda reads the variable afresh.
        var inner = ticker.StartRoutine(ticker.WaitSeconds(0.5f));
        var outer = ticker.StartRoutine(Chain(inner, () => gate, ticker));
        host.Step(20);
        Assert.Equal(0, ticker.Onces);
        host.Step(20); // the inner routine has ended; the gate is still shut
        Assert.Equal(0, ticker.Onces);
        gate = true;
        host.Step();
        Assert.Equal(1, ticker.Onces);
        Assert.False(outer.IsRunning);
    }

    private static IEnumerator Chain(Routine inner, Func<bool> gate, Ticker t)
    {
        yield return inner;
        yield return Wait.Until(gate);
        t.Once();
    }

    internal sealed class Ticker : Component
    {
        public int Ticks;
        public int Onces;

        public void Tick() => Ticks++;

        public void Once() => Onces++;

        public IEnumerator TickEveryFrame()
        {
            while (true)
            {
                // Yields before counting, so starting the routine adds no tick and three steps
                // give exactly 3.
                yield return null;
                Ticks++;
            }
        }

        public IEnumerator WaitSeconds(float s)
        {
            yield return Wait.Seconds(s);
        }
    }
}
