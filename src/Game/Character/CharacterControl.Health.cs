using System.Globalization;
using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>Source text of environmental damage: the sea, vehicle crashes and explosions.</summary>
    public const string OtherSource = "Other";

    /// <summary>The animator trigger of the death animation.</summary>
    public const string DieTrigger = "Die";

    /// <summary>Damage of each frame spent too deep below the sea level.</summary>
    public const float SeaDamage = 1000f;

    /// <summary>How far below the sea level the character may stand before it drowns.</summary>
    public const float SeaDepth = 1f;

    /// <summary>Seconds between death and the results.</summary>
    public const float DeathEventDelay = 3f;

    /// <summary>A used kit arms a cool-down of 1, which runs down at this rate per second: about 10 s.</summary>
    public const float MedicalColdRate = 0.1f;

    /// <summary>The HUD icon of the medical slot once no kit is left.</summary>
    public const int NoMedicalIcon = 27;

    /// <summary>
    /// The one way anything hurts the character. The helmet takes the damage first, the armour what the helmet
    /// could not, and health the rest; poison goes past both. Nothing happens in the waiting areas or to a
    /// character already at 0 health, so a character dies once.
    /// </summary>
    public void TakeDamage(float damage, string source)
    {
        if (Array.IndexOf(CharacterNames.WaitingScenes, Host.Scenes.Active.Name) >= 0) return;
        // A dead character keeps its killer: poison still ticks on the corpse until the results show the name.
        if (health <= 0f) return;
        killerName = source;
        ReportHurtSource(source);
        if (source == PoisonSource)
        {
            health -= damage;
            ShareHealth();
            PlayInjuredSound();
            return;
        }
        PlayInjuredSound();
        var rest = Absorb(damage);
        if (rest > 0f) health -= rest;
        ShareHealth();
    }

    /// <summary>Takes <paramref name="damage"/> from helmet then armour; returns the part neither could take.</summary>
    private float Absorb(float damage)
    {
        var rest = damage - heart;
        heart -= damage;
        if (heart >= 0f) return rest;
        heart = 0f;
        var left = armour - rest;
        rest -= armour;
        armour = left < 0f ? 0f : left;
        return rest;
    }

    /// <summary>
    /// Sends the new values to every copy. Outside a room this character is the only copy, so the handlers run
    /// here at once; the health handler is where a copy notices its death.
    /// </summary>
    private void ShareHealth()
    {
        if (_netChar is { IsOffline: false } view)
        {
            view.NetUpdateHP(health);
            view.NetUpdateArmour(armour);
            view.NetUpdateHeart(heart);
            view.NetBloodEffect();
            return;
        }
        UpdateHP(health);
        UpdateArmour(armour);
        UpdateHeart(heart);
        BloodEffect();
    }

    /// <summary>Every copy takes the owner's health; at 0 or below it dies.</summary>
    public void UpdateHP(float hp)
    {
        health = hp;
        // The owner's bar shows the health just taken (not the one before it, which trailed a hit behind).
        if (IsMine && GamingUI.Instance?.playerHpSlider is { } bar) bar.FillAmount = Math.Clamp(health / healthMax, 0f, 1f);
        if (health <= 0f) Death();
    }

    /// <summary>Every copy takes the armour points; the owner's HUD shows them. A worn item keeps its level at 0 points.</summary>
    public void UpdateArmour(float value)
    {
        armour = value;
        if (IsMine && armourLevelNum > 0) GamingUI.Instance?.SetArHpText(GamingUI.Number(armour), armourMaxHP);
    }

    /// <summary>Every copy takes the helmet points; the owner's HUD shows them.</summary>
    public void UpdateHeart(float value)
    {
        heart = value;
        if (IsMine && heartLevelNum > 0) GamingUI.Instance?.SetHeartHPText(GamingUI.Number(heart), heartMaxHP);
    }

    /// <summary>A pooled blood effect at the blood point, facing the character's forward direction.</summary>
    public void BloodEffect()
    {
        if (bloodFX == null || bloodPos == null) return;
        SpawnBlood(bloodPos.Position, MathEx.LookRotation(Transform.Forward, Vector3.UnitY));
    }

    public void PlayInjuredSound()
    {
        if (InjuredSound != null) m_AudioSource?.PlayOneShot(InjuredSound);
    }

    /// <summary>One more kill; the owner's HUD shows the count.</summary>
    public void AddKillCount()
    {
        KillCount++;
        if (IsMine) GamingUI.Instance?.SetKillText(KillCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The owner's HUD shows from which side the attacker at <paramref name="attacker"/> hit.</summary>
    public void SetHurtUI(Vector3 attacker)
    {
        var hud = GamingUI.Instance;
        if (hud == null) return;
        if (IsMine) hud.ShowDamageFrom(attacker);
        var d = attacker - Transform.Position;
        if (d.LengthSquared() == 0f) return;
        d = Vector3.Normalize(d);
        var f = Vector3.Dot(Transform.Forward, d);
        var r = Vector3.Dot(Transform.Right, d);
        if (MathF.Abs(f) > MathF.Abs(r))
        {
            if (f > 0f) hud.SetUpHurtOn();
            else hud.SetDownHurtOn();
        }
        else if (r > 0f) hud.SetRightHurtOn();
        else hud.SetLeftHurtOn();
    }

    // ---- medical kits ----

    /// <summary>"Medical" uses a kit when one is carried and the cool-down is over; the cool-down runs down every frame.</summary>
    partial void MedicalStep()
    {
        var hud = GamingUI.Instance;
        if (Input.Pressed(InputButtons.Medical) && medicalCount > 0 && medicalColdTimer <= 0f)
        {
            TakeMedical();
            medicalColdTimer = 1f;
            hud?.SetMedicalCold(1f);
        }
        if (medicalColdTimer <= 0f) return;
        medicalColdTimer = MathF.Max(0f, medicalColdTimer - MedicalColdRate * Time.SmoothDeltaTime);
        hud?.SetMedicalCold(medicalColdTimer);
    }

    /// <summary>A kit heals in full at once.</summary>
    public void TakeMedical()
    {
        health = healthMax;
        UpdateHP(health);
        ChangeMedicalCount(-1);
        if (medicalCount > 0) return;
        var hud = GamingUI.Instance;
        if (hud?.medicalImage != null && NoMedicalIcon < hud.Weapons.Length) hud.medicalImage.Texture = hud.Weapons[NoMedicalIcon];
    }

    /// <summary>The kit count and the owner's HUD text of it.</summary>
    private void ChangeMedicalCount(int change)
    {
        medicalCount = (sbyte)(medicalCount + change);
        if (IsMine) GamingUI.Instance?.SetMedicalText(medicalCount.ToString(CultureInfo.InvariantCulture));
    }

    // ---- the sea ----

    /// <summary>Too deep below the sea level the character drowns within frames.</summary>
    partial void SeaLevelStep()
    {
        var sea = OfflineMatchController.Instance?.seaLevel;
        if (sea != null && Transform.Position.Y < sea.Position.Y - SeaDepth) TakeDamage(SeaDamage, OtherSource);
    }

    // ---- death ----

    /// <summary>
    /// Death on this copy: the body goes limp and the results follow <see cref="DeathEventDelay"/> seconds later.
    /// A copy dies once, even when its health is reported at 0 again.
    /// </summary>
    public void Death()
    {
        if (!alive) return;
        OnlineDeath();
        DoInvoke(nameof(DeathEvent), DeathEventDelay);
        alive = false;
        Die();
    }

    /// <summary>The body goes limp: no weapon layer, no capsule, off any vehicle, the death animation.</summary>
    public void Die()
    {
        alive = false;
        _animator?.SetLayerWeight(CharacterParams.WeaponLayer, 0f);
        if (_charCtrl != null) _charCtrl.Enabled = false;
        if (Transform.Parent != null) Transform.SetParent(null);
        _getOnBike = false;
        SetOnBike(false);
        LeaveBikeOnDeath();
        currBike = null;
        _animator?.SetTrigger(DieTrigger);
    }

    /// <summary>The owner's results: offline the panel, the accounting at the place of death, then one fewer alive.</summary>
    public void DeathEvent()
    {
        if (!IsMine) return;
        var match = OfflineMatchController.Instance;
        if (match != null)
        {
            GamingUI.Instance?.SetDeathpanel();
            EndPanelOffline();
            match.AliveCount = match.AliveCount - 1f;
            return;
        }
        OnlineDeathEvent();
    }

    /// <summary>Online: who hurt the owner last, for the online controller.</summary>
    partial void ReportHurtSource(string source);

    /// <summary>Takes a pooled blood effect (the pools' file).</summary>
    partial void SpawnBlood(Vector3 position, Quaternion rotation);

    /// <summary>Online: the place, the death box, the alive count and the kill report.</summary>
    partial void OnlineDeath();

    /// <summary>Online: the results and removal of the character.</summary>
    partial void OnlineDeathEvent();

    /// <summary>Gets off a ridden motorbike (the vehicles' file).</summary>
    partial void LeaveBikeOnDeath();
}
