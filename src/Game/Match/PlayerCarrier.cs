using System.Collections;
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

internal static class PlayerCarrier
{
    /// <summary>
    /// The player on foot (its own "Player" collider), under a glider, or carried by a vehicle or a horse: a
    /// collider of another object whose hierarchy holds the player's character.
    /// </summary>
    public static PlayerForm Of(Collider other)
    {
        var o = other.SceneObject;
        if (o.Tag == GameTags.Player) return PlayerForm.OnFoot;
        if (o.GetComponentInParent<CharacterControl>() != null) return PlayerForm.None;
        var player = OfflineMatchController.Instance?.playingCharacter;
        if (player == null || !SceneObject.Exists(player)) return PlayerForm.None;
        var root = other.Transform.Root;
        if (player.Transform.Root != root) return PlayerForm.None;
        return o.Tag == GameTags.Glider ? PlayerForm.Gliding : PlayerForm.Riding;
    }
}
