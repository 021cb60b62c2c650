using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Storage;

namespace Islefall.Net.Tests;

/// <summary>One headless game with its link to the room service, a recorder on a scene view, and its log.</summary>
public sealed class NetPeer : IDisposable
{
    public const float FrameTime = 0.02f;

    /// <summary>The game's handlers and the test's recorder.</summary>
    public static readonly RpcRegistry Registry = RpcRegistry.Build(typeof(LinkManager).Assembly.GetTypes().Append(typeof(Recorder)));

    public NetPeer(IRoomService? room, int maxPlayers = 100, bool withMatch = false)
    {
        Host = new GameHost(new HostOptions { Seed = 1 }, new HeadlessBackend(FrameTime));
        Host.Credentials = new MemoryCredentialStore();
        Host.Log.AddSink(Log);
        NetScenes.Register(Host, withMatch);
        if (withMatch) MatchScenes.Register(Host);
        Link = LinkManager.Attach(Host, room, new LinkSettings { ServerAddress = "test", MaxPlayers = maxPlayers }, Registry);
        var o = Host.CreateObject("Recorder");
        o.KeepAcrossScenes();
        SceneView = o.AddComponent<NetView>();
        SceneView.viewID = Recorder.SceneViewId;
        Recorder = o.AddComponent<Recorder>();
    }

    public GameHost Host { get; }

    public LinkManager Link { get; }

    public IRoomService Room => Link.Room!;

    public NetView SceneView { get; }

    public Recorder Recorder { get; }

    public MemoryLogSink Log { get; } = new();

    public string Scene => Host.Scenes.Active.Name;

    /// <summary>Starts as "Play online" does: the loading scene decides a second later.</summary>
    public NetPeer PlayOnline()
    {
        Host.Scenes.Load(Islefall.Game.SceneNames.Loading);
        return this;
    }

    public T Current<T>(Func<T> read)
    {
        using var _ = Host.MakeCurrent();
        return read();
    }

    public void Dispose() => Host.Dispose();
}
