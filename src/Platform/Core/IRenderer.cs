namespace Islefall.Platform.Core;

/// <summary>Draws one frame of the host's scenes and interface.</summary>
public interface IRenderer
{
    void Render(GameHost host);

    /// <summary>Saves the next drawn frame as a PNG; false when this backend draws nothing.</summary>
    bool RequestScreenshot(string path);
}
