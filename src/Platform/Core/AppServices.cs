/*
 * Gives game code one object for the window, the log and the host options, mostly by forwarding to
 * them. The state it keeps itself is the language, worked out once at construction and settable
 * afterwards, and the last focus state seen. Focus is polled: FocusChanged is raised from inside
 * PollFocus, so changes go unreported until that is called.
 */
using System.Globalization;

namespace Islefall.Platform.Core;

/// <summary>Application-level services: quit, open a web page, the system language, frame rate, screen.</summary>
public sealed class AppServices
{
    private readonly GameHost _host;
    private readonly IWindow _window;
    private readonly HostOptions _options;
    /// <summary>
    /// Starts as true, so a first poll that finds the window focused raises nothing, while one that
    /// finds it unfocused raises false.
    /// </summary>
    private bool _lastFocus = true;

    internal AppServices(GameHost host, IWindow window, HostOptions options)
    {
        _host = host;
        _window = window;
        _options = options;
        Language = ParseLanguage(options.SystemLanguage ?? CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>The data folder (settings, caches); null when the game keeps everything in memory.</summary>
    public string? PersistentDataPath => _options.DataDirectory;

    public SystemLanguage Language { get; set; }

    public bool IsDebugBuild => _options.DebugBuild;

    public bool LoggingEnabled
    {
        get => _host.Log.Enabled;
        set => _host.Log.Enabled = value;
    }

    public int TargetFrameRate
    {
        get => _window.TargetFrameRate;
        set => _window.TargetFrameRate = value;
    }

    public int ScreenWidth => _window.Width;

    public int ScreenHeight => _window.Height;

    public bool PointerLocked
    {
        get => _window.PointerLocked;
        set => _window.PointerLocked = value;
    }

    /// <summary>Raised on the main thread when the window gains (true) or loses focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>
    /// Only sets a flag on the host; the call returns and the caller's code runs on.
    /// </summary>
    public void Quit() => _host.QuitRequested = true;

    public void SetResolution(int width, int height, bool fullscreen)
    {
        // The limits are inclusive: 320x240 passes, 319x240 is logged and leaves the window and
        // its fullscreen state untouched.
        if (width < 320 || height < 240 || width > 16384 || height > 16384) { _host.Log.Warn($"Refused resolution {width}x{height}."); return; }
        _window.SetResolution(width, height, fullscreen);
    }

    /// <summary>Opens a web page in the user's browser; only http and https addresses are opened.</summary>
    public void OpenUrl(string url)
    {
        // Null, relative or scheme-less text fails to parse and is refused too. Uri lowercases the
        // scheme, so "HTTPS:" still matches.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _host.Log.Warn("Refused to open a non-web address.");
            return;
        }
        _window.OpenUrl(uri.AbsoluteUri, _host.Log);
    }

    internal void PollFocus()
    {
        var focused = _window.Focused;
        if (focused == _lastFocus) return;
        // Stored before the event, so a handler that throws or polls again does not get the same
        // change twice.
        _lastFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    public static SystemLanguage ParseLanguage(string culture)
    {
        var c = culture.ToLowerInvariant();
        // Script or region decides: "zh-Hant-HK" and "zh-TW" give Traditional, "zh-CN" Simplified,
        // bare "zh" plain Chinese.
        if (c.StartsWith("zh", StringComparison.Ordinal))
            return c.Contains("hant", StringComparison.Ordinal) || c.EndsWith("-tw", StringComparison.Ordinal) || c.EndsWith("-hk", StringComparison.Ordinal)
                ? SystemLanguage.ChineseTraditional
                : c.Length > 2 ? SystemLanguage.ChineseSimplified : SystemLanguage.Chinese;
        if (c.StartsWith("ja", StringComparison.Ordinal)) return SystemLanguage.Japanese;
        if (c.StartsWith("ko", StringComparison.Ordinal)) return SystemLanguage.Korean;
        if (c.StartsWith("ru", StringComparison.Ordinal)) return SystemLanguage.Russian;
        if (c.StartsWith("vi", StringComparison.Ordinal)) return SystemLanguage.Vietnamese;
        // The invariant culture has an empty name, which lands here as English.
        if (c.StartsWith("en", StringComparison.Ordinal) || c.Length == 0) return SystemLanguage.English;
        return SystemLanguage.Other;
    }
}
