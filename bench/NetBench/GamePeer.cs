using System.Numerics;
using System.Reflection;
using Islefall.Content;
using Islefall.Content.Characters;
using Islefall.Content.Models;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Menu;
using Islefall.Game.Net;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Storage;
using Islefall.RoomService.Client;
using Islefall.RoomService.Transport;

namespace Islefall.NetBench;

/// <summary>
/// One real headless game on the room service: the content's templates, the link manager, and a light online
/// scene (a ground and this peer's own character, created over the network as the match creates it) in
/// place of the island. Remote characters arrive through the link as in a match.
/// </summary>
public sealed class GamePeer : IDisposable
{
    public const float Dt = 0.02f;

    /// <summary>Turns the remote characters' animators off, to see what their animation costs.</summary>
    public static bool NoRemoteAnimation;

    /// <summary>
    /// Reads what a windowed game's culling reads of the remote characters each frame: every shown mesh's
    /// change version and, when it changed, its world matrix (the headless game draws nothing, so no bone's
    /// world pose is ever worked out otherwise).
    /// </summary>
    public static bool DrawReads;

    private readonly Dictionary<NetView, MeshRenderer[]> _remoteMeshes = new();
    private readonly Dictionary<MeshRenderer, int> _seenVersions = new();
    private Matrix4x4 _drawSink;

    private readonly CountingUdpRelay _relay;
    private readonly RoomServiceClient _client;
    private SceneObject? _character;

    /// <summary>Joins <paramref name="room"/>, or creates it when <paramref name="create"/> (a room of its own).</summary>
    public GamePeer(int serverPort, string room, bool create)
    {
        _relay = new CountingUdpRelay(serverPort);
        Host = new GameHost(new HostOptions { Seed = 1, PrepareScenesInline = true }, new HeadlessBackend(Dt)) { Credentials = new MemoryCredentialStore() };
        RegisterResources(Host);
        Host.Scenes.Register(SceneNames.Wait, _ => Build(Host));
        _client = new RoomServiceClient(() => new CountingTransport(new UdpClientTransport("127.0.0.1", _relay.Port), Payload),
            new RoomClientOptions
            {
                AutoJoinLobby = false,
                // As the game wires it: the game keeps its own snapshot buffer, the client hands over the newest state.
                InterpolationDelay = TimeSpan.Zero,
            });
        Link = LinkManager.Attach(Host, _client, new LinkSettings { ServerAddress = "127.0.0.1" });
        _client.Connected += () =>
        {
            if (create) _client.CreateRoom(room, new Game.Services.RoomOptions(Link.Settings.MaxPlayers, IsVisible: false, IsOpen: true));
            else _client.JoinRoom(room);
        };
        // Messages wait for the online scene, as after the real room search.
        Link.OnJoinedRoomEvent += () => Host.Scenes.Load(SceneNames.Wait);
        using (Host.MakeCurrent()) Link.StartConnectToRoomService();
    }

    public GameHost Host { get; }

    public LinkManager Link { get; }

    /// <summary>The room protocol's message bytes each way.</summary>
    public ByteCounter Payload { get; } = new();

    /// <summary>Datagrams and their bytes each way on the socket.</summary>
    public (long DownBytes, long DownDatagrams, long UpBytes, long UpDatagrams) Wire => _relay.Totals;

    /// <summary>True once this peer's own character stands in the online scene.</summary>
    public bool Ready => _character != null;

    /// <summary>Characters of other peers shown here.</summary>
    public int RemoteCharacters => Link.Views.Values.Count(v => !v.IsMine && v.GetComponent<CharacterControl>() != null);

    /// <summary>Poses made so far by the remote characters' animators (fewer than one a frame each when far or unseen).</summary>
    public long RemotePoses => Link.Views.Values.Where(v => !v.IsMine && v.GetComponent<CharacterControl>() != null)
        .Sum(v => v.GetComponent<Animator>()?.PoseCount ?? 0);

    /// <summary>One frame; the character is created once the online scene is there.</summary>
    public void Step()
    {
        Host.Step();
        if (DrawReads) ReadLikeTheDraw();
        if (NoRemoteAnimation)
            foreach (var v in Link.Views.Values)
                if (!v.IsMine && v.GetComponent<Animator>() is { Enabled: true } animator) animator.Enabled = false;
        if (_character == null && Link.InRoom && Host.Scenes.Active.Name == SceneNames.Wait)
        {
            using var _ = Host.MakeCurrent();
            var look = CharacterLooks.Players[0];
            _character = Link.Instantiate(PlayerTemplates.Folder + look.Name, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            _character?.GetComponent<NetCharacterView>()?.NetInit("bench");
        }
    }

    private void ReadLikeTheDraw()
    {
        foreach (var v in Link.Views.Values)
        {
            if (v.IsMine || v.GetComponent<CharacterControl>() == null) continue;
            if (!_remoteMeshes.TryGetValue(v, out var meshes)) _remoteMeshes[v] = meshes = v.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
            foreach (var r in meshes)
            {
                if (!r.IsActiveAndEnabled) continue;
                var version = r.Transform.Version;
                if (_seenVersions.TryGetValue(r, out var seen) && seen == version) continue;
                _seenVersions[r] = version;
                _drawSink = r.Transform.LocalToWorldMatrix;
            }
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        _relay.Dispose();
    }

    /// <summary>The content's templates and data without its scenes (the island is never built).</summary>
    private static void RegisterResources(GameHost host)
    {
        foreach (var module in typeof(ContentCatalog).Assembly.GetTypes()
                     .Where(t => t.GetCustomAttribute<ResourceModuleAttribute>() != null)
                     .OrderBy(t => t.Name, StringComparer.Ordinal))
            module.GetMethod("Register", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, [typeof(ResourceStore)])!
                .Invoke(null, [host.Resources]);
    }

    private static void Build(GameHost host)
    {
        GameManagers.Ensure(host);
        var ground = host.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
    }
}
