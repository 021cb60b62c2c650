using Islefall.Game.Net;
using Islefall.Platform.Animation;

namespace Islefall.Game.Character;

/// <summary>
/// The animation a character's owner sends with its pose: walk speed and strafe, weapon type, aim height and
/// the animator's switches packed into one value, so a remote copy runs, aims and fires as its owner does.
/// </summary>
public sealed class CharacterNetState(NetCharacterView view) : INetStateSource
{
    private static readonly string[] Flags =
    {
        CharacterParams.Grounded, CharacterParams.Crouch, CharacterParams.Aiming, CharacterParams.UsingRifle,
        CharacterParams.Run, CharacterParams.Shaking, CharacterParams.Glider, CharacterParams.AtThewall,
    };

    public int Count => 5;

    private Animator? Animator => view.GetComponent<Animator>();

    public void Write(Span<float> values)
    {
        if (Animator is not { } a) return;
        values[0] = a.GetFloat(CharacterParams.Speed);
        values[1] = a.GetFloat(CharacterParams.Strafe);
        values[2] = a.GetInteger(CharacterParams.WeaponType);
        values[3] = a.GetFloat(CharacterParams.AimHeight);
        var bits = 0;
        for (var i = 0; i < Flags.Length; i++)
            if (a.GetBool(Flags[i])) bits |= 1 << i;
        values[4] = bits;
    }

    public void Read(ReadOnlySpan<float> values)
    {
        if (Animator is not { } a || values.Length < Count) return;
        foreach (var v in values[..Count])
            if (!float.IsFinite(v)) return;
        a.SetFloat(CharacterParams.Speed, values[0]);
        a.SetFloat(CharacterParams.Strafe, values[1]);
        a.SetInteger(CharacterParams.WeaponType, (int)MathF.Round(values[2]));
        a.SetFloat(CharacterParams.AimHeight, values[3]);
        var bits = (int)MathF.Round(values[4]);
        for (var i = 0; i < Flags.Length; i++) a.SetBool(Flags[i], (bits & (1 << i)) != 0);
    }
}
