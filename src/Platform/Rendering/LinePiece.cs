using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>One drawn stretch of a line, from <see cref="From"/> to <see cref="To"/>, with the texture coordinate along the line at each end.</summary>
public readonly record struct LinePiece(Vector3 From, Vector3 To, float FromV, float ToV);
