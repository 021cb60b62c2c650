/*
 * Takes parsed options through a whole game run and returns the process's exit code. Run first
 * makes the checks that need no host, then builds backend, host, logs, services and content in
 * that order, loads the first scene and hands over to RunFrames. The exit code is 0 after a normal
 * end, 1 when no window can be had and 2 for a bad path or scene name. Exceptions after the host
 * is built are not caught, but the finally block still releases what exists by then.
 */
using Islefall.AccountService.Client;
using Islefall.Content;
using Islefall.Content.Bots;
using Islefall.Content.Island;
using Islefall.Game;
using Islefall.Game.Bots;
using Islefall.Game.Services;
using Islefall.Game.Vehicles;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Backends.Raylib;
using Islefall.Platform.Core;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.App;

/// <summary>Builds the host for the chosen backend, registers the content and runs frames until the game quits.</summary>
internal static class GameRunner
{
    public static int Run(CommandLine options)
    {
        var dataDirectory = options.DataDirectory ?? DefaultDataDirectory();
        if (PathChecks.FirstProblem(options, dataDirectory) is { } problem)
        {
            Console.Error.WriteLine($"Islefall: {problem}");
            return 2;
        }
        // Asked before the connection test below, so that a missing variable gets its own message.
        // Headless runs skip both tests.
        if (!options.Headless && !DisplayCheck.DisplayNamed(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine($"Islefall: {DisplayCheck.NoDisplay}");
            return 1;
        }
        if (!options.Headless && !DisplayCheck.XDisplayAnswers(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine($"Islefall: {DisplayCheck.DisplayDoesNotAnswer}");
            return 1;
        }
        IHostBackend backend;
        try
        {
            // A headless run without --fixed-dt also steps by 1/60 s, but it does not count as
            // fixed for PrepareScenesInline below, which looks at the option itself.
            backend = options.Headless
                ? new HeadlessBackend(options.FixedDelta ?? 1f / 60f)
                : new RaylibBackend(new WindowOptions { FixedFrameDelta = options.FixedDelta });
        }
        catch (InvalidOperationException)
        {
            Console.Error.WriteLine($"Islefall: {DisplayCheck.WindowFailed}");
            return 1;
        }
        var host = new GameHost(new HostOptions
        {
            Seed = options.Seed,
            DataDirectory = dataDirectory,
            RecordInputPath = options.RecordInput,
            ReplayInputPath = options.ReplayInput,
            // A fixed frame time asks for a run that repeats exactly: background scene preparation then happens
            // within the frame that starts it, so a load never races the frames.
            PrepareScenesInline = options.FixedDelta != null,
        }, backend);
        // Declared outside the try and null until made, so that the finally block can dispose just
        // those that were reached.
        FileLogSink? fileLog = null;
        HttpAccountService? accounts = null;
        OnlineWiring? online = null;
        HostCallFeed? hostCalls = null;
        try
        {
            // Sinks come before the steps below, so that their warnings, such as a refused host
            // call, reach the console and the file.
            host.Log.AddSink(new ConsoleLogSink());
            if (options.LogFile != null)
            {
                fileLog = new FileLogSink(options.LogFile);
                host.Log.AddSink(fileLog);
            }
            online = OnlineWiring.Start(host, options);
            // The room address comes from the started online wiring rather than from the options,
            // so this has to follow Start.
            var endpoints = new ServiceEndpoints
            {
                RoomServer = online.RoomServer,
                AccountServer = AccountServerSetting.Resolve(options.AccountServer, host.Settings, host.Log),
            };
            host.Instances.Set(endpoints);
            var nativeHost = new DesktopRewardHost(new DesktopNativeHost(host.Log), host.MainThread);
            host.Instances.Set<INativeHost>(nativeHost);
            // Made before the first scene loads: the feed subscribes to the scene-loaded event
            // here, and calls from the command line wait for it.
            hostCalls = new HostCallFeed(host, nativeHost, options.HostCalls, dataDirectory);
            accounts = new HttpAccountService(new Uri(endpoints.AccountServer), host.MainThread);
            host.Instances.Set<IAccountService>(accounts);
            ContentCatalog.RegisterAll(host);
            if (options.FreeCamera) FreeCamera.Attach(host);
            if (options.Autoplay)
            {
                var pilot = AutopilotSetup.Attach(host, options.Seed);
                pilot.watchBots = options.WatchBots;
                pilot.shotFolder = options.ShotPictures;
            }
            // The pilot is attached while this host is the current one; the scope ends right
            // after. The ride gets each road as its list of points.
            if (options.AutoplayDrive is { } ride)
                using (host.MakeCurrent())
                    DrivePilot.Attach(host, ride, IslandGenerator.Default().Roads.Select(r => r.Points).ToList());
            if (backend is RaylibBackend window)
                window.PreloadGlyphs(host.Resources.Paths.Select(p => host.Resources.Text(p)).OfType<string>());
            var scene = options.Scene ?? SceneNames.Start;
            // Parse accepts any scene name, so a wrong one is found only here. The return still
            // passes through the finally block.
            if (!host.Scenes.Exists(scene))
            {
                Console.Error.WriteLine($"Islefall: there is no scene '{scene}'. Scenes: {string.Join(", ", host.Scenes.Definitions.Select(d => d.Name))}.");
                return 2;
            }
            if (options.Screenshot != null && options.Headless)
                host.Log.Warn("--screenshot needs the window; no picture is written with --headless.");
            host.Log.Info($"Islefall starting in '{scene}' ({(options.Headless ? "headless" : "window")}), data in {dataDirectory}.");
            host.Scenes.Load(scene);
            RunFrames(host, options, hostCalls);
            // Reached only when the frames end normally; an exception leaves no state file.
            if (options.DumpState != null) host.State.WriteTo(options.DumpState);
            return 0;
        }
        finally
        {
            // The host goes first, while the services and the backend it was given still exist.
            // The file log goes last, so it stays open while the others shut down.
            host.Dispose();
            online?.Dispose();
            accounts?.Dispose();
            backend.Dispose();
            fileLog?.Dispose();
        }
    }

    private static void RunFrames(GameHost host, CommandLine options, HostCallFeed? hostCalls)
    {
        while (!host.QuitRequested)
        {
            // True for the frame that completes the count: with N = 3 and a count starting at 0,
            // the pass at 2 is the last. Without --frames it stays false and only a quit ends the
            // loop.
            var last = options.Frames is { } n && host.Time.FrameCount + 1 >= n;
            // Requested before the step, so that the frame about to be drawn is the one pictured.
            if (last && options.Screenshot != null) host.Backend.Renderer.RequestScreenshot(options.Screenshot);
            hostCalls?.Poll();
            host.Step();
            // Returning, not breaking, skips the extra frame below, since the picture has already
            // been requested.
            if (last) return;
        }
        // Quit from inside the game: one more frame for the requested picture.
        if (options.Screenshot != null && host.Backend.Renderer.RequestScreenshot(options.Screenshot)) host.Step();
    }

    private static string DefaultDataDirectory()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        // The folder lookup can yield an empty string; a relative path would then put the data
        // under the working directory, so the path is built from the user's profile instead.
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Islefall");
    }
}
