using Islefall.Content;
using Islefall.Game.Services;
using Islefall.Platform.Core;
using Islefall.Platform.Input;

namespace Islefall.Tools.ReplayMaker;

/// <summary>
/// The game running headless in-process at a fixed frame time and seed, recording every frame's input to a
/// file while a driver steers it.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    private readonly string _dataDirectory;
    private readonly IDisposable _current;

    private ReplaySession(GameHost host, DriverBackend backend, string dataDirectory, TextWriter log)
    {
        Host = host;
        Backend = backend;
        _dataDirectory = dataDirectory;
        Log = log;
        _current = host.MakeCurrent();
    }

    public GameHost Host { get; }

    public DriverBackend Backend { get; }

    public DriverInput Input => Backend.Driver;

    public ScriptedInput Script => Backend.Driver.Script;

    public TextWriter Log { get; }

    /// <summary>Frames run so far, which is the number of input lines recorded.</summary>
    public long Frame => Host.Time.FrameCount;

    /// <summary>Loads the replay's scene in a fresh host that records its input to <paramref name="recordPath"/>.</summary>
    public static ReplaySession Start(Replay replay, string recordPath, TextWriter log)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "islefall-replay-" + Guid.NewGuid().ToString("N"));
        var backend = new DriverBackend(replay.FrameDelta);
        var host = new GameHost(new HostOptions
        {
            Seed = replay.Seed,
            DataDirectory = dataDirectory,
            RecordInputPath = recordPath,
            PrepareScenesInline = true,
        }, backend);
        var session = new ReplaySession(host, backend, dataDirectory, log);
        host.Instances.Set<INativeHost>(new DesktopNativeHost(host.Log));
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(replay.Scene);
        return session;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Notes a moment of the story with its frame (the frames the README and pictures name).</summary>
    public void Event(string what) => Log.WriteLine($"EVENT {what} frame {Frame}");

    /// <summary>Stops the run with <paramref name="message"/> when <paramref name="condition"/> does not hold.</summary>
    public static void Require(bool condition, string message)
    {
        if (!condition) throw new ReplayFailedException(message);
    }

    public void Dispose()
    {
        Host.Dispose();
        _current.Dispose();
        Backend.Dispose();
        try
        {
            if (Directory.Exists(_dataDirectory)) Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
