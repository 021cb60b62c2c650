using System.Diagnostics;

namespace Islefall.Platform.Diagnostics;

/// <summary>
/// Where the host's frames go: wall-clock milliseconds per <see cref="FramePhase"/> for the last frame, a
/// smoothed figure for the overlay and averages over the whole run for the state dump. Marks are Stopwatch
/// timestamps, a few tens of nanoseconds each.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Section of the state dump.</summary>
    public const string StateSection = "frame";

    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;
    private static readonly double MsPerTick = 1000.0 / Stopwatch.Frequency;

    private readonly long[] _last = new long[PhaseCount];
    private readonly long[] _total = new long[PhaseCount];
    private readonly double[] _smoothed = new double[PhaseCount];
    private long _frameStart;
    private long _previousFrameStart;
    private long _totalFrameTicks;
    private long _frames;
    private long _fpsWindowStart;
    private int _fpsWindowFrames;

    /// <summary>Frames per second over the last full second of wall-clock time (0 until one has passed).</summary>
    public double FramesPerSecond { get; private set; }

    /// <summary>Frames measured so far.</summary>
    public long Frames => _frames;

    /// <summary>Whether the window draws the overlay; toggled by <see cref="OverlayKey"/>.</summary>
    public bool OverlayVisible { get; set; }

    /// <summary>The key that shows and hides the overlay.</summary>
    public const Input.Key OverlayKey = Input.Key.F3;

    /// <summary>Starts a frame; returns the timestamp the first phase is measured from.</summary>
    public long Begin()
    {
        var now = Stopwatch.GetTimestamp();
        _previousFrameStart = _frameStart;
        _frameStart = now;
        if (_fpsWindowStart == 0) _fpsWindowStart = now;
        return now;
    }

    /// <summary>Closes <paramref name="phase"/>, begun at <paramref name="since"/>; returns now, where the next phase begins.</summary>
    public long Mark(FramePhase phase, long since)
    {
        var now = Stopwatch.GetTimestamp();
        _last[(int)phase] = now - since;
        return now;
    }

    /// <summary>Ends a frame: folds its phases into the smoothed and whole-run figures.</summary>
    public void End()
    {
        var now = Stopwatch.GetTimestamp();
        _frames++;
        _totalFrameTicks += now - _frameStart;
        for (var i = 0; i < PhaseCount; i++)
        {
            _total[i] += _last[i];
            var ms = _last[i] * MsPerTick;
            _smoothed[i] = _frames == 1 ? ms : _smoothed[i] * 0.9 + ms * 0.1;
        }
        _fpsWindowFrames++;
        var window = (now - _fpsWindowStart) * MsPerTick;
        if (window >= 1000.0)
        {
            FramesPerSecond = _fpsWindowFrames * 1000.0 / window;
            _fpsWindowStart = now;
            _fpsWindowFrames = 0;
        }
    }

    /// <summary>Milliseconds of <paramref name="phase"/> in the last frame.</summary>
    public double LastMs(FramePhase phase) => _last[(int)phase] * MsPerTick;

    /// <summary>Milliseconds of <paramref name="phase"/>, smoothed over roughly the last ten frames.</summary>
    public double SmoothedMs(FramePhase phase) => _smoothed[(int)phase];

    /// <summary>Average milliseconds of <paramref name="phase"/> over the run.</summary>
    public double AverageMs(FramePhase phase) => _frames == 0 ? 0 : _total[(int)phase] * MsPerTick / _frames;

    /// <summary>Average milliseconds from the start of a frame to its end over the run.</summary>
    public double AverageFrameMs => _frames == 0 ? 0 : _totalFrameTicks * MsPerTick / _frames;

    /// <summary>Milliseconds between the starts of the last two frames (the frame's whole period, waits included).</summary>
    public double LastPeriodMs => _previousFrameStart == 0 ? 0 : (_frameStart - _previousFrameStart) * MsPerTick;

    /// <summary>The run's averages, for the state dump.</summary>
    public object Snapshot()
    {
        var phases = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var p in Enum.GetValues<FramePhase>()) phases[ToKey(p)] = Math.Round(AverageMs(p), 4);
        return new
        {
            frames = _frames,
            averageFrameMs = Math.Round(AverageFrameMs, 4),
            averageFps = AverageFrameMs > 0 ? Math.Round(1000.0 / AverageFrameMs, 2) : 0,
            lastSecondFps = Math.Round(FramesPerSecond, 2),
            phasesMs = phases,
        };
    }

    /// <summary>The dump's name of a phase: its name with a lower-case first letter.</summary>
    public static string ToKey(FramePhase phase)
    {
        var name = phase.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }
}
