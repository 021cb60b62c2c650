using System.Collections.Concurrent;
using System.Reflection;
using Islefall.Platform;

namespace Islefall.Game;

/// <summary>What a hit found at the root of the collider it struck.</summary>
public enum HitTargetKind
{
    /// <summary>Nothing that takes hits at the root: tags decide.</summary>
    None,

    /// <summary>A bot of online play: takes "OnHit" with a <see cref="DamagePackage"/>.</summary>
    OnlineBot,

    /// <summary>A bot of offline play or a training dummy: takes "TakeDamage" with the damage.</summary>
    OfflineBot,
}

/// <summary>
/// How shots and blasts reach targets owned by other concerns: bots and vehicles are found by their
/// component names and reached by message, so a missing receiver is no error. Their hit points are read
/// from a member named "HP", their attacker written to a member named "hurtTarget".
/// </summary>
public static class HitTargets
{
    public const string OnHitMessage = "OnHit";
    public const string TakeDamageMessage = "TakeDamage";

    /// <summary>The component names of the two kinds of bot.</summary>
    public const string OnlineBotComponent = "AIMotor", OfflineBotComponent = "Enemy";

    public const string HitPointsMember = "HP", HurtTargetMember = "hurtTarget";

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Lookup = new();

    /// <summary>The kind of bot <paramref name="root"/> carries, if any; the training dummy counts as an offline bot.</summary>
    public static HitTargetKind Classify(SceneObject root)
    {
        foreach (var c in root.Components)
        {
            if (c is TrainingDummy) return HitTargetKind.OfflineBot;
            var name = c.GetType().Name;
            if (name == OnlineBotComponent) return HitTargetKind.OnlineBot;
            if (name == OfflineBotComponent) return HitTargetKind.OfflineBot;
        }
        return HitTargetKind.None;
    }

    /// <summary>The first "HP" found on the root's components; null when none has one.</summary>
    public static float? ReadHitPoints(SceneObject root)
    {
        foreach (var c in root.Components)
        {
            var m = Find(c.GetType(), HitPointsMember);
            var value = m switch
            {
                FieldInfo f => f.GetValue(c),
                PropertyInfo p when p.CanRead && p.GetIndexParameters().Length == 0 => p.GetValue(c),
                _ => null,
            };
            if (value != null && IsNumber(value)) return Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        return null;
    }

    /// <summary>Writes the attacker into every "hurtTarget" on the root that can hold it.</summary>
    public static void SetHurtTarget(SceneObject root, CharacterControl? attacker)
    {
        if (attacker == null) return;
        foreach (var c in root.Components)
        {
            var m = Find(c.GetType(), HurtTargetMember);
            var (type, set) = m switch
            {
                FieldInfo f => (f.FieldType, (Action<object?>)(v => f.SetValue(c, v))),
                PropertyInfo p when p.CanWrite => (p.PropertyType, v => p.SetValue(c, v)),
                _ => (null, null),
            };
            if (type == null || set == null) continue;
            object? value = type.IsInstanceOfType(attacker) ? attacker
                : type.IsInstanceOfType(attacker.SceneObject) ? attacker.SceneObject
                : type.IsInstanceOfType(attacker.Transform) ? attacker.Transform
                : null;
            if (value != null) set(value);
        }
    }

    private static MemberInfo? Find(Type type, string name) => Lookup.GetOrAdd((type, name), static k =>
        (MemberInfo?)k.Item1.GetField(k.Item2, Members) ?? k.Item1.GetProperty(k.Item2, Members));

    private static bool IsNumber(object v) => v is float or double or int or long or short or sbyte or byte or uint;
}
