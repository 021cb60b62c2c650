using Islefall.Platform.Rendering;

namespace Islefall.Platform.Media;

/// <summary>One picture of an image: its pixels (rows from the top) and, in an animation, how long it shows.</summary>
public sealed record ImageFrame(Color[] Pixels, float DelaySeconds);
