/*
 * Sets animator parameters on demand; nothing here runs per frame. SetGunAnimation picks a pose
 * table by weapon model, then the pose's row in it, and passes the row's non-null entries to the
 * bool setters. The remaining methods write idle, movement, jump and death parameters directly and
 * do not consult the tables. Parameters persist between calls, so what the animator shows is the
 * sum of earlier calls, not just the last one.
 */
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>
/// Maps weapon poses of a bot model to its animator parameters. A component for models; the match logic does not
/// call it. Poses and models are the integer values of the weapons' pose and model enumerations.
/// </summary>
public sealed class EnemyBehaviorState : Component
{
    public const string ShootB = Legacy.LegacyParams.ShootB, ReloadB = Legacy.LegacyParams.ReloadB, FullAutoB = Legacy.LegacyParams.FullAutoB, CrouchB = "Crouch_b",
        Jumping = "Jumping", Grounded = Character.CharacterParams.Grounded, SpeedF = "Speed_f", AnimationInt = "Animation_int",
        DeathB = "Death_b", DeathTypeInt = "DeathType_int", StaticB = "Static_b";

    /// <summary>Idle variations drawn by <see cref="SetIdleAnimation()"/>, both ends included.</summary>
    public const int IdleMin = 1, IdleMax = 8;

    /// <summary>
    /// An animator assigned before Awake is kept. While this is null every setter does nothing,
    /// without an error.
    /// </summary>
    public Animator? m_Animator;
    public string m_GunName = "";
    /// <summary>
    /// Last pose number passed to SetGunAnimation, stored even when no table knows it. The
    /// animator's weapon type parameter receives m_WeaponIndex, not this value.
    /// </summary>
    public int m_WeaponType;
    public int m_WeaponIndex;

    // Pose → (Shoot_b, Reload_b, FullAuto_b); null leaves a parameter alone. Grouped by model family.
    private static readonly Dictionary<int, (bool? Shoot, bool? Reload, bool? FullAuto)> HandGun = new()
    {
        [4] = (true, false, null), [5] = (false, false, null), [6] = (false, true, null),
    };
    /// <summary>
    /// Pose numbers are not reused between tables, so a pose paired with another model's index
    /// finds no row.
    /// </summary>
    private static readonly Dictionary<int, (bool?, bool?, bool?)> MiniGun = new() { [1] = (true, null, null), [0] = (false, null, null) };
    private static readonly Dictionary<int, (bool?, bool?, bool?)> Rpg = new() { [3] = (true, null, null), [2] = (false, null, null) };
    private static readonly Dictionary<int, (bool?, bool?, bool?)> Automatic = new()
    {
        [7] = (false, false, null), [8] = (true, false, false), [9] = (true, true, false), [10] = (null, true, null),
    };
    private static readonly Dictionary<int, (bool?, bool?, bool?)> Automatic2 = new()
    {
        [11] = (false, false, null), [12] = (true, null, false), [13] = (true, null, false), [14] = (null, true, null),
    };
    private static readonly Dictionary<int, (bool?, bool?, bool?)> Rifle = new() { [19] = (true, null, null), [18] = (false, null, null) };
    private static readonly Dictionary<int, (bool?, bool?, bool?)> Rifle2 = new() { [21] = (false, null, null) };
    private static readonly Dictionary<int, (bool?, bool?, bool?)> Shotgun = new()
    {
        [15] = (false, null, false), [16] = (true, null, null), [17] = (null, true, null),
    };
    private static readonly Dictionary<int, (bool?, bool?, bool?)> Smg = new()
    {
        [22] = (true, false, null), [23] = (true, false, true), [24] = (true, false, false), [25] = (false, false, null),
    };

    /// <summary>The pose table of each weapon model 1..11; models 2 and 9 have none.</summary>
    private static readonly Dictionary<int, Dictionary<int, (bool?, bool?, bool?)>> ByModel = new()
    {
        [1] = Shotgun, [3] = HandGun, [4] = Automatic, [5] = Smg, [6] = Automatic2, [7] = Rifle, [8] = Rifle2, [10] = MiniGun, [11] = Rpg,
    };

