using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>One weapon model under a bot; the bot shows one of them per life.</summary>
public sealed class EnemyWeapon : Component
{
    /// <summary>The animator pose and the bot's weapon index; 0 would leave the bot unarmed.</summary>
    public int weaponType;

    /// <summary>Loads one round at a time: the bot reloads after every counted shot.</summary>
    public bool SGReload;
}
