using System.Collections;

namespace Islefall.Platform.Time;

/// <summary>What a routine yields to wait. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Waits this many seconds of game time (stands still while the game is paused).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Waits this many seconds of real time.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Checked once a frame, after the updates.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    /// <summary>Resumes after this frame's late updates, before it is drawn.</summary>
    public static Wait EndOfFrame { get; } = new PhaseWait(RoutinePhase.EndOfFrame);

    /// <summary>Resumes after the next physics step.</summary>
    public static Wait FixedStep { get; } = new PhaseWait(RoutinePhase.AfterFixedStep);

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = float.IsFinite(seconds) ? seconds : 0f;
    }

    internal sealed class RealSecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = float.IsFinite(seconds) ? seconds : 0f;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }

    internal sealed class PhaseWait(RoutinePhase phase) : Wait
    {
        public RoutinePhase Phase { get; } = phase;
    }
}
