using System.Collections;
using System.Globalization;
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Game.Services;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Legacy;

public sealed partial class PlayerMoveControlOffline
{
    /// <summary>Seconds from death to the end panel.</summary>
    public const float DeathPanelDelay = 2f;

    /// <summary>Kill report type of a bot killing the player.</summary>
    public const int PlayerKilledReport = 2;

    /// <summary>The headline the end panel showed last (for the state dump).</summary>
    public string endPanelName = "";

    private void MedicalStep()
    {
        var hud = GamingUI.Instance;
        if (Host.Input.Pressed(InputButtons.Medical) && medical >= 1 && hp < maxHp && medicalTimer > medicalColdTime)
        {
            Medical -= 1;
            Hp = maxHp;
            medicalTimer = 0f;
            isMedicalCold = true;
            hud?.SetMedicalColdImageOn();
        }
        if (!isMedicalCold) return;
        var fill = 1f - medicalTimer / medicalColdTime;
        if (fill > 0f)
        {
            hud?.SetMedicalCold(fill);
            return;
        }
        hud?.SetMedicalFill();
        hud?.SetMedicalColdImageOff();
        isMedicalCold = false;
    }

    private void FreeLookStep()
    {
        if (Flying) return;
        var input = Host.Input;
        var cam = PlayerCamera.Instance;
        if (input.Held(InputButtons.LookAround))
        {
            canShoot = false;
            lookAround = true;
            if (cam != null) cam.turnSpeed = cameraTurnspeed * LookAroundTurnFactor;
            GamingUI.Instance?.SetAimOff();
        }
        else if (input.Released(InputButtons.LookAround))
        {
            lookAround = false;
            canShoot = AnySlotInHand;
            if (cam != null)
            {
                cam.turnSpeed = cameraTurnspeed;
                cam.x = CameraYawFor(MathEx.ToEuler(Transform.Rotation).Y);
            }
            GamingUI.Instance?.SetAimOn();
        }
    }

    /// <summary>The circling camera's angle that puts it behind a body facing <paramref name="yaw"/>.</summary>
    public static float CameraYawFor(float yaw) => MathEx.Wrap360(yaw + 180f);

    private void PoisonStep()
    {
        if (!inPoison || isDeath) return;
        var now = Time.Time;
        if (now < nextPoison) return;
        nextPoison = now + poisonTime;
        TakeDamage(posionDamage, LegacyNames.OtherKiller);
    }

    /// <summary>The zone's rule: inside the zone no poison; outside, its damage per tick.</summary>
    public void SetPoison(bool outside, float damagePerTick)
    {
        if (outside) posionDamage = damagePerTick;
        InPoison = outside;
    }

    /// <summary>
    /// Heart protection absorbs a hit first, then armour; what a layer cannot hold, less its whole points,
    /// goes on. Health is spared while both layers stand, except in the poison.
    /// </summary>
    public void TakeDamage(float amount, string killer)
    {
        if (isDeath) return;
        killerName = killer;
        if (!inPoison)
        {
            if (hasHeart) amount = Absorb(ref heartHP, ref hasHeart, amount, v => HeartHP = v);
            else if (hasArmour) amount = Absorb(ref arHp, ref hasArmour, amount, v => ArHp = v);
        }
        if (!(hasArmour && hasHeart && !inPoison)) Hp = hp - amount;
        if (hp <= 0f) Die();
    }

    private static float Absorb(ref float points, ref bool has, float amount, Action<float> show)
    {
        if (amount <= points)
        {
            show(points - amount);
            return 0f;
        }
        var rest = amount - MathF.Floor(points);
        show(0f);
        has = false;
        return rest;
    }

    private void Die()
    {
        var bot = hurtTarget?.GetComponent<Enemy>();
        if (bot != null && !isDeath) GamingUI.Instance?.SetKillReport(bot.enemyName, playerName, PlayerKilledReport);
        Hp = 0f;
        playerAni?.SetBool(LegacyParams.Death, true);
        ShowModel(IdInHand, false);
        playerAni?.SetInteger(LegacyParams.WeaponTypeInt, NoWeapon);
        canShoot = false;
        isDeath = true;
        // Routines stop with a disabled component; the panel's delay is a call on the controller's clock.
        Schedule(nameof(ShowDeathPanels), DeathPanelDelay);
        Enabled = false;
    }

    /// <summary>Two seconds after death: the panels, and one contestant fewer.</summary>
    public void ShowDeathPanels()
    {
        GamingUI.Instance?.SetDeathpanel();
        EndPanel();
        var match = OfflineMatchController.Instance;
        if (match != null) match.AliveCount -= 1f;
    }

    /// <summary>The headline of the end panel for <paramref name="alive"/> contestants left.</summary>
    public static string EndName(float alive, string killer) => alive <= 1f ? LegacyNames.Winner : killer;

    /// <summary>Score of the end panel: the rank part and five per kill.</summary>
    public static int EndTotal(float alive, int kills) => (int)(100f - alive) + 5 * kills;

    /// <summary>Fills the end panel from the alive counter and the kills, and pays out into the controller.</summary>
    public void EndPanel()
    {
        var match = OfflineMatchController.Instance;
        var alive = match?.AliveCount ?? 1f;
        var k = killCount;
        var total = EndTotal(alive, k);
        var name = EndName(alive, killerName);
        if (alive <= 1f) killerName = LegacyNames.Winner;
        endPanelName = name;
        var hud = GamingUI.Instance;
        if (hud != null)
        {
            var a = alive.ToString(CultureInfo.InvariantCulture);
            hud.EndPlayerName(name);
            hud.JiShaShu(k.ToString(CultureInfo.InvariantCulture));
            hud.JiShaDeFen("+" + (5 * k).ToString(CultureInfo.InvariantCulture));
            hud.DaPaiMing(a);
            hud.XiaoPaiMing(a);
            hud.PaiMingDeFen("+" + (100f - alive).ToString(CultureInfo.InvariantCulture));
            hud.ZongDeFen(total.ToString(CultureInfo.InvariantCulture));
            hud.JiangLi("+" + (100f - alive + 5 * k).ToString(CultureInfo.InvariantCulture));
        }
        Host.Instances.Get<INativeHost>()?.ReportStatistic(total, total);
        if (match != null)
        {
            match.getMoney = 100f - alive + 5 * k;
            match.killSource = k;
            if (alive == 1f) match.isFirst = true;
        }
        playerAni?.SetFloat(LegacyParams.Speed, 0f);
        Enabled = false;
    }

    /// <summary>Marks the side the last hit came from and bleeds at the hurt point.</summary>
    public void SetHurtUI()
    {
        if (hurtTarget == null || !SceneObject.Exists(hurtTarget)) return;
        var offset = hurtTarget.Transform.Position - Transform.Position;
        if (offset.LengthSquared() < 1e-8f) return;
        var d = Vector3.Normalize(offset);
        var f = Vector3.Dot(d, Transform.Forward);
        var r = Vector3.Dot(d, Transform.Right);
        var hud = GamingUI.Instance;
        if (MathF.Abs(f) > MathF.Abs(r))
        {
            if (f > 0f) hud?.SetUpHurtOn();
            else hud?.SetDownHurtOn();
        }
        else if (r > 0f) hud?.SetRightHurtOn();
        else hud?.SetLeftHurtOn();
        if (shootBloodFX != null && hurtPos != null) Pools.FXPoolManager.instance?.FXInstantiate(shootBloodFX)?.Transform.SetPositionAndRotation(hurtPos.Position, Quaternion.Identity);
    }
}
