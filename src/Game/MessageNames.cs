using Islefall.Game.Bots;
using Islefall.Game.Vehicles;

namespace Islefall.Game;

/// <summary>Messages sent to whatever was hit, named after their receivers; a missing receiver is no error.</summary>
public static class MessageNames
{
    public const string TakeDamage = nameof(EnemyBase.TakeDamage);
    public const string OnHit = nameof(TransportationBase.OnHit);
}
