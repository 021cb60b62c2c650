/*
 * Registers a callback with the host's state dump at start and withdraws it on destroy. The
 * callback builds its section afresh on each call from the match controller on its own object and
 * a scan of the scene's objects.
 */
using Islefall.Game.AirDrops;
using Islefall.Game.Match;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Raids;

/// <summary>Puts the match's air drops and raids into the state dump: crates falling and down, the raid's state.</summary>
public sealed class AirRaidsDump : Component
{
    /// <summary>Name of the section in the state dump.</summary>
    public const string StateSection = "raids";

    protected override void Start() => Host.State.Register(StateSection, Snapshot);

    /// <summary>
    /// The registered delegate refers to this component, so leaving it registered could have the
    /// dump query a destroyed object.
    /// </summary>
    protected override void OnDestroy() => Host.State.Unregister(StateSection);

    private object? Snapshot()
    {
        // Without a controller, the values read from it are null, while the counts from the scene
        // scan are still filled.
        var c = GetComponent<OfflineMatchController>();
        var crates = Host.FindObjects(o => o.GetComponent<Paradrop>() != null).Select(o => o.GetComponent<Paradrop>()!).ToList();
        var bombs = Host.FindObjects(o => o.GetComponent<BombDown>() != null).Count;
        // "over" is tested first, so it wins even while bombReady is set; bombsLeft depends on
        // bombReady alone, for example 20 planned and 5 created gives 15.
        return new
        {
            cratesFalling = crates.Count(p => p.IsDescending),
            cratesLanded = crates.Count(p => !p.IsDescending),
            dropCandidates = c?.paradropPos.Count,
            dropTimer = c?.gameTimer,
            raid = c == null ? null : !c.canBomb ? "over" : c.bombReady ? (c.bombTimer > OfflineMatchController.BombStartTime ? "bombing" : "announced") : "idle",
            raidTimer = c?.bombTimer,
            raidCandidates = c?.bombPos.Count,
            bombsLeft = c == null || !c.bombReady ? (int?)null : c.bombCount - c.bombCreatCount,
            bombsInPlay = bombs,
            explosions = Host.FindObjects(o => o.GetComponent<BombBoom>() != null).Count,
            markerShown = c?.bombCanvas?.ActiveSelf,
        };
    }
}
