namespace Islefall.Platform.Core;

/// <summary>A fixed frame time, read from no wall clock.</summary>
public sealed class FixedClock : IFrameClock
{
    private readonly float _delta;
    private double _seconds;

    public FixedClock(float delta) => _delta = delta;

    public float NextFrameDelta()
    {
        _seconds += _delta;
        return _delta;
    }

    public double RealSeconds => _seconds;
}