    protected override void Awake() => m_Animator ??= GetComponent<Animator>();

    /// <summary>
    /// Both lookups can end the call early. A model without a table (2, 9 or outside 1..11) changes
    /// only the two fields; a known model with a foreign pose also sets the weapon type but no
    /// bools. For example, (5, 23) writes weapon type 5, then shoot true, reload false, full auto
    /// true, while (4, 10) writes weapon type 4 and reload true and leaves shoot and full auto as
    /// the previous call set them.
    /// </summary>
    public void SetGunAnimation(int weaponIndex, int type)
    {
        m_WeaponIndex = weaponIndex;
        m_WeaponType = type;
        if (!ByModel.TryGetValue(weaponIndex, out var table)) return;
        m_Animator?.SetInteger(BotNames.WeaponType, m_WeaponIndex);
        if (!table.TryGetValue(type, out var pose)) return;
        if (pose.Item1 is { } s) SetShoot(s);
        if (pose.Item2 is { } r) SetReload(r);
        if (pose.Item3 is { } f) SetFullAuto(f);
    }

    public void SetNoWeapon() => m_Animator?.SetInteger(BotNames.WeaponType, -1);

    /// <summary>
    /// Sets the weapon type alone, leaving the stored model and pose untouched. Unlike
    /// SetGunAnimation it accepts 2 and 9, as well as 0 and negative values; 12 and above are
    /// ignored.
    /// </summary>
    public void ArmedAnimation(int weaponIndex)
    {
        if (weaponIndex < 12) m_Animator?.SetInteger(BotNames.WeaponType, weaponIndex);
    }

    public void SetShoot(bool on) => m_Animator?.SetBool(ShootB, on);
    public void SetReload(bool on) => m_Animator?.SetBool(ReloadB, on);
    public void SetFullAuto(bool on) => m_Animator?.SetBool(FullAutoB, on);
    public void SetCrouch(bool on) => m_Animator?.SetBool(CrouchB, on);
    public void SetJump(bool on) => m_Animator?.SetBool(Jumping, on);
    public void SetFall(bool on) => m_Animator?.SetBool(Grounded, on);

    public void SetIdleAnimation() => SetIdleAnimation(Host.Random.Range(IdleMin, IdleMax));

    /// <summary>
    /// Speed is zeroed as well, since the walk and run setters leave it above 0. The number is
    /// passed on without a range check.
    /// </summary>
    public void SetIdleAnimation(int number)
    {
        m_Animator?.SetFloat(SpeedF, 0f);
        m_Animator?.SetInteger(AnimationInt, number);
    }

    /// <summary>Death type 1 for an index of 0 or less, 2 for 3 or more, else the index.</summary>
    public void SetDeath(bool on, int index)
    {
        // The death type is written even when the flag is being cleared.
        m_Animator?.SetBool(DeathB, on);
        m_Animator?.SetInteger(DeathTypeInt, index <= 0 ? 1 : index >= 3 ? 2 : index);
    }

    /// <summary>
    /// The flag only reaches Static_b; the speed becomes 0.3 for either value, and WallkRunToIdle
    /// is what returns it to 0.
    /// </summary>
    public void SetWallk(bool on)
    {
        m_Animator?.SetBool(StaticB, on);
        m_Animator?.SetFloat(SpeedF, 0.3f);
    }

    /// <summary>
    /// Same pattern as SetWallk at twice the speed value, 0.6.
    /// </summary>
    public void SetRun(bool on)
    {
        m_Animator?.SetBool(StaticB, on);
        m_Animator?.SetFloat(SpeedF, 0.6f);
    }

    public void WallkRunToIdle() => m_Animator?.SetFloat(SpeedF, 0f);
}
