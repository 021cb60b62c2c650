using Islefall.Game.Net;

namespace Islefall.Game.Bots.Online;

/// <summary>
/// What a bot's owner sends with its pose: hit points, weapon type, magazine, difficulty and whether it is
/// running (the copies' animation). A late joiner or a new master has the bot's whole state within one send interval.
/// </summary>
public sealed class AIMotorNetState(AIMotor motor) : INetStateSource
{
    public const int HpIndex = 0, WeaponIndex = 1, AmmoIndex = 2, TypeIndex = 3, RunIndex = 4;

    public int Count => 5;

    public void Write(Span<float> values)
    {
        values[HpIndex] = motor.HP;
        values[WeaponIndex] = motor.weapon?.weaponType ?? 0;
        values[AmmoIndex] = motor.weapon?.ammo ?? 0;
        values[TypeIndex] = (int)motor.aIType;
        values[RunIndex] = motor.aiAnim is { IsRunning: true } ? 1f : 0f;
    }

    public void Read(ReadOnlySpan<float> values)
    {
        if (motor.IsMine || values.Length < Count) return;
        foreach (var v in values)
            if (!float.IsFinite(v)) return;
        var hp = (int)values[HpIndex];
        if (hp <= motor.MaxHP && motor.HP > 0) motor.HP = hp;
        var type = (int)values[WeaponIndex];
        if (AIWeapon.ModelIndexOf(type) >= 0 && motor.weapon?.weaponType != type)
        {
            motor.weapon = new AIWeapon();
            motor.weapon.Init(type);
        }
        if (motor.weapon != null && values[AmmoIndex] >= 0f && values[AmmoIndex] <= 1000f) motor.weapon.ammo = (int)values[AmmoIndex];
        var difficulty = (int)values[TypeIndex];
        if (Enum.IsDefined((AIType)difficulty)) motor.aIType = (AIType)difficulty;
        var run = values[RunIndex] > 0.5f;
        if (motor.aiAnim is { } anim && anim.IsRunning != run) anim.SetRun(run);
    }
}
