using Islefall.Game.Hud;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

public abstract partial class TransportationBase
{
    /// <summary>Impact damage a bot takes from a vehicle.</summary>
    public const float RunOverDamage = 1000f;

    /// <summary>A bot is run over only above this share of <see cref="moveSpeed"/>.</summary>
    public const float RunOverShare = 0.66f;

    /// <summary>Hit points lost from shots, bombs and explosions; at 0 every copy explodes.</summary>
    public abstract void TakeDamage(float Damage);

    /// <summary>The view of the shooter whose shot is being taken now (0 outside <see cref="TakeShot"/>).</summary>
    private int _shooterViewId;

    /// <summary>
    /// A shot of the character or bot with view <paramref name="shooterViewId"/>: on a copy this peer does not
    /// own, the claim to the owner names the shooter, whom the owner checks.
    /// </summary>
    public void TakeShot(float damage, int shooterViewId)
    {
        _shooterViewId = shooterViewId;
        try
        {
            TakeDamage(damage);
        }
        finally
        {
            _shooterViewId = 0;
        }
    }

    /// <summary>A damage package hits the vehicle like its damage would.</summary>
    public void OnHit(DamagePackage package) => TakeShot(package.Damage, package.ID);

    /// <summary>Clamps the hit points at 0 and shares them.</summary>
    public void UpdateHP()
    {
        if (HP < 0f) HP = 0f;
        if (m_netView != null) m_netView.NetUpdateHP();
        else if (LocalDriver && GamingUI.Instance?.carHP is { } bar) bar.FillAmount = HPMax > 0f ? HP / HPMax : 0f;
    }

    /// <summary>
    /// The shared part of taking damage; true when this hit used the last hit points. Below half the local
    /// driver sees the danger warning.
    /// </summary>
    protected bool ApplyDamage(float damage)
    {
        if (HP <= 0f) return false;
        if (InRoom && !IsMineVehicle)
        {
            // Only the owner decides the hit points; a shot landed on this copy is its shooter's claim (a blow
            // with no shooter is not this peer's to claim: whatever dealt it runs on the owner too).
            if (_shooterViewId != 0) m_netView?.NetClaimDamage(damage, _shooterViewId);
            return false;
        }
        HP -= damage;
        UpdateHP();
        if (HP < HPMax * 0.5f && LocalDriver) GamingUI.Instance?.SetDangerOn();
        return HP <= 0f;
    }

    /// <summary>Every copy explodes through the view.</summary>
    protected void NetExplosion()
    {
        if (m_netView != null) m_netView.NetExplosion();
        else Explosion();
    }

    /// <summary>
    /// The explosion on this copy: the effect, the driver thrown off with damage of its full health, the
    /// vehicle gone.
    /// </summary>
    public void Explosion()
    {
        if (IsDestroyed || SceneObject.IsDestroying) return;
        if (LocalDriver) GamingUI.Instance?.SetDangerOff();
        if (explosionFX != null) Host.Instantiate(explosionFX, Transform.Position, Transform.Rotation);
        var driver = m_Player;
        if (driver != null)
        {
            if (driver.Transform.Parent != null) driver.Transform.SetParent(null);
            // The driver's owner takes the damage; the other copies learn the health from it.
            if (driver.IsMine) driver.TakeDamage(driver.healthMax, VehicleNames.OtherSource);
            // Armour may keep the driver alive; it then stands in the wreck, on foot again.
            driver.ThrownFromVehicle(this);
            m_Player = null;
        }
        drived = false;
        var handled = false;
        DestroyOnline(ref handled);
        if (!handled) SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// Running a bot over: above <see cref="RunOverShare"/> of full speed a bot takes
    /// <see cref="RunOverDamage"/>, credited to the driver; online bots get a damage package.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) => RunOver(collision.Root.SceneObject);

    /// <summary>Hits <paramref name="bot"/> if it is one and the vehicle is fast enough.</summary>
    public bool RunOver(SceneObject bot)
    {
        if (bot.Tag != GameTags.Enemy || !(realSpeed > RunOverShare * moveSpeed)) return false;
        // Only the driver's peer runs anyone over: on the other copies the vehicle is a picture of its owner's.
        if (InRoom && !IsMineVehicle) return false;
        if (!InRoom)
        {
            // The driver is credited with the kill; a vehicle with nobody aboard credits no one.
            if (m_Player != null) bot.SendMessage(MessageNames.TakeDamage, RunOverDamage, m_Player.SceneObject);
            else bot.SendMessage(MessageNames.TakeDamage, RunOverDamage);
            return true;
        }
        var forward = Transform.Forward;
        var package = new DamagePackage(PositionOf(bot), forward, System.Numerics.Vector3.Normalize(forward), (int)RunOverDamage,
            m_Player?.viewID ?? 0, (int)Team.Player);
        bot.SendMessage(MessageNames.OnHit, package);
        return true;
    }
}
