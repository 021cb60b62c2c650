using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>The tunable values and animator setters every offline bot shares; the behaviour is in <see cref="Enemy"/>.</summary>
public abstract class EnemyBase : Component
{
    public Animator? _animator;
    public float moveSpeed;
    public float runSpeed;
    public float hp;
    public float bullets;
    public float patrolDistance;
    public float attackDistance;
    public float findPlayerDistance;
    public float attackMoveDistance;

    /// <summary>Walking speed, m/s.</summary>
    public float MoveSpeed { get => moveSpeed; set => moveSpeed = value; }

    /// <summary>Running speed, m/s: the only speed the state machine uses.</summary>
    public float RunSpeed { get => runSpeed; set => runSpeed = value; }

    /// <summary>Hit points.</summary>
    public float HP { get => hp; set => hp = value; }

    /// <summary>Shots between reloads.</summary>
    public float Bullets { get => bullets; set => bullets = value; }

    /// <summary>Arrival radius at path points and the agent's normal stopping distance.</summary>
    public float PatrolDistance { get => patrolDistance; set => patrolDistance = value; }

    /// <summary>Shooting range and ray length.</summary>
    public float AttackDistance { get => attackDistance; set => attackDistance = value; }

    /// <summary>Sight range.</summary>
    public float FindPlayerDistance { get => findPlayerDistance; set => findPlayerDistance = value; }

    /// <summary>Inside this distance a target off to the side does not break an attack.</summary>
    public float AttackMoveDiatance { get => attackMoveDistance; set => attackMoveDistance = value; }

    public virtual void Attack() { }

    public virtual void Move() { }

    public virtual void Death() { }

    public virtual void Idel() { }

    public virtual void Run() { }

    public virtual void TakeDamage(float damage) { }

    public virtual void AttackAI() { }

    /// <summary>The animator's weapon pose; −1 is unarmed or dead.</summary>
    public void SetWeaponType(int type) => _animator?.SetInteger(BotNames.WeaponType, type);

    /// <summary>Running (2) or standing (0).</summary>
    public void SetRun(bool running) => _animator?.SetFloat(BotNames.Speed, running ? 2f : 0f);

    public void SetReload() => _animator?.SetTrigger(BotNames.ReloadWeapon);

    /// <summary>The reload after every shot of a weapon that loads one round at a time.</summary>
    public void SetSGReload() => _animator?.SetTrigger(WeaponParams.SgsReload);
}
