/*
 * Builds a GameHost on the headless backend for one test and tears it down again. The constructor
 * picks the data folder, creates the host, swaps in in-memory credentials and a log sink, makes
 * the host current, and then fills its resources. WithManagers adds the game's managers for tests
 * that need them. Instances must be disposed, since that ends the host's time as the current one
 * and removes a temporary folder.
 */
using Islefall.Game.Bots;
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Storage;

namespace Islefall.Game.Tests;

/// <summary>A headless game with small language tables and name libraries, and optionally a data folder on disk.</summary>
internal sealed class TestGame : IDisposable
{
    /// <summary>
    /// Tests compare against these values literally, such as "No spaces" for NameTipWrong, so
    /// changing one means changing its tests.
    /// </summary>
    public const string EnglishTable = """
        {
          "Greeting": "Hello",
          "Loading": "Loading",
          "PLEASE ENTER": "Enter your name first",
          "NameTipTooLong": "Too long",
          "NameTipWrong": "No spaces",
          "NameTipPleaseEnter": "Please enter a name",
          "NameTipSuccess": "Saved",
          "SearchRoom": "Searching"
        }
        """;

    public const string ChineseTable = """{ "Greeting": "你好", "Loading": "加载中", "SearchRoom": "搜索中" }""";

    private readonly IDisposable _current;
    /// <summary>
    /// Set only when the constructor chose the folder itself; a folder passed in by the caller is
    /// left on disk.
    /// </summary>
    private readonly string? _ownedDirectory;

    /// <summary>
    /// A given dataDirectory wins over tempDirectory. With neither, the host gets no data folder.
    /// </summary>
    public TestGame(string? systemLanguage = "en-US", string? dataDirectory = null, bool tempDirectory = false, int seed = 1, Action<ResourceStore>? resources = null)
    {
        if (tempDirectory && dataDirectory == null)
        {
            // The random part keeps tests running side by side out of each other's folders.
            dataDirectory = Path.Combine(Path.GetTempPath(), "islefall-tests-" + Guid.NewGuid().ToString("N"));
            _ownedDirectory = dataDirectory;
        }
        DataDirectory = dataDirectory;
        Host = new GameHost(new HostOptions { Seed = seed, DataDirectory = dataDirectory, SystemLanguage = systemLanguage }, new HeadlessBackend());
        Host.Credentials = new MemoryCredentialStore();
        Host.Log.AddSink(Log);
        _current = Host.MakeCurrent();
        // A caller's resources replace the defaults. To have both, the callback can call
        // AddDefaultResources itself.
        if (resources != null) resources(Host.Resources);
        else AddDefaultResources(Host.Resources);
    }

    public GameHost Host { get; }

    public string? DataDirectory { get; }

    public MemoryLogSink Log { get; } = new();

    public static void AddDefaultResources(ResourceStore store)
    {
        store.AddText(LanguageTables.EnglishPath, EnglishTable);
        store.AddText(LanguageTables.ChinesePath, ChineseTable);
        store.AddText(LanguageTables.JapanesePath, """{ "Greeting": "こんにちは" }""");
        store.AddText(LanguageTables.RussianPath, """{ "Greeting": "Привет" }""");
        store.AddText(LanguageTables.VietnamesePath, """{ "Greeting": "Xin chào" }""");
        store.AddText(NameLibrarySystem.ChinaLibraryPath, Lines("cn", 3000));
        store.AddText(NameLibrarySystem.EnglishLibraryPath, Lines("en", 3000));
        store.AddText(NameLibrarySystem.KoreaLibraryPath, Lines("kr", 3000));
        store.AddText(NameLibrarySystem.JapanLibraryPath, Lines("jp", 3000));
    }

    /// <summary>"prefix0" … "prefix{count-1}", one per line.</summary>
    public static string Lines(string prefix, int count) => string.Join("\n", Enumerable.Range(0, count).Select(i => prefix + i));

    /// <summary>The profile, language and name managers, as every scene creates them.</summary>
    public TestGame WithManagers()
    {
        GameManagers.Ensure(Host);
        return this;
    }

    public void Dispose()
    {
        // The order matters: the host stops being current, is then disposed, and only afterwards
        // is the folder it was given deleted.
        _current.Dispose();
        Host.Dispose();
        // The constructor only names the folder, so it may not exist, and Delete throws on a
        // missing one.
        if (_ownedDirectory != null && Directory.Exists(_ownedDirectory)) Directory.Delete(_ownedDirectory, recursive: true);
    }
}
