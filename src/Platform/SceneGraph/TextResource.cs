using System.Numerics;

namespace Islefall.Platform.SceneGraph;

/// <summary>A text resource (language tables, name libraries).</summary>
public sealed record TextResource(string Text);
