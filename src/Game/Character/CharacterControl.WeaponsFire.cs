using System.Globalization;
using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Game.Pools;
using Islefall.Game.Vehicles;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    private const double FireClockSlack = 1e-4;

    private readonly List<RaycastHit> _shotHits = new();

    /// <summary>Shots fired since creation.</summary>
    public int shotsFired;

    /// <summary>A semi-automatic weapon has fired since "Fire" last went down.</summary>
    private bool _shotThisPress;

    // ---- firing (owner) ----

    /// <summary>While the rifle is raised: the fire-rate clock, magazine accounting, the automatic reload and the empty click.</summary>
    partial void FireStep()
    {
        if (!rifleAiming) return;
        var w = currentWeapon;
        var pressed = Input.Pressed(InputButtons.Fire);
        var held = Input.Held(InputButtons.Fire);
        if (pressed || !held) _shotThisPress = false;
        // A semi-automatic weapon takes a tap shorter than a frame too, and fires once however long the press.
        var trigger = w.semiAutomatic ? (held || pressed) && !_shotThisPress : held;
        if (trigger && w.magazine >= 1)
        {
            // A tenth of a millisecond of slack: frame times summed in floats must not skip a frame the rate allows.
            if (Time.TimeAsDouble >= shootTime - FireClockSlack)
            {
                shootTime = Time.Time + w.fireRate;
                _shotThisPress = true;
                ShootRay();
                shooting = true;
                if (usingRifle)
                {
                    _animator?.SetTrigger(WeaponParams.SgsReload);
                    ShotGun?.GetComponent<Animator>()?.SetTrigger(WeaponParams.PumpTrigger);
                }
                if (w.weaponType == WeaponInfo.SniperType) ScopeOut();
                w.magazine = Math.Max(0, w.magazine - 1);
                WeaponBulletUpdate(currWeaponArrayIndex, w.magazine, w.totalAmmo);
            }
            else
            {
                shooting = false;
            }
        }
        else
        {
            shooting = false;
            if (w.magazine == 0 && !reloading && w.totalAmmo >= 1) StartReload();
        }
        if (Input.Pressed(InputButtons.Fire) && w.totalAmmo == 0) PlayNoEnoughtSound();
        var mark = GamingUI.Instance?.aim?.GetComponent<Animator>();
        mark?.SetBool(CharacterParams.AimMarkShoot, shooting);
        _animator?.SetBool(CharacterParams.Shaking, shooting);
    }

    /// <summary>"Reload" held with room in the magazine and rounds in reserve.</summary>
    partial void ReloadStep()
    {
        var w = currentWeapon;
        if (Input.Held(InputButtons.Reload) && !reloading && w.magazine < w.clipSize && w.totalAmmo > 0) StartReload();
    }

    private void StartReload()
    {
        reloading = true;
        _animator?.SetTrigger(WeaponParams.ReloadWeapon);
    }

    /// <summary>Animation event at the end of a reload: the magazine takes what the reserve can give.</summary>
    public void OnReload()
    {
        reloading = false;
        var w = currentWeapon;
        var n = Math.Max(0, Math.Min(w.clipSize - w.magazine, w.totalAmmo));
        w.magazine += n;
        w.totalAmmo = Math.Max(0, w.totalAmmo - n);
        WeaponBulletUpdate(currWeaponArrayIndex, w.magazine, w.totalAmmo);
    }

    /// <summary>Shares a slot's rounds with every copy; the owner's HUD shows them for the two firearm slots.</summary>
    public void WeaponBulletUpdate(int slot, int magazine, int reserve)
    {
        if (slot < 0) return;
        SendWeaponAbout(slot, magazine, reserve);
        if (!IsMine) return;
        var hud = GamingUI.Instance;
        var text = magazine.ToString(CultureInfo.InvariantCulture) + "/" + reserve.ToString(CultureInfo.InvariantCulture);
        if (slot == 0) hud?.SetBulletText01(text);
        else if (slot == 1) hud?.SetBulletText02(text);
    }

    /// <summary>Every copy takes a slot's rounds.</summary>
    public void SendWeaponAbout(int index, int magazine, int value)
    {
        if (index < 0 || index >= backpackWeapons.Length) return;
        backpackWeapons[index].magazine = magazine;
        backpackWeapons[index].totalAmmo = value;
    }

    public void PlayNoEnoughtSound()
    {
        if (noenoughtSound != null) m_AudioSource?.PlayOneShot(noenoughtSound);
    }

    /// <summary>Every copy: the muzzle flash of the weapon in hand.</summary>
    public void ShootEffect() => CurrentMuzzle?.SetIE();

    /// <summary>
    /// On a copy of another player's character: the cue of where the shot came from, for
    /// <paramref name="listener"/> (the local player).
    /// </summary>
    public void SentSoundDir(CharacterControl? listener)
    {
        if (listener == null || listener == this) return;
        var t = listener.Transform;
        var cue = SoundCue.Index(t.Position, t.Forward, t.Right, Transform.Position);
        if (cue is { } index) GamingUI.Instance?.SetSoundDirShow(index);
    }

    // ---- one shot ----

    /// <summary>One shot from the camera through the screen centre; a rocket launcher's rocket starts at the muzzle.</summary>
    public void ShootRay()
    {
        shotsFired++;
        ShootEffect();
        ShareShootEffect();
        aimOffsetValue = WeaponParams.ShotSpread;
        if (m_mainCam == null) return;
        var ray = m_mainCam.ScreenPointToRay(new Vector2(Host.App.ScreenWidth / 2, Host.App.ScreenHeight / 2));
        var w = currentWeapon;
        RPGBullet? rocket = null;
        if (w.bulletPrefab != null)
        {
            var at = w.weaponMuzzlePoint?.Position ?? Transform.Position;
            var projectile = CreateProjectile(w.bulletPrefab, at);
            rocket = projectile.GetComponent<RPGBullet>();
            if (rocket != null) rocket.ownerObject = SceneObject;
        }
        Vector3 target;
        if (CastPastSelf(ray, WeaponParams.ShotRange, out var hit))
        {
            if (rocket == null)
            {
                Push(hit);
                var damage = w.Damage;
                var headShot = false;
                if (hit.SceneObject.Tag == GameTags.Head && w.Damage < WeaponParams.HeadShotDamage)
                {
                    headShot = true;
                    damage = WeaponParams.HeadShotDamage;
                }
                CurrentMuzzle?.AimTracers(hit.Point, CurrentMuzzle.tracerLength);
                if (ResolveHit(hit, damage, headShot, shot: true) != HitOutcome.FallThrough) return;
            }
            PlaceBulletMark(hit);
            target = hit.Point;
        }
        else
        {
            target = ray.GetPoint(WeaponParams.MissPoint);
            var muzzle = w.weaponMuzzlePoint;
            if (muzzle != null && (target - muzzle.Position).LengthSquared() > 1e-8f)
                muzzle.Rotation = MathEx.LookRotation(Vector3.Normalize(target - muzzle.Position), Vector3.UnitY);
        }
        CurrentMuzzle?.AimTracers(target, CurrentMuzzle.tracerLength);
        rocket?.Init(viewID, target);
    }

    /// <summary>The nearest hit along the ray that is not part of this character (the camera sits behind it).</summary>
    private bool CastPastSelf(Ray ray, float reach, out RaycastHit hit)
    {
        var root = Transform.Root;
        var n = Host.Physics.RaycastAll(ray.Origin, ray.Direction, _shotHits, reach);
        for (var i = 0; i < n; i++)
        {
            if (_shotHits[i].Transform.Root == root) continue;
            hit = _shotHits[i];
            return true;
        }
        hit = default;
        return false;
    }

    private void Push(RaycastHit hit)
    {
        var body = hit.SceneObject.GetComponent<RigidBody>() ?? hit.Body;
        if (body == null || body.IsKinematic) return;
        var d = hit.Transform.Position - Transform.Position;
        if (d.LengthSquared() > 1e-8f) body.AddForce(Vector3.Normalize(d) * WeaponParams.ShotPush);
    }

    private void PlaceBulletMark(RaycastHit hit)
    {
        if (Array.IndexOf(WeaponParams.MarklessLayers, hit.SceneObject.Layer) >= 0) return;
        var mark = PoolController._instance?.GetEffect(PoolController.BulletMarkType);
        if (mark == null) return;
        bulletMark = mark;
        mark.SetActive(true);
        mark.Transform.Position = hit.Point;
        mark.GetComponent<AutoRecycleEffect>()?.PlayEffect(-1, hit.Normal);
    }

    // ---- melee (owner) ----

    /// <summary>Every frame "Fire" is held: bare hands, or the melee weapon. A hit on a character or vehicle ends the frame.</summary>
    partial void MeleeStep(ref bool hit)
    {
        if (!Input.Held(InputButtons.Fire) || m_mainCam == null) return;
        var w = currentWeapon;
        if (w.IsEmpty)
        {
            if (Strike(out var h))
            {
                var damage = h.SceneObject.Tag == GameTags.Head ? WeaponParams.PunchHeadDamage : WeaponParams.PunchDamage;
                if (ResolveHit(h, damage, false, shot: false) == HitOutcome.Ended)
                {
                    hit = true;
                    return;
                }
            }
        }
        if (w.weaponType != WeaponInfo.MeleeType || w.IsEmpty) return;
        if (!Strike(out var m)) return;
        var head = m.SceneObject.Tag == GameTags.Head;
        if (ResolveHit(m, head ? w.Damage * 2 : w.Damage, head, shot: false) == HitOutcome.Ended) hit = true;
    }

    /// <summary>The strike's ray through the centre of the camera's pixels, up to the melee reach.</summary>
    private bool Strike(out RaycastHit hit)
    {
        _animator?.SetTrigger(WeaponParams.ShootWeapon);
        var cam = m_mainCam!;
        fireRayDir = new Vector3(cam.PixelWidth / 2, cam.PixelHeight / 2, 0f);
        fireRay = cam.ScreenPointToRay(new Vector2(fireRayDir.X, fireRayDir.Y));
        var found = CastPastSelf(fireRay, meleeAttackDis, out hit);
        fireHit = found ? hit : null;
        return found;
    }

    // ---- hit resolution (shots and strikes) ----

    /// <summary>
    /// Bots by their component, then characters and vehicles by tag (a shot also tests the root's tag).
    /// The kill test takes the damage off the points left after the hit once more, so the head-shot notice
    /// shows for every head hit that leaves at most that much.
    /// </summary>
    public HitOutcome ResolveHit(RaycastHit hit, int damage, bool headShot, bool shot)
    {
        var root = hit.Root.SceneObject;
        var kind = HitTargets.Classify(root);
        if (kind == HitTargetKind.OnlineBot)
        {
            root.SendMessage(MessageNames.OnHit, new DamagePackage(hit.Point, Transform.Forward, hit.Normal, damage, viewID, (int)Team.Player));
            var hp = HitTargets.ReadHitPoints(root);
            var kill = hp is { } v && (shot ? v - damage <= 0f : v - damage < 1f);
            if (headShot && kill && IsMine) GamingUI.Instance?.SetHeadShotText();
            if (IsMine) GamingUI.Instance?.ShowHitMarker(kill);
            return HitOutcome.Ended;
        }
        var outcome = HitOutcome.FallThrough;
        if (kind == HitTargetKind.OfflineBot)
        {
            var before = HitTargets.ReadHitPoints(root);
            HitTargets.DamageOfflineBot(root, damage, this);
            if (IsMine) GamingUI.Instance?.ShowHitMarker(before is { } b && b > 0f && HitTargets.ReadHitPoints(root) is not > 0f);
            if (shot) BloodAt(hit.Point);
            if (headShot && IsMine && HitTargets.ReadHitPoints(root) is { } hp && hp - damage <= 0f) GamingUI.Instance?.SetHeadShotText();
            outcome = HitOutcome.Bot;
        }
        var tagged = ByTag(hit.SceneObject, hit.SceneObject, damage, headShot, hit);
        if (tagged == HitOutcome.FallThrough && shot && root != hit.SceneObject) tagged = ByTag(root, hit.SceneObject, damage, headShot, hit);
        return tagged == HitOutcome.FallThrough ? outcome : tagged;
    }

    private HitOutcome ByTag(SceneObject tagged, SceneObject struck, int damage, bool headShot, RaycastHit hit)
    {
        switch (tagged.Tag)
        {
            case GameTags.Player:
                var victim = tagged.GetComponent<CharacterControl>();
                if (victim == null || victim == this) return HitOutcome.FallThrough;
                if (ClaimRemoteHit(victim, damage)) return HitOutcome.Ended;
                victim.SetHurtUI(Transform.Position);
                victim.TakeDamage(damage, playerName ?? string.Empty);
                if (IsMine) GamingUI.Instance?.ShowHitMarker(victim.health <= 0f);
                if (headShot && IsMine && victim.health - damage <= 0f) GamingUI.Instance?.SetHeadShotText();
                return HitOutcome.Ended;
            case GameTags.Bike:
            case GameTags.CarDoor:
                // Online a shot at a copy the shooter's peer does not own becomes a claim that names the shooter.
                if (struck.GetComponentInParent<TransportationBase>() is { } vehicle) vehicle.TakeShot(damage, viewID);
                else struck.SendMessage(MessageNames.TakeDamage, damage);
                return HitOutcome.Ended;
            default:
                return HitOutcome.FallThrough;
        }
    }

    /// <summary>A pooled blood effect at a bot's hit point.</summary>
    private void BloodAt(Vector3 point)
    {
        if (bloodFX == null) return;
        var fx = FXPoolManager.GetInstance().FXInstantiate(bloodFX);
        fx.Transform.Position = point;
    }
}
