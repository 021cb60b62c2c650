using System.Numerics;

namespace Islefall.Content.Models;

/// <summary>What pose family a weapon is held in.</summary>
public enum WeaponClass { Melee, Handgun, Rifle, Shotgun, Sniper, Rocket }
