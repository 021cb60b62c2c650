using System.Numerics;

namespace Islefall.Game;

/// <summary>One hit, passed by message ("OnHit") and through the damage operations of bots and vehicles.</summary>
/// <param name="Position">The hit point.</param>
/// <param name="Direction">The attacker's forward direction.</param>
/// <param name="Normal">The surface normal at the hit.</param>
/// <param name="Damage">Hit points taken.</param>
/// <param name="ID">The attacker's network view id (0 offline).</param>
/// <param name="Team">The attacker's side, as <see cref="Team"/>.</param>
public readonly record struct DamagePackage(Vector3 Position, Vector3 Direction, Vector3 Normal, int Damage, int ID, int Team);
