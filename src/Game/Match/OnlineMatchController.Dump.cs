using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OnlineMatchController
{
    /// <summary>Name of the controller's section in the state dump (the offline controller's name: one runs at a time).</summary>
    public const string StateSection = OfflineMatchController.StateSection;

    private void RegisterDump() => Host.State.Register(StateSection, () => new
    {
        mode = "online",
        phase = isWait ? "waiting" : !isLeave ? "flight" : !isBegin ? "falling" : "running",
        alive = aliveCount,
        waitSeconds,
        isBegin,
        isLeave,
        master = IsMasterClient,
        zoneWave = DuQuanWave,
        zoneScale = duQuan?.Transform.LocalScale.X,
        zonePosition = duQuan is { } z ? new[] { z.Transform.Position.X, z.Transform.Position.Y, z.Transform.Position.Z } : null,
        zoneCentre = Net.GameControlReceiver.instance?.duQuanIndex,
        planeExists = SceneObject.Exists(Plane.Instance),
        spectating,
        resultsShown,
        deaths = deaths.ToArray(),
        ended = _ended,
        winner = Winner,
        players = playerObjList.Count(SceneObject.Exists),
        ping = PingValue,
        population = PopulationDump(),
    });
}
