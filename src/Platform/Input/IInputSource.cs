using System.Numerics;

namespace Islefall.Platform.Input;

/// <summary>Fills a frame of raw input; one per backend.</summary>
public interface IInputSource
{
    void Poll(RawInputFrame into);
}
