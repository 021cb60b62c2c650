using System.Numerics;

namespace Islefall.Platform.Animation;

/// <summary>An event at a time of a clip: calls the method of that name on the animator's object.</summary>
public sealed record AnimationEvent(float Time, string Function, object? Argument = null);
