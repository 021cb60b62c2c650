using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots.Online;

/// <summary>The online bot's animator setters; the animator is found among the bot's children at creation.</summary>
public sealed class AIAnim : Component
{
    public const float RunSpeed = 2f;

    public Animator? animator;

    /// <summary>Whether the bot was last set running (what the copies are told).</summary>
    public bool IsRunning { get; private set; }

    protected override void Awake() => animator ??= GetComponentInChildren<Animator>(true);

    public void SetWeaponType(int type) => animator?.SetInteger(BotNames.WeaponType, type);

    public void SetRun(bool run)
    {
        IsRunning = run;
        animator?.SetFloat(BotNames.Speed, run ? RunSpeed : 0f);
    }

    public void SetReload() => animator?.SetTrigger(BotNames.ReloadWeapon);

    public void SetSGReload() => animator?.SetTrigger(WeaponParams.SgsReload);
}
