using System.Collections;

namespace Islefall.Platform.Time;

/// <summary>Something a routine can wait for besides the next frame.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    float Progress { get; }
}
