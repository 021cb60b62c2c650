namespace Islefall.Game.Maps;

/// <summary>What the state dump shows of the map: the followed object, the views and the guide line.</summary>
public sealed record MapSnapshot(
    string? Target,
    bool BigMap,
    float[] CameraPosition,
    float OrthographicSize,
    float Heading,
    bool OverlayShown,
    float[]? LineStart,
    float[]? LineEnd,
    float LineWidth);
