using Islefall.Game.Character;
using Islefall.Game.Legacy;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Raids;

/// <summary>The older explosion of the legacy offline mode: a player entering it takes a fixed 100.</summary>
public sealed class BombBoomOffline : Component
{
    /// <summary>Damage to a player entering the blast.</summary>
    public const float Damage = 100f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != GameTags.Player) return;
        // The legacy player is reached through its instance; the current character as before.
        if (PlayerMoveControlOffline.Instance is { } legacy && other.SceneObject == legacy.SceneObject) legacy.TakeDamage(Damage, LegacyNames.OtherKiller);
        else other.GetComponentInParent<CharacterControl>()?.TakeDamage(Damage, CharacterControl.OtherSource);
    }
}
