/*
 * Optional look details as single bits, so they combine: Glasses with Scarf is 9.
 */
namespace Islefall.Content.Models;

[Flags]
public enum LookExtras
{
    None = 0,
    Glasses = 1,
    Beard = 2,
    Backpack = 4,
    Scarf = 8,
    Stripes = 16,
    Gloves = 32,
}
