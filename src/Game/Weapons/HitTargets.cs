using System.Collections.Concurrent;
using System.Reflection;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

/// <summary>
/// How shots and blasts reach what they hit. Offline bots and the training dummy are this game's own
/// components; the online bot's motor is found by its component name and reached by message ("OnHit"), its hit
/// points read from its member "HP", so a missing receiver is no error.
/// </summary>
public static class HitTargets
{
    /// <summary>The component name of the online bot's motor.</summary>
    public const string OnlineBotComponent = "AIMotor";

    public const string HitPointsMember = "HP";

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, MemberInfo?> Lookup = new();

    /// <summary>The kind of bot <paramref name="root"/> carries, if any; the training dummy counts as an offline bot.</summary>
    public static HitTargetKind Classify(SceneObject root)
    {
        foreach (var c in root.Components)
        {
            if (c is Enemy or TrainingDummy) return HitTargetKind.OfflineBot;
            if (c.GetType().Name == OnlineBotComponent) return HitTargetKind.OnlineBot;
        }
        return HitTargetKind.None;
    }

    /// <summary>An offline bot takes the damage with <paramref name="attacker"/> as the one who hurt it; the dummy counts the hit.</summary>
    public static void DamageOfflineBot(SceneObject root, float damage, CharacterControl? attacker)
    {
        var enemy = root.GetComponent<Enemy>();
        if (enemy != null) enemy.TakeDamage(damage, attacker?.SceneObject);
        else root.GetComponent<TrainingDummy>()?.TakeDamage(damage);
    }

    /// <summary>The hit points of the bot or dummy at <paramref name="root"/>; null when it has none.</summary>
    public static float? ReadHitPoints(SceneObject root)
    {
        foreach (var c in root.Components)
        {
            switch (c)
            {
                case EnemyBase e: return e.HP;
                case TrainingDummy d: return d.HP;
            }
            var value = Lookup.GetOrAdd(c.GetType(), static t => (MemberInfo?)t.GetField(HitPointsMember, Members) ?? t.GetProperty(HitPointsMember, Members)) switch
            {
                FieldInfo f => f.GetValue(c),
                PropertyInfo p when p.CanRead && p.GetIndexParameters().Length == 0 => p.GetValue(c),
                _ => null,
            };
            if (value is float or double or int or long or short or sbyte or byte or uint)
                return Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        return null;
    }
}
