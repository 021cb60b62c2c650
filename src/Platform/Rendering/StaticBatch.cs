namespace Islefall.Platform.Rendering;

/// <summary>One merged batch made by <see cref="StaticBatcher"/>: its renderer and the renderers it replaced.</summary>
public sealed record StaticBatch(MeshRenderer Renderer, IReadOnlyList<MeshRenderer> Sources);
