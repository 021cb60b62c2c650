namespace Islefall.Platform.Rendering;

/// <summary>
/// Items of a pass that draw the same mesh with an equal material: <see cref="Count"/> items from
/// <see cref="Start"/> in <see cref="DrawGrouping.Items"/>, drawn as one instanced call when there are several.
/// </summary>
public readonly record struct DrawRun(Mesh Mesh, Material Material, int Start, int Count);
