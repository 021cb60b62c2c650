/*
 * Drives enumerator-based routines by polling their wait conditions once per Run call. Start
 * advances a new body to its first wait and parks it in a second list, which Run merges before its
 * pass. Run then resumes each routine of the given phase whose conditions have all passed, and
 * Advance turns the next yielded value into new conditions. Stopping only clears IsRunning; the
 * entry leaves the list at the end of a later or current Run.
 */
using System.Collections;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Time;

/// <summary>
/// Runs routines: resumed once a frame after the updates (or at the end of the frame, or after a physics
/// step, as they asked). They stop when their object is deactivated or destroyed.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameHost _host;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _started = new();

    internal RoutineRunner(GameHost host) => _host = host;

    public int Count => _running.Count + _started.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // The caller gets the shared finished routine rather than null, so yielding the result
        // does not block.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _host.Log.WarnOnce($"routine.inactive.{owner.GetType().Name}", $"A routine of {owner.GetType().Name} on inactive '{owner.Name}' was not started.");
            return Routine.Finished;
        }
        var routine = new Routine(owner, body);
        // The body runs up to its first wait right away.
        Advance(routine);
        // A body that ended or threw before its first wait is never listed.
        if (routine.IsRunning) _started.Add(routine);
        return routine;
    }

    /// <summary>
    /// Leaves the lists alone, so a routine body can call it while Run is iterating.
    /// </summary>
    internal void Stop(Routine routine) => routine.IsRunning = false;

    internal void StopAll(SceneObject o)
    {
        foreach (var r in _running) if (r.Owner?.SceneObject == o) r.IsRunning = false;
        foreach (var r in _started) if (r.Owner?.SceneObject == o) r.IsRunning = false;
    }

    internal void StopAll(Component c)
    {
        foreach (var r in _running) if (r.Owner == c) r.IsRunning = false;
        foreach (var r in _started) if (r.Owner == c) r.IsRunning = false;
    }

    /// <summary>Resumes the routines whose waits of this phase are over.</summary>
    internal void Run(RoutinePhase phase)
    {
        // Bodies resumed below may start routines. Those go to the other list, so this pass
        // neither grows nor visits them.
        if (_started.Count > 0)
        {
            _running.AddRange(_started);
            _started.Clear();
        }
        var frame = _host.Time.FrameCount;
        var now = _host.Time.TimeAsDouble;
        var real = _host.Time.UnscaledTime;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.Phase != phase) continue;
            // The other phases skip this test, so a routine waiting for a physics step can resume
            // several times within one frame.
            if (phase == RoutinePhase.Frame && r.ResumeFrame > frame) continue;
            // Without a timed wait ResumeTime is negative infinity and this passes. A 0.5 s wait
            // begun at game time 2.0 passes in the first later frame whose time is at least 2.5.
            if (r.RealTime ? real < r.ResumeTime : now < r.ResumeTime) continue;
            if (r.Until != null && !Safe(r, r.Until)) continue;
            if (r.Operation != null && !r.Operation.IsDone) continue;
            // A routine that failed or was stopped counts as over too. If the awaited one stands
            // earlier in the list and ends in this pass, the waiter resumes in the same pass.
            if (r.Awaited != null && r.Awaited.IsRunning) continue;
            Advance(r);
        }
        // Removal waits until the loop is done, so indexes do not shift under it.
        _running.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// A throwing condition ends its routine and reads as false, so the error does not reach the
    /// other routines.
    /// </summary>
    private bool Safe(Routine r, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            _host.Log.Error($"A routine's wait condition failed: {e}");
            r.IsRunning = false;
            return false;
        }
    }

    /// <summary>
    /// Clears the previous wait first, since Run requires every condition to pass and a stale one
    /// would hold the routine back. Then it steps the innermost enumerator until something has to
    /// be waited for.
    /// </summary>
    private void Advance(Routine r)
    {
        r.Until = null;
        r.Operation = null;
        r.Awaited = null;
        r.ResumeTime = double.NegativeInfinity;
        r.RealTime = false;
        r.Phase = RoutinePhase.Frame;
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _host.Log.Error($"A routine of {r.Owner?.GetType().Name} failed: {e}");
                r.IsRunning = false;
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                // A finished nested enumerator hands control back to its parent at once, without
                // costing a frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.ResumeFrame = _host.Time.FrameCount + 1;
                    return;
                case Wait.SecondsWait s:
                    // Both limits apply, so a wait of zero seconds still lasts until the next
                    // frame.
                    r.ResumeTime = _host.Time.TimeAsDouble + s.Duration;
                    r.ResumeFrame = _host.Time.FrameCount + 1;
                    return;
                case Wait.RealSecondsWait s:
                    r.RealTime = true;
                    r.ResumeTime = _host.Time.UnscaledTime + s.Duration;
                    r.ResumeFrame = _host.Time.FrameCount + 1;
                    return;
                case Wait.UntilWait u:
                    r.Until = u.Condition;
                    r.ResumeFrame = _host.Time.FrameCount;
                    // A condition that already holds continues without a pause. Otherwise the
                    // current frame is allowed as resume frame, so a Run later in this frame can
                    // check again.
                    if (Safe(r, u.Condition)) { r.Until = null; continue; }
                    return;
                case Wait.PhaseWait p:
                    r.Phase = p.Phase;
                    return;
                case IAsyncOperation op:
                    if (op.IsDone) continue;
                    r.Operation = op;
                    r.ResumeFrame = _host.Time.FrameCount;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Awaited = other;
                    r.ResumeFrame = _host.Time.FrameCount;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // Anything else waits one frame, as a plain yield does.
                    r.ResumeFrame = _host.Time.FrameCount + 1;
                    return;
            }
        }
    }
}
