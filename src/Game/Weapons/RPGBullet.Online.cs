using System.Numerics;
using Islefall.Game.Net;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

/// <summary>The rocket in a room: a networked object its shooter's peer creates, launches and explodes.</summary>
public sealed partial class RPGBullet
{
    private bool _launched;

    private LinkManager? RoomLink => Host.Instances.Get<LinkManager>() is { InRoom: true } link ? link : null;

    private NetView? RoomView => RoomLink != null && GetComponent<NetView>() is { viewID: not 0 } view ? view : null;

    /// <summary>Only the rocket's owner launches its copies, toward a finite point.</summary>
    private bool FromOwner(Vector3 target)
    {
        if (RoomLink is not { } link || RoomView is not { } view) return true;
        if (!link.SenderControls(view))
        {
            link.Refuse(DropReasons.NotOwner, $"{nameof(NetInitBullet)} on the rocket of actor {view.ownerActor}");
            return false;
        }
        if (float.IsFinite(target.X) && float.IsFinite(target.Y) && float.IsFinite(target.Z)) return true;
        link.Refuse(DropReasons.OutOfRange, $"{nameof(NetInitBullet)} toward a point that is not a number");
        return false;
    }

    private void ExplodeInRoom(NetView view)
    {
        if (!view.IsMine)
        {
            // The owner's blast does the harm; this copy shows where it went off until the room removes it.
            if (explosionFXOffline != null) Host.Instantiate(explosionFXOffline, Transform.Position, Quaternion.Identity).GetComponent<BulletTriggerOffline>()?.Disarm();
            SceneObject.SetActive(false);
            return;
        }
        var fx = explosionFX ?? explosionFXOffline;
        if (fx != null)
        {
            var blast = Host.Instantiate(fx, Transform.Position, Quaternion.Identity);
            blast.GetComponent<BulletTrigger>()?.Init(ownerName);
            blast.GetComponent<BulletTriggerOffline>()?.Disarm();
        }
        RoomLink?.Destroy(view);
    }
}
