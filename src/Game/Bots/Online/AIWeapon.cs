namespace Islefall.Game.Bots.Online;

/// <summary>An online bot's weapon record: a type drawn from a weighted table and that type's figures.</summary>
public sealed class AIWeapon
{
    public int weaponType;
    public int ammo;
    public int ammoMax;
    public int weaponDamage;
    public int shootRange = 5;
    public float shootTime = 0.2f;
    public bool fullAuto = true;

    /// <summary>The draw table: each entry equally likely, so repeats weigh a type.</summary>
    public int[] weaponTypes = [1, 2, 3, 5, 1, 1, 1, 1, 3, 3, 3, 5, 5];

    /// <summary>Weapon model index of a type; -1 for a type without one.</summary>
    public static int ModelIndexOf(int type) => type switch { 1 => 0, 2 => 1, 3 => 2, 5 => 3, _ => -1 };

    public void Init(Islefall.Platform.Time.Rng random)
    {
        weaponType = weaponTypes[random.Range(0, weaponTypes.Length - 1)];
        RefreshWeaponData();
    }

    public void Init(int type)
    {
        weaponType = type;
        RefreshWeaponData();
    }

    public void RefreshWeaponData()
    {
        switch (weaponType)
        {
            case 1: WriteGunData(7, 7, 20, 40, 0.5f, false); break;
            case 2: WriteGunData(1, 1, 25, 150, 3f, false); break;
            case 3: WriteGunData(12, 12, 10, 40, 0.3f, false); break;
            case 5: WriteGunData(30, 10, 8, 60, 0.08f, true); break;
        }
    }

    public void WriteGunData(int ammo, int ammoMax, int damage, int range, float shootTime, bool fullAuto)
    {
        this.ammo = ammo;
        this.ammoMax = ammoMax;
        weaponDamage = damage;
        shootRange = range;
        this.shootTime = shootTime;
        this.fullAuto = fullAuto;
    }
}
