/*
 * Puts the offline player's state into the state dump: registration hands over Snapshot as a
 * callback, which builds a new record when called, and a flag ties each removal to an earlier
 * registration.
 */
using Islefall.Game.Hud;

namespace Islefall.Game.Legacy;

public sealed partial class PlayerMoveControlOffline
{
    private bool _dumped;

    private void RegisterDump()
    {
        Host.State.Register(LegacyNames.StateSection, Snapshot);
        _dumped = true;
    }

    private void UnregisterDump()
    {
        // Without a registration of its own this leaves the section alone, so a second call does
        // nothing.
        if (_dumped) Host.State.Unregister(LegacyNames.StateSection);
        _dumped = false;
    }

    private LegacySnapshot? Snapshot()
    {
        if (IsDestroyed) return null;
        var p = Transform.Position;
        var tank = Host.FindObject(o => o.GetComponent<TankControlOffline>() != null)?.GetComponent<TankControlOffline>();
        // The arrays are cloned so that later shots and reloads cannot alter a record already
        // taken.
        return new LegacySnapshot(
            new[] { p.X, p.Y, p.Z },
            hp, isDeath, isGround, inTank, isDrive, killCount,
            (int[])weaponIDs.Clone(), (float[])realUseBullet.Clone(), (float[])weaponBulletCount.Clone(),
            medical, arHp, heartHP, inPoison, aimOffsetValue, killerName, endPanelName,
            GamingUI.Instance?.playerNameText?.Text ?? string.Empty,
            GamingUI.Instance?.deathPanel?.ActiveSelf ?? false,
            tank?.tankHp, tank?.tankBulletCount, tank?.shellsFired ?? 0, tank?.shellHits ?? 0,
            tank is { shellsFired: > 0 } ? new[] { tank.tankFireHit.Point.X, tank.tankFireHit.Point.Y, tank.tankFireHit.Point.Z } : null);
    }
}
