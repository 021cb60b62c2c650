/*
 * Selects which pointer movement drives an axis; with None, InputState uses keys.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Islefall.Platform.Physics;

namespace Islefall.Platform.Input;

public enum PointerAxis
{
    None,
    X,
    Y,
    Wheel,
}
