using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>A dead bot's body: lies in its death pose and clears itself away after <see cref="seconds"/>.</summary>
public sealed class BotCorpse : Component
{
    public float seconds = 60f;

    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        animator?.SetInteger(EnemyBehaviorState.DeathTypeInt, 2);
        animator?.SetBool(EnemyBehaviorState.DeathB, true);
        animator?.SetInteger(BotNames.WeaponType, -1);
        SceneObject.Destroy(SceneObject, seconds);
    }
}
