/*
 * Holds the axis names that key InputBindings.Axes, where a lookup needs the exact string,
 * including case and the space in "Mouse X".
 */
namespace Islefall.Platform.Input;

/// <summary>The named axes the game reads.</summary>
public static class InputAxes
{
    /// <summary>
    /// These values are also written to input.json, so changing one leaves saved bindings under the
    /// old name.
    /// </summary>
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string TouchHorizontal = "TouchHorizontal";
    public const string TouchVertical = "TouchVertical";
    public const string GliderHorizontal = "GliderHorizontal";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    public static readonly IReadOnlyList<string> All = new[] { Horizontal, Vertical, TouchHorizontal, TouchVertical, GliderHorizontal, MouseX, MouseY };
}
