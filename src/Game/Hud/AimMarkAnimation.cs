using Islefall.Game.Character;
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Hud;

/// <summary>
/// The crosshair's own animation: its animator plays "Idle", "Run" or "Shoot" from the bools the character
/// sets, and each state opens the arms a little more on top of the character's spread: a steady gap while
/// running, a beat while firing.
/// </summary>
public sealed class AimMarkAnimation : Component
{
    public const string IdleState = "Idle", RunState = "Run", ShootState = "Shoot";

    /// <summary>Extra reference units the arms open in each state.</summary>
    public const float RunSpread = 3f, ShootSpread = 4f, ShootBeat = 3f;

    /// <summary>Beats a second while firing.</summary>
    public const float BeatRate = 8f;

    /// <summary>How quickly the extra spread follows the state, per second.</summary>
    public const float Ease = 18f;

    private static readonly Lazy<AnimatorController> s_controller = new(Build);

    private static readonly int s_run = Animator.StringToHash(RunState), s_shoot = Animator.StringToHash(ShootState);

    public static AnimatorController Controller => s_controller.Value;

    /// <summary>The extra spread now, reference units.</summary>
    public float Spread { get; private set; }

    private Animator? _animator;

    /// <summary>Gives <paramref name="aim"/> its animator and this component; returns the animator.</summary>
    public static Animator Attach(SceneObject aim)
    {
        var animator = aim.GetComponent<Animator>() ?? aim.AddComponent<Animator>();
        animator.Controller ??= Controller;
        if (aim.GetComponent<AimMarkAnimation>() == null) aim.AddComponent<AimMarkAnimation>();
        return animator;
    }

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void OnDisable() => Spread = 0f;

    protected override void Update()
    {
        if (_animator == null) return;
        var state = _animator.GetCurrentAnimatorStateInfo(0).ShortNameHash;
        var goal = state == s_shoot ? ShootSpread + ShootBeat * MathF.Abs(MathF.Sin(Time.Time * BeatRate * MathF.PI))
            : state == s_run ? RunSpread : 0f;
        Spread += (goal - Spread) * MathF.Min(1f, Ease * Time.DeltaTime);
    }

    private static AnimatorController Build()
    {
        var c = new AnimatorController("AimMark").AddBool(CharacterParams.AimMarkShoot).AddBool(CharacterParams.AimMarkRun);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState(IdleState, null);
        var run = layer.AddState(RunState, null);
        var shoot = layer.AddState(ShootState, null);
        layer.DefaultState = idle;
        idle.AddTransition(shoot, 0f).If(CharacterParams.AimMarkShoot);
        run.AddTransition(shoot, 0f).If(CharacterParams.AimMarkShoot);
        idle.AddTransition(run, 0.1f).If(CharacterParams.AimMarkRun);
        run.AddTransition(idle, 0.1f).IfNot(CharacterParams.AimMarkRun);
        shoot.AddTransition(run, 0.1f).IfNot(CharacterParams.AimMarkShoot).If(CharacterParams.AimMarkRun);
        shoot.AddTransition(idle, 0.1f).IfNot(CharacterParams.AimMarkShoot).IfNot(CharacterParams.AimMarkRun);
        return c;
    }
}
