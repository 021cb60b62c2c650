using System.Numerics;
using Islefall.Game.Weapons;

namespace Islefall.Content.Models;

/// <summary>A weapon model: its name (also its ground template's), the type number the animator gets, and its pose family.</summary>
public sealed record WeaponModel(string Name, int WeaponType, WeaponClass Class);
