using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>
/// A dead bot's body: lies in its death pose and clears itself away after <see cref="seconds"/>. Once the body
/// lies still its animator is posed a last time and switched off: a match leaves dozens of bodies about, and
/// each would otherwise play its finished death every frame for a minute.
/// </summary>
public sealed class BotCorpse : Component
{
    /// <summary>Seconds between checks whether the body has come to rest.</summary>
    public const float SettleCheckInterval = 0.5f;

    public float seconds = 60f;

    private Animator? _animator;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        if (_animator != null)
        {
            // Nothing follows a body's bones, so far or unseen bodies may be posed less often while they fall.
            _animator.LevelOfDetail = true;
            _animator.SetInteger(EnemyBehaviorState.DeathTypeInt, 2);
            _animator.SetBool(EnemyBehaviorState.DeathB, true);
            _animator.SetInteger(BotNames.WeaponType, -1);
            ScheduleRepeating(nameof(Settle), SettleCheckInterval, SettleCheckInterval);
        }
        SceneObject.Destroy(SceneObject, seconds);
    }

    /// <summary>Poses the body a last time and stops its animator once the death has played out.</summary>
    public void Settle()
    {
        if (_animator is not { IsDestroyed: false, Enabled: true } animator)
        {
            CancelScheduled(nameof(Settle));
            return;
        }
        if (!animator.IsSettled) return;
        CancelScheduled(nameof(Settle));
        // Level of detail may have skipped the last frames of the fall: the final pose is written now.
        animator.Advance(0f);
        animator.Enabled = false;
    }
}
