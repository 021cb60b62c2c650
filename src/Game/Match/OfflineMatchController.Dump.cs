/*
 * Exposes the offline match to the state dump as one named section, built from the controller's
 * own fields and the zone objects.
 */
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OfflineMatchController
{
    /// <summary>Name of the controller's section in the state dump.</summary>
    public const string StateSection = "match";

    /// <summary>
    /// The lambda reads fields when invoked, not at registration. Flag order decides the phase:
    /// isWait false, isLeave true and isBegin false give "falling". Zone values are null while
    /// their object is missing.
    /// </summary>
    private void RegisterDump() => Host.State.Register(StateSection, () => new
    {
        phase = isWait ? "waiting" : !isLeave ? "flight" : !isBegin ? "falling" : "running",
        alive = aliveCount,
        waitSeconds,
        isBegin,
        isLeave,
        canLeave,
        isPause,
        zoneScale = duQuan?.Transform.LocalScale.X,
        zoneActive = duQuan?.ActiveSelf,
        zoneDamage = Host.Instances.Get<DuQuanTrigger>()?.damage,
        markerScale = Host.Instances.Get<SafeArea>()?.Transform.LocalScale.X,
        zoneCentre = randomDuQuan,
        triggerID,
        paraDistance,
        gameTimer,
        planeExists = SceneObject.Exists(plane),
    });
}
