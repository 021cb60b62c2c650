using Islefall.Content.Models;

namespace Islefall.Content.Legacy;

/// <summary>One legacy ground item: its tag, the weapon id and stats a weapon carries, or a protection level.</summary>
public sealed record LegacyPickup(string Name, string Tag, WeaponModel? Model, byte Id, float Damage, int Magazine, float FireTime, int Reserve, sbyte Level = 0);
