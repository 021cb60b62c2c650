using System.Numerics;

namespace Islefall.Content.Loot;

/// <summary>What one ground item is: its template, kind, level, points, counts and icon.</summary>
public sealed record GroundItem(
    string Path,
    string Kind,
    sbyte Level = 0,
    float Points = 0f,
    byte Id = 0,
    string Icon = "",
    int Magazine = 0,
    int Reserve = 0,
    bool BulletBox = false);
