namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>The state dump's section for the local character's weapons.</summary>
    public const string WeaponsSection = "weapons";

    private bool _weaponsDumped;

    /// <summary>Only the owner's character is shown; its steps register the section on their first run.</summary>
    private void RegisterWeaponsDump()
    {
        if (_weaponsDumped) return;
        Host.State.Register(WeaponsSection, WeaponsSnapshotNow);
        _weaponsDumped = true;
    }

    /// <summary>The dump's weapons section, or null once the character is gone or is another peer's.</summary>
    public WeaponsSnapshot? WeaponsSnapshotNow()
    {
        if (IsDestroyed || !IsMine) return null;
        var slots = new WeaponSlotSnapshot[backpackWeapons.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            var w = backpackWeapons[i];
            slots[i] = new WeaponSlotSnapshot(i, w.weaponName, w.weaponType, w.magazine, w.totalAmmo);
        }
        return new WeaponsSnapshot(slots, currWeaponArrayIndex, currentWeapon.weaponName, reloading, sniperAim, shotsFired,
            armour, armourLevelNum, heart, heartLevelNum, medicalCount, KillCount);
    }
}
