/*
 * Reports the connection as one NetDump, and builds the object that carries the match-wide calls.
 * The dump only reads, and without a room service its room values are null, false or zero.
 */
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Net;

public sealed partial class LinkManager
{
    /// <summary>The "net" section: connection, room, actor, master, players, views and call counters.</summary>
    public NetDump Dump()
    {
        var room = _room;
        var inRoom = room is { InRoom: true };
        var owned = 0;
        var seen = 0;
        foreach (var view in _views.Values)
        {
            // A destroyed view still in the table counts as neither owned nor seen.
            if (!SceneObject.Exists(view)) continue;
            if (view.IsMine) owned++;
            else seen++;
        }
        // Name, master flag and player count need a joined room; actor numbers and ping need only
        // a room object.
        return new NetDump(
            State.ToString(),
            Settings.ServerAddress,
            inRoom ? room!.CurrentRoom?.Name : null,
            room?.LocalActor ?? 0,
            inRoom && room!.IsMasterClient,
            room?.MasterActor ?? 0,
            inRoom ? room!.Actors.Count : 0,
            MessagesPaused,
            owned,
            seen,
            Stats.RpcsSent,
            Stats.RpcsReceived,
            Stats.RpcsLocal,
            Stats.RpcsDropped,
            new SortedDictionary<string, long>(Stats.DroppedBy.ToDictionary(p => p.Key, p => p.Value), StringComparer.Ordinal),
            new SortedDictionary<string, long>(Stats.SentBy.ToDictionary(p => p.Key, p => p.Value), StringComparer.Ordinal),
            room?.PingMs ?? 0,
            LastProblem);
    }

    private void CreateControlReceiver()
    {
        var o = Host.CreateObject(nameof(GameControlReceiver));
        o.KeepAcrossScenes();
        // Added before the receiver, whose Awake looks the view up once and sends through it.
        var view = o.AddComponent<NetView>();
        view.viewID = NetViewIds.GameControlReceiver;
        Adopt(view);
        o.AddComponent<GameControlReceiver>();
    }
}
