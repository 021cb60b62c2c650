using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

public sealed partial class Enemy
{
    /// <summary>Damage a hit does to the player, a motorbike and a car.</summary>
    public const float PlayerDamage = 20f, BikeDamage = 30f, CarDamage = 40f;

    /// <summary>A shot hits when a roll of 1..10 reaches this (8, 9 or 10: 30 %).</summary>
    public const int HitRollMin = 8, HitRollMax = 10;

    /// <summary>Farther from the player than this, shots raise no sound mark.</summary>
    public const float SoundMarkDistance = 300f;

    private readonly List<RaycastHit> _hits = new();

    /// <summary>Loses <paramref name="damage"/> hit points; at 0 or below the bot dies on its next frame.</summary>
    public override void TakeDamage(float damage)
    {
        if (hp <= 0f) return;
        hp -= damage;
        if (hp <= 0f) m_state = EnemyState.Death;
    }

    /// <summary>Damage credited to <paramref name="attacker"/> (the player's object, or the zone's for poison).</summary>
    public void TakeDamage(float damage, SceneObject? attacker)
    {
        if (attacker != null) hurtTarget = attacker;
        TakeDamage(damage);
    }

    /// <summary>A hit delivered by message. Offline the only attacker that sends one is the player.</summary>
    public void OnHit(DamagePackage hit)
    {
        var player = OfflineMatchController.Instance?.playingCharacter;
        if (player != null && SceneObject.Exists(player)) hurtTarget = player.SceneObject;
        TakeDamage(hit.Damage);
    }

    /// <summary>
    /// One shot at <paramref name="point"/> from "RayPoint", at most once every 1–2 s. Only the player, motorbikes
    /// and car doors take damage, on a 30 % roll; a shot that meets nothing in range is not counted.
    /// </summary>
    public void ShotRay(Vector3 point)
    {
        hurtTime = Host.Random.Range(1, 2);
        if (!(Time.Time > nextFire)) return;
        nextFire = Time.Time + hurtTime;
        var player = OfflineMatchController.Instance?.playingCharacter;
        if (player != null && SceneObject.Exists(player)) SoundMark(player);
        var origin = m_RayPoint?.Position ?? Transform.Position + Vector3.UnitY * 1.5f;
        var direction = point - origin;
        if (direction.LengthSquared() < 1e-8f) return;
        direction = Vector3.Normalize(direction);
        if (SceneObject.Exists(currCom)) currCom.SendMessage(BotNames.MuzzleEffect);
        BotCensus.For(Host).ShotsFired++;
        if (!FirstHit(origin, direction, out var hit)) return;
        var tag = hit.SceneObject.Tag;
        if (tag == GameTags.Player && !LegacyShot(hit))
        {
            var target = hit.SceneObject.GetComponentInParent<CharacterControl>();
            if (Roll())
            {
                target?.SetHurtUI(Transform.Position);
                target?.TakeDamage(PlayerDamage, enemyName);
                BotCensus.For(Host).PlayerHits++;
            }
            else FakeImpact(target);
        }
        else if (tag == GameTags.Bike || tag == GameTags.CarDoor)
        {
            if (Roll()) SendUp(hit.SceneObject, MessageNames.TakeDamage, tag == GameTags.Bike ? BikeDamage : CarDamage);
            else FakeImpact(player);
        }
        m_bullet++;
        if (currWeapon is { SGReload: true })
        {
            isReload = true;
            SetSGReload();
        }
    }

    private bool Roll() => Host.Random.Range(1, 10) >= HitRollMin;

    /// <summary>The nearest collider along the ray that is not part of this bot.</summary>
    private bool FirstHit(Vector3 origin, Vector3 direction, out RaycastHit hit)
    {
        Host.Physics.RaycastAll(origin, direction, _hits, attackDistance);
        foreach (var h in _hits)
        {
            if (h.Transform.Root == Transform) continue;
            hit = h;
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>The HUD marks from which side of the player the shot came: 2 ahead, 3 behind, 1 right, 0 left.</summary>
    private void SoundMark(CharacterControl player)
    {
        var offset = Transform.Position - player.Transform.Position;
        if (offset.Length() >= SoundMarkDistance || offset.LengthSquared() < 1e-8f) return;
        var d = Vector3.Normalize(offset);
        var f = Vector3.Dot(d, player.Transform.Forward);
        var r = Vector3.Dot(d, player.Transform.Right);
        var index = MathF.Abs(f) > MathF.Abs(r) ? (f > 0f ? 2 : 3) : (r > 0f ? 1 : 0);
        GamingUI.Instance?.SetSoundDirShow(index);
    }

    private static void FakeImpact(CharacterControl? character)
    {
        if (character?.RandomFakeImpact is { } fake && SceneObject.Exists(fake)) Dispatch.TryInvoke(fake, BotNames.FakeImpact, null);
    }

    /// <summary>Sends to the hit object or, when nothing there takes it, to the first ancestor that does.</summary>
    private static void SendUp(SceneObject from, string message, float value)
    {
        for (var t = from.Transform; t != null; t = t.Parent)
            if (t.SceneObject.SendMessage(message, value) > 0) return;
    }
}
