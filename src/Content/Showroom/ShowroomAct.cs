using System.Numerics;
using Islefall.Content.Models;

namespace Islefall.Content.Showroom;

/// <summary>One pose of a showroom figure: a body clip, an upper-body clip and the weapon in hand.</summary>
internal sealed record ShowroomAct(string Body, string? Upper = null, WeaponModel? Weapon = null);
