using Islefall.Platform.Rendering;

namespace Islefall.Platform.Core;

public sealed partial class GameHost
{
    private InstancingWorld? _instancing;

    /// <summary>The instanced batches (vegetation) the renderer draws beside the mesh renderers.</summary>
    public InstancingWorld Instancing => _instancing ??= new InstancingWorld();
}
