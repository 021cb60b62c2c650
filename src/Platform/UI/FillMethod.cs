/*
 * Names the ways an element can be partly filled; None is the default.
 */
using System.Numerics;

namespace Islefall.Platform.UI;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial,
}
