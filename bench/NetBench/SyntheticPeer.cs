using System.Numerics;
using Islefall.Content.Characters;
using Islefall.Content.Models;
using Islefall.Game.Character;
using Islefall.Game.Net;
using Islefall.RoomService.Client;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.NetBench;

/// <summary>
/// A player's character as the room sees it, without the game: joins the room, creates a "PlayerPrefab/…"
/// object, names it, sends its pose and animation values at 5 a second while it walks, and now and then the
/// calls a shooting character sends (the shot on the other copies, a hit claim), with the game's names and types.
/// </summary>
public sealed class SyntheticPeer : IDisposable
{
    /// <summary>Walking pace and the square the walks stay in (metres).</summary>
    public const float Speed = 3.5f, Field = 100f;

    /// <summary>Mean seconds between shots and between hit claims.</summary>
    public const double ShotEvery = 2.0, HitEvery = 10.0;

    /// <summary>The animation values the game's character sends after the sender's clock: speed, strafe, weapon type, aim height, switches.</summary>
    private const int AnimationValues = 5;

    private readonly RoomClient _client;
    private readonly string _room;
    private readonly bool _creates;
    private readonly int _index;
    private readonly Random _random;
    private readonly object?[] _none = [];
    private readonly double _born;
    private readonly float[] _values = new float[1 + AnimationValues];
    private double _retryJoinAt = double.MaxValue;
    private double _nextShot, _nextHit, _lastStep = double.NaN;
    private Vector3 _position, _target;
    private int _view;

    public SyntheticPeer(int port, int index, string room, bool creates, ByteCounter counter, int seed)
    {
        _index = index;
        _room = room;
        _creates = creates;
        _random = new Random(seed);
        _born = BenchClock.Seconds;
        _client = new RoomClient(() => new CountingTransport(new UdpClientTransport("127.0.0.1", port, manualMode: true), counter),
            new RoomClientOptions { SendRate = new LinkSettings().SendRate, SyncRate = new LinkSettings().SerializationRate })
        {
            // The room the first peer creates drops a leaver's objects, so the game peers of earlier rounds leave none behind.
            CleanupLeaverObjects = creates,
        };
        _client.JoinedLobby += OnLobby;
        _client.RoomRequestFailed += _ => _retryJoinAt = BenchClock.Seconds + 0.2;
        _client.JoinedRoom += OnJoinedRoom;
        _position = RandomPoint();
        _target = RandomPoint();
        _client.Connect(LinkSettings.DefaultVersionText);
    }

    public bool Ready => _view != 0;

    public void Step(double now)
    {
        _client.Poll();
        if (now >= _retryJoinAt)
        {
            _retryJoinAt = double.MaxValue;
            OnLobby();
        }
        var dt = double.IsNaN(_lastStep) ? 0 : now - _lastStep;
        _lastStep = now;
        if (_view == 0) return;
        Walk((float)dt, now);
        if (now >= _nextShot)
        {
            _nextShot = now + Next(ShotEvery);
            _client.Rpc(_view, nameof(CharacterControl.FakeAttack), RpcTargetCode.Others, _none);
        }
        if (now >= _nextHit)
        {
            _nextHit = now + Next(HitEvery);
            if (Victim() is { } victim)
                _client.Rpc(_view, nameof(NetCharacterView.ClaimHit), RpcTargetCode.All, [victim, 20f, _position]);
        }
    }

    public void Dispose() => _client.Dispose();

    private void OnLobby()
    {
        if (_client.InRoom) return;
        if (_creates) _client.CreateRoom(_room, ProtocolConstants.MaxPlayersLimit);
        else _client.JoinRoom(_room);
    }

    private void OnJoinedRoom()
    {
        var looks = CharacterLooks.Players;
        _view = _client.Instantiate(PlayerTemplates.Folder + looks[_index % looks.Count].Name, _position, Quaternion.Identity);
        _client.Rpc(_view, NetCharacterView.InitCall, RpcTargetCode.AllBuffered, ["peer" + _index]);
        var now = BenchClock.Seconds;
        _nextShot = now + Next(ShotEvery);
        _nextHit = now + Next(HitEvery);
    }

    /// <summary>Walks from point to point; the pose and the running animation are handed to the client, which sends the newest at its rate.</summary>
    private void Walk(float dt, double now)
    {
        var to = _target - _position;
        if (to.Length() < 0.5f) _target = RandomPoint();
        var heading = Vector3.Normalize(to.Length() < 1e-3f ? Vector3.UnitZ : to);
        _position += heading * MathF.Min(Speed * dt, to.Length());
        var rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(heading.X, heading.Z), 0f, 0f);
        // The array is written out when the client sends, so one per peer does.
        _values[0] = (float)(now - _born);
        _values[1] = Speed;
        _values[2] = 0f;
        _values[3] = 1f;
        _values[4] = 0f;
        _values[5] = 1 | 1 << 3 | 1 << 4; // grounded, with a rifle, running
        _client.SetLocalState(_view, new ViewSnapshot(_position, rotation, _values));
    }

    /// <summary>Another character in the room to claim a hit on.</summary>
    private int? Victim()
    {
        var others = _client.Objects.Values.Where(o => o.ViewId != _view && o.ResourcePath.StartsWith(PlayerTemplates.Folder, StringComparison.Ordinal)).ToList();
        return others.Count == 0 ? null : others[_random.Next(others.Count)].ViewId;
    }

    private double Next(double mean) => mean * (0.5 + _random.NextDouble());

    private Vector3 RandomPoint() => new((float)(_random.NextDouble() * 2 - 1) * Field, 0f, (float)(_random.NextDouble() * 2 - 1) * Field);
}
