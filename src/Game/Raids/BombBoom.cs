using Islefall.Game;
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Game.Vehicles;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Raids;

/// <summary>
/// An explosion: whatever living thing or vehicle enters its blast volume takes a killing hit. Characters take
/// it directly, a ridden horse's rider too; bots and vehicles get it as a message by name, which they may lack.
/// </summary>
public sealed class BombBoom : Component
{
    /// <summary>The killing hit.</summary>
    public const int Damage = 10000;

    /// <summary>Offline explosions have no network view; the attacker id of their hits.</summary>
    public const int OfflineViewId = 0;

    // One hit per bot or vehicle and explosion, however many of its colliders enter.
    private readonly HashSet<SceneObject> _hit = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var audio = GetComponent<AudioSource>();
        if (audio != null) audio.Volume = Host.Settings.GetFloat(ProfileKeys.Volume);
        Hit(other);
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
            if (online) receiver.SendMessage(MessageNames.OnHit, new DamagePackage(other.Transform.Position, Vector3.Zero, Transform.Forward, Damage, GetComponent<Net.NetView>()?.viewID ?? OfflineViewId, (int)Team.Player));
            else receiver.SendMessage(MessageNames.TakeDamage, Damage);
        }
        var horse = other.GetComponentInParent<HorseControl>();
        if (horse != null && _hit.Add(horse.SceneObject)) HitRider(horse);
    }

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
