namespace Islefall.Platform.Core;

public interface IFrameClock
{
    /// <summary>Real seconds the frame about to run stands for.</summary>
    float NextFrameDelta();

    double RealSeconds { get; }
}
