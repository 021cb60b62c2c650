/*
 * Starts a headless game on a given data directory and lets a test drive its menu scene. The
 * constructor makes the host current, registers an HTTP account service with it and loads the
 * scene; the properties then look up live objects for the test to act on. Frames run only through
 * Host.Step, so a test acts and then calls StepUntil to run frames until the answer has taken
 * effect.
 */
using System.Diagnostics;
using Islefall.AccountService.Client;
using Islefall.Content;
using Islefall.Game;
using Islefall.Game.Account;
using Islefall.Game.Services;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Storage;

namespace Islefall.AccountFlow.Tests;

/// <summary>The real menu scene in a headless game whose account service is reached over HTTP.</summary>
internal sealed class MenuGame : IDisposable
{
    private readonly IDisposable _current;

    public MenuGame(string dataDirectory, Uri accountServer, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        Host = HeadlessBackend.CreateHost(dataDirectory: dataDirectory);
        Host.Credentials = new FileCredentialStore(dataDirectory, Host.Log);
        _current = Host.MakeCurrent();
        Accounts = new HttpAccountService(accountServer, Host.MainThread, timeout, handler);
        // Registered before the scene loads, so scene code that asks for the account service while
        // starting finds this one.
        Host.Instances.Set<IAccountService>(Accounts);
        ContentCatalog.RegisterAll(Host);
        Host.Scenes.Load(SceneNames.Begin);
        Host.Step(3);
    }

    public GameHost Host { get; }

    public HttpAccountService Accounts { get; }

    public AccountController Controller => AccountController.Instance!;

    public DetailedInformation Login => Host.FindObject(o => o.GetComponent<DetailedInformation>() != null)!.GetComponent<DetailedInformation>()!;

    public T Panel<T>() where T : Component => Host.FindObject(o => o.GetComponent<T>() != null)!.GetComponent<T>()!;

    public SettingsStore Profile => Host.Settings;

    /// <summary>Steps frames until <paramref name="condition"/> holds; the answers come from other threads, so real time passes too.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // A frame runs before each check, so a condition that already holds still costs one
            // step.
            Host.Step();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    public void OpenLogin()
    {
        MainMenu.OnAccountButton();
        Host.Step();
    }

    public Game.Menu.MainMenuController MainMenu => Game.Menu.MainMenuController.Instance!;

    public void Dispose()
    {
        Accounts.Dispose();
        Host.Settings.Flush();
        // The host stays current while it is disposed; _current is undone only afterwards.
        Host.Dispose();
        _current.Dispose();
    }
}
