/*
 * Fixed colours shared by the island's meshes, materials and cameras, given as red, green and blue
 * from 0 to 255 with an optional fourth value for opacity. They are read-only statics, so a change
 * here reaches each place that reads the entry.
 */
using Islefall.Platform.Rendering;

namespace Islefall.Content.Island;

/// <summary>The island's colours, in one place so the look stays coherent.</summary>
internal static class IslandPalette
{
    public static readonly Color Sand = new(221, 204, 150);
    public static readonly Color WetSand = new(186, 168, 122);
    public static readonly Color Grass = new(104, 152, 72);
    public static readonly Color DryGrass = new(146, 160, 84);
    public static readonly Color Rock = new(128, 122, 114);
    public static readonly Color RoadBed = new(118, 108, 92);
    public static readonly Color SeaFloor = new(92, 120, 120);
    public static readonly Color Asphalt = new(72, 72, 76);
    public static readonly Color Street = new(96, 92, 88);
    public static readonly Color Trunk = new(104, 78, 54);
    public static readonly Color Pine = new(46, 102, 58);
    public static readonly Color Leaves = new(76, 136, 60);
    public static readonly Color Palm = new(92, 150, 70);
    public static readonly Color Bush = new(70, 120, 52);
    public static readonly Color Stone = new(136, 132, 126);
    /// <summary>
    /// An opacity of 210 out of 255 lets the sea floor show faintly; it relies on the sea material
    /// being marked Transparent.
    /// </summary>
    public static readonly Color Sea = new(38, 112, 156, 210);
    public static readonly Color SeaHighlight = new(120, 180, 210);
    public static readonly Color Poison = new(190, 60, 200, 90);
    public static readonly Color Marker = new(255, 255, 255, 80);
    /// <summary>
    /// Background of the map camera, seen wherever the top view draws nothing.
    /// </summary>
    public static readonly Color Map = new(40, 96, 140);
}
