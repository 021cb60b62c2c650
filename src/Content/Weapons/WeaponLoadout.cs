using System.Collections;
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Weapons;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Weapons;

/// <summary>Weapons put into a character's slots once it is set up (the range and previews carry them from the start).</summary>
public sealed class WeaponLoadout : Component
{
    /// <summary>One carried weapon: its name, slot and rounds.</summary>
    public sealed record Entry(string Weapon, int Slot, int Magazine, int Reserve);

    public CharacterControl? character;
    public List<Entry> entries = new();

    /// <summary>Slot to draw once carried; −1 draws nothing.</summary>
    public int drawSlot = -1;

    protected override void Start() => StartRoutine(Carry());

    private IEnumerator Carry()
    {
        // The character hides every model on its first frame; the slots are filled after it.
        yield return null;
        var c = character;
        if (c == null) yield break;
        foreach (var e in entries) c.CarryWeapon(e.Weapon, e.Slot, e.Magazine, e.Reserve);
        // Straight to the character: its view answers to the same names.
        if (drawSlot == WeaponParams.MeleeSlot) c.StartRoutine(c.SwapAxe());
        else if (drawSlot >= 0) c.StartRoutine(c.SwapRifle(drawSlot));
    }
}
