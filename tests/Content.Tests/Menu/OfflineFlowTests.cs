/*
 * Runs the game's own scenes on the headless backend with a fixed seed, a private data directory
 * and credentials kept in memory. One test goes from the start scene into the menu and by the
 * offline button on to the waiting scene; the other reads the captured state and compares it with
 * the settings. The test class owns the directory and removes it after each test.
 */
using Islefall.Game;
using Islefall.Game.Account;
using Islefall.Game.Bots;
using Islefall.Game.Languages;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Storage;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Menu;

/// <summary>The real scenes, headless: from the start scene through the menu to the offline waiting scene.</summary>
public sealed class OfflineFlowTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so the random name gives each its
    /// own directory and no profile carries over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "islefall-flow-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has returned and its host has been disposed, so the host is
    /// finished with the directory by then. A test that wrote nothing may have left no directory,
    /// hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private GameHost NewHost()
    {
        // The system language is fixed because the tests expect English texts, whatever machine
        // they run on.
        var host = new GameHost(new HostOptions { Seed = 3, DataDirectory = _dir, SystemLanguage = "en-US" }, new HeadlessBackend());
        host.Credentials = new MemoryCredentialStore();
        ContentCatalog.RegisterAll(host);
        return host;
    }

    /// <summary>
    /// Fails with the object's name both when the object is missing and when it lacks the
    /// component, which says more than a null reference would.
    /// </summary>
    private static T Find<T>(GameHost host, string objectName) where T : class
        => host.FindObject(o => o.Name == objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {objectName}.");

    [Fact]
    public void A_fresh_menu_proposes_a_name_and_the_offline_button_leads_through_loading_to_the_offline_waiting_scene()
    {
        using var host = NewHost();
        using var _ = host.MakeCurrent();
        host.Scenes.Load(SceneNames.Start);
        Assert.True(host.RunUntil(() => host.Scenes.Active.Name == SceneNames.Begin, 120));
        host.Step(2);
        var field = Find<UiInputField>(host, "NameInput");
        Assert.NotEqual("", field.Text);
        Assert.Equal(field.Text, host.Settings.GetString(ProfileKeys.PlayerName));
        Assert.Equal("Play offline", Find<UiButton>(host, "PlayOfflineButton").Transform.Find("Label")!.SceneObject.GetComponent<UiText>()!.Text);

        var seen = new List<string>();
        // Subscribed only after the menu is open, so the list holds just the scenes that the click
        // leads to.
        host.Scenes.Loaded += s => seen.Add(s.Name);
        Find<UiButton>(host, "PlayOfflineButton").Click();
        // The waiting area is prepared on another thread: give it real time, not only frames.
        var deadline = Environment.TickCount64 + 60_000;
        // The loop is bounded by the wall clock, not by a frame count: headless frames pass so
        // fast that many could go by before the other thread is done. The short sleep gives that
        // thread room to run.
        while (host.Scenes.Active.Name != SceneNames.WaitOffline && Environment.TickCount64 < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(SceneNames.WaitOffline, host.Scenes.Active.Name);
        // Comparing the whole list proves that the loading scene came first and that no other
        // scene was loaded on the way.
        Assert.Equal(new[] { SceneNames.Loading, SceneNames.WaitOffline }, seen);
        Assert.Equal(0, host.Log.Errors);
        // The managers came along.
        Assert.NotNull(host.Instances.Get<PlayerPrefsManager>());
        Assert.NotNull(host.Instances.Get<NameLibrarySystem>());
    }

    [Fact]
    public void The_dump_tells_the_profile_and_the_language()
    {
        using var host = NewHost();
        using var _ = host.MakeCurrent();
        host.Scenes.Load(SceneNames.Begin);
        host.Step(3);
        // The steps before this let the menu's managers start; the sections read below are looked
        // up by the names those classes declare.
        var sections = host.State.Capture()["sections"]!.AsObject();
        Assert.Equal(LanguageNames.English, sections[GameLanguageController.StateSection]!.GetValue<string>());
        var profile = sections[PlayerPrefsManager.StateSection]!.AsObject();
        Assert.Equal(host.Settings.GetString(ProfileKeys.PlayerName), profile[ProfileKeys.PlayerName]!.GetValue<string>());
        Assert.Equal(0.5f, profile[ProfileKeys.Volume]!.GetValue<float>());
    }
}
