namespace Islefall.Platform.Rendering;

/// <summary>
/// Holds frames to a frame cap by a schedule: each frame is due one period after the last one was due, so a
/// wait that oversleeps or a slow frame is made up by the next frames' shorter waits, and the average rate is
/// the cap whenever the work fits in it on average. Waiting out each frame's remainder instead loses every
/// oversleep for good, which on a loaded machine keeps the rate a few frames under the cap. More than a period
/// behind, the schedule starts again from now instead of hurrying through a burst of frames.
/// </summary>
public sealed class FramePacer
{
    private double _due = double.NaN;
    private int _framesPerSecond;

    /// <summary>The cap in frames a second; 0 is none.</summary>
    public int FramesPerSecond
    {
        get => _framesPerSecond;
        set
        {
            if (value == _framesPerSecond) return;
            _framesPerSecond = Math.Max(0, value);
            _due = double.NaN;
        }
    }

    /// <summary>
    /// Called as a frame ends at <paramref name="now"/> seconds: how long to wait before the next one begins,
    /// and the schedule moves on a period.
    /// </summary>
    public double Delay(double now)
    {
        if (_framesPerSecond <= 0) return 0;
        var period = 1.0 / _framesPerSecond;
        _due = double.IsNaN(_due) ? now + period : _due + period;
        if (now - _due > period) _due = now;
        return Math.Max(0, _due - now);
    }
}
