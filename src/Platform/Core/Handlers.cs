/*
 * Bit flags that HandlerMask combines: Update with FixedUpdate gives 5.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Islefall.Platform.Core;

[Flags]
internal enum Handlers
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}
