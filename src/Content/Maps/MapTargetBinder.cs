using System.Numerics;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Platform.SceneGraph;
using Plane = Islefall.Game.Match.Plane;

namespace Islefall.Content.Maps;

/// <summary>
/// Points the map views at what the match follows when nothing else has: the plane before the jump, then the
/// playing character. It steps aside as soon as the map's target is set by someone else.
/// </summary>
internal sealed class MapTargetBinder : Component
{
    protected override void LateUpdate()
    {
        var map = MiniMapCamera.Instance;
        if (map == null) return;
        var character = OfflineMatchController.Instance?.playingCharacter ?? OnlineMatchController.Instance?.playingCharacter;
        Transform? wanted = character != null && SceneObject.Exists(character.SceneObject) ? character.Transform : Plane.Instance?.Transform;
        if (wanted == null || map.target == wanted) return;
        // A target that is not the plane and not the character was chosen elsewhere: leave it.
        if (map.target != null && map.target != Plane.Instance?.Transform && SceneObject.Exists(map.target.SceneObject)) return;
        MapRig.Follow(wanted);
    }
}
