using Islefall.Game.Character;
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
        other.GetComponentInParent<CharacterControl>()?.TakeDamage(Damage, CharacterControl.OtherSource);
    }
}
