using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Loot;

/// <summary>
/// The room's loot rules on the master client: which templates a peer may have created as ground items, and
/// whether the asking peer's character stands where the ask makes sense. A refused ask is counted and logged.
/// </summary>
public static class LootNet
{
    /// <summary>How far from the item a character may be when it asks for a pick or a drop: the pick volume, a second's run and the lag.</summary>
    public const float Reach = 12f;

    /// <summary>The largest ammunition count a ground item may carry.</summary>
    public const int MaxRounds = 10000;

    /// <summary>The link when this game is in a room, else null (offline everything is local).</summary>
    public static LinkManager? Room(GameHost host) => host.Instances.Get<LinkManager>() is { InRoom: true } link ? link : null;

    /// <summary>A ground item's path: under the weapon or prop folders, a known template, not the death box.</summary>
    public static bool IsItemPath(GameHost host, string path) =>
        (path.StartsWith(LootPaths.Weapons, StringComparison.Ordinal) || path.StartsWith(LootPaths.Props, StringComparison.Ordinal))
        && path != Box.BoxPath && !path.Contains("..", StringComparison.Ordinal) && host.Resources.Template(path) != null;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Ammunition counts of an item: −1 (none saved) up to <see cref="MaxRounds"/>.</summary>
    public static bool ValidCount(int n) => n >= -1 && n <= MaxRounds;

    /// <summary>
    /// In a call from the room: the sender's own living character stands within <see cref="Reach"/> of
    /// <paramref name="at"/> on this copy. A local call always passes. Refuses and counts otherwise.
    /// </summary>
    public static bool SenderNear(LinkManager link, Vector3 at, string call)
    {
        if (!link.InRemoteCall) return true;
        if (!IsFinite(at))
        {
            link.Refuse(DropReasons.OutOfRange, $"{call} at a non-finite place");
            return false;
        }
        var sender = link.CurrentSender;
        var characters = OnlineMatchController.Instance?.ViewIDFindPlayer.Values ?? Enumerable.Empty<CharacterControl>();
        foreach (var c in characters)
        {
            if (!SceneObject.Exists(c) || c.GetComponent<NetView>() is not { } view || view.ownerActor != sender) continue;
            if (c.alive && Vector3.Distance(c.Transform.Position, at) <= Reach) return true;
        }
        link.Refuse(DropReasons.OutOfRange, $"{call} at {at}: the sender's character is not there");
        return false;
    }

    /// <summary>In a call from the room: the sender controls <paramref name="view"/> (the master for room objects). Refuses otherwise.</summary>
    public static bool SenderControls(LinkManager link, NetView view, string call)
    {
        if (link.SenderControls(view)) return true;
        link.Refuse(DropReasons.NotOwner, $"{call} on view {view.viewID}, which the sender does not control");
        return false;
    }
}
