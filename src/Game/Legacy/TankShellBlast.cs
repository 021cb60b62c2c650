using Islefall.Game.Bots;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Legacy;

/// <summary>A tank shell's impact: every bot within <see cref="radius"/> takes <see cref="damage"/> from the legacy player.</summary>
public sealed class TankShellBlast : Component
{
    public float radius = 4f;
    public float damage = 150f;

    /// <summary>The tank that fired it; counts the hits.</summary>
    public TankControlOffline? tank;

    private readonly List<Collider> _found = new();

    protected override void Start()
    {
        Host.Physics.OverlapSphere(Transform.Position, radius, _found);
        var hit = new HashSet<Enemy>();
        var attacker = PlayerMoveControlOffline.Instance?.SceneObject;
        foreach (var c in _found)
        {
            var bot = c.GetComponentInParent<Enemy>();
            if (bot == null || !hit.Add(bot) || bot.hp <= 0f) continue;
            bot.TakeDamage(damage, attacker);
        }
        if (tank != null && hit.Count > 0) tank.shellHits++;
    }
}
