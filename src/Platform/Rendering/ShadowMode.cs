/*
 * Lists the shadow choices; None is zero, so an unset value means None.
 */
using System.Numerics;

namespace Islefall.Platform.Rendering;

public enum ShadowMode
{
    None,
    Hard,
    Soft,
}
