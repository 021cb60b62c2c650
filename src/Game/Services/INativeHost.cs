namespace Islefall.Game.Services;

/// <summary>
/// The app's native host: it receives numeric screen and button reports and statistics, and calls a few
/// operations of the game by name with one text argument.
/// </summary>
public interface INativeHost
{
    void Report(int id);

    void ReportStatistic(int value, int value2);

    void SetWebPageAddress(string url);

    /// <summary>Raised on the main thread; the game delivers it as a message to the named object.</summary>
    event Action<HostCall>? Called;
}
