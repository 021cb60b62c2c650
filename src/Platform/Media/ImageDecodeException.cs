namespace Islefall.Platform.Media;

/// <summary>A picture that is broken, truncated, of an unknown kind or over the limits.</summary>
public sealed class ImageDecodeException(string message) : Exception(message);
