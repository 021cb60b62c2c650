using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OnlineMatchController
{
    /// <summary>Name of the controller's section in the state dump (the offline controller's name: one runs at a time).</summary>
    public const string StateSection = OfflineMatchController.StateSection;

    /// <summary>The state section a main phase leaves behind when its scene goes (a lost room returns to the menu).</summary>
    public const string LastMatchSection = "lastMatch";

    private void RegisterDump() => Host.State.Register(StateSection, DumpNow);

    /// <summary>The match as it stood when the scene went, kept for the dump.</summary>
    private void KeepLastDump()
    {
        if (isWait) return;
        var last = DumpNow();
        Host.State.Register(LastMatchSection, () => last);
    }

    private object DumpNow() => new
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
    };
}
