using Islefall.Game;
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Game.Vehicles;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Raids;

/// <summary>
/// An explosion: whatever living thing or vehicle enters its blast volume takes a killing hit. Characters take
/// it directly, a ridden horse's rider too; bots and vehicles get it as a message by name, which they may lack.
/// In a room only the explosion's owner (the master client) sees who is in the blast: a victim of another peer
/// gets the blast as that owner's claim, which the victim's own peer checks and applies once.
/// </summary>
public sealed class BombBoom : Component
{
    /// <summary>The killing hit.</summary>
    public const int Damage = 10000;

    /// <summary>Offline explosions have no network view; the attacker id of their hits.</summary>
    public const int OfflineViewId = 0;

    /// <summary>
    /// How far beyond the blast volume a victim may stand on its own peer when the claim arrives: what a fast
    /// vehicle covers in the time a copy lags behind its owner.
    /// </summary>
    public const float ClaimSlack = 8f;

    /// <summary>The blast volume's reach when the object has no sphere of its own.</summary>
    public const float DefaultReach = 9f;

    // One hit per bot or vehicle and explosion, however many of its colliders enter.
    private readonly HashSet<SceneObject> _hit = new();

    // Online: view ids this explosion has hurt, on the claimant's side and on each victim's.
    private readonly HashSet<int> _claimed = new();

    private LinkManager? Link => Host.Instances.Get<LinkManager>();

    private NetView? View => GetComponent<NetView>();

    /// <summary>A room's explosion, with the view its claims travel on.</summary>
    private bool Online => Link is { InRoom: true } && View is { viewID: not 0 };

    /// <summary>The blast volume's reach from its centre, in world units.</summary>
    public float Reach
    {
        get
        {
            if (GetComponent<SphereCollider>() is not { } sphere) return DefaultReach;
            var s = Transform.LossyScale;
            return sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var audio = GetComponent<AudioSource>();
        if (audio != null) audio.Volume = Host.Settings.GetFloat(ProfileKeys.Volume);
        if (!Online) Hit(other);
        // The other copies only show the blast: their victims hear of it from the owner.
        else if (View!.IsMine) HitOnline(other);
    }

    private void Hit(Collider other)
    {
        var character = other.GetComponentInParent<CharacterControl>();
        if (character != null)
        {
            if (character.health > 0f) character.TakeDamage(Damage, CharacterControl.OtherSource);
            return;
        }
        // Online bots take a damage package; offline bots and vehicles a plain amount.
        var online = other.SceneObject.Layer == GameLayers.Enemy;
        var receiver = online ? Receiver(other.SceneObject, MessageNames.OnHit, typeof(DamagePackage)) : Receiver(other.SceneObject, MessageNames.TakeDamage, typeof(int));
        if (receiver != null && _hit.Add(receiver))
        {
            if (online) receiver.SendMessage(MessageNames.OnHit, BotPackage(other));
            else receiver.SendMessage(MessageNames.TakeDamage, Damage);
        }
        var horse = other.GetComponentInParent<HorseControl>();
        if (horse != null && _hit.Add(horse.SceneObject)) HitRider(horse);
    }

    /// <summary>
    /// On the explosion's owner: players and vehicles are hit on the peer that owns them, here at once or there
    /// by claim; online bots, the master's, take their package as offline.
    /// </summary>
    private void HitOnline(Collider other)
    {
        if (other.GetComponentInParent<CharacterControl>() is { } character)
        {
            BlastCharacter(character);
            return;
        }
        if (other.GetComponentInParent<TransportationBase>() is { } vehicle)
        {
            if (vehicle.HP > 0f && _claimed.Add(vehicle.ViewId))
            {
                if (vehicle.IsMineVehicle) vehicle.TakeDamage(Damage);
                else RPCSender.CallRPC(View, nameof(ClaimBlast), RpcTarget.All, vehicle.ViewId);
            }
            return;
        }
        if (other.SceneObject.Layer == GameLayers.Enemy && Receiver(other.SceneObject, MessageNames.OnHit, typeof(DamagePackage)) is { } bot && _hit.Add(bot))
            bot.SendMessage(MessageNames.OnHit, BotPackage(other));
        var horse = other.GetComponentInParent<HorseControl>();
        if (horse is { _charCon: { } rider }) BlastCharacter(rider);
    }

    private void BlastCharacter(CharacterControl character)
    {
        if (character.health <= 0f || !_claimed.Add(character.viewID)) return;
        if (character.IsMine) character.TakeDamage(Damage, CharacterControl.OtherSource);
        else RPCSender.CallRPC(View, nameof(ClaimBlast), RpcTarget.All, character.viewID);
    }

    /// <summary>
    /// The owner of the explosion says the victim of that view stood in the blast. Every copy hears it; only the
    /// victim's own peer applies it: once per explosion, to a character or vehicle that still stands within the
    /// blast's reach (with the copies' lag) on this peer.
    /// </summary>
    [RPC]
    public void ClaimBlast(int victimViewId)
    {
        var link = Link;
        if (link == null || View is not { } view) return;
        if (!link.SenderControls(view))
        {
            link.Refuse(DropReasons.NotOwner, $"a blast of '{Name}' owned by actor {view.ownerActor}");
            return;
        }
        var victim = link.FindView(victimViewId);
        var character = victim?.GetComponent<CharacterControl>();
        var vehicle = character == null ? victim?.GetComponent<TransportationBase>() : null;
        if (character == null && vehicle == null)
        {
            link.Refuse(DropReasons.BadTarget, $"a blast on unknown view {victimViewId}");
            return;
        }
        if (!victim!.IsMine) return;
        if (!_claimed.Add(victimViewId) || character is { health: <= 0f } || vehicle is { HP: <= 0f })
        {
            link.Refuse(DropReasons.BadTarget, $"a second blast or one on a wreck or corpse (view {victimViewId})");
            return;
        }
        if (Vector3.Distance(victim.Transform.Position, Transform.Position) > Reach + ClaimSlack)
        {
            link.Refuse(DropReasons.OutOfRange, $"a blast on view {victimViewId}, {Vector3.Distance(victim.Transform.Position, Transform.Position)} away");
            return;
        }
        if (character != null) character.TakeDamage(Damage, CharacterControl.OtherSource);
        else vehicle!.TakeDamage(Damage);
    }

    private DamagePackage BotPackage(Collider other) =>
        new(other.Transform.Position, Vector3.Zero, Transform.Forward, Damage, View?.viewID ?? OfflineViewId, (int)Team.Player);

    /// <summary>The nearest object from <paramref name="o"/> upward with a receiver of the message; null when none has one.</summary>
    private static SceneObject? Receiver(SceneObject o, string message, Type argument)
    {
        for (Transform? t = o.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (Dispatch.Has(c.GetType(), message, argument)) return t.SceneObject;
        return null;
    }

    private static void HitRider(HorseControl horse)
    {
        var rider = horse._charCon;
        if (rider != null && rider.health > 0f) rider.TakeDamage(Damage, CharacterControl.OtherSource);
    }
}
