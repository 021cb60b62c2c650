/*
 * Holds the state of one routine: a stack of enumerators, innermost on top, and the wait
 * conditions that RoutineRunner sets when the body yields and checks before resuming it.
 */
using System.Collections;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Time;

/// <summary>A running routine; it can itself be yielded to wait until it ends.</summary>
public sealed class Routine
{
    /// <summary>
    /// Has no body, so it is never running, and a routine that yields it continues at once.
    /// </summary>
    internal static readonly Routine Finished = new(null, null) { IsRunning = false };

    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component? owner, IEnumerator? body)
    {
        Owner = owner;
        if (body != null) _stack.Push(body);
        IsRunning = body != null;
    }

    public bool IsRunning { get; internal set; }

    internal Component? Owner { get; }

    internal RoutinePhase Phase { get; set; } = RoutinePhase.Frame;

    /// <summary>
    /// Earliest frame for a resume, compared only in the Frame phase.
    /// </summary>
    internal long ResumeFrame { get; set; }

    internal double ResumeTime { get; set; } = double.NegativeInfinity;

    internal bool RealTime { get; set; }

    internal Func<bool>? Until { get; set; }

    internal IAsyncOperation? Operation { get; set; }

    internal Routine? Awaited { get; set; }

    internal Stack<IEnumerator> Stack => _stack;
}
