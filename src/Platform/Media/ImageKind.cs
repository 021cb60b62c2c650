namespace Islefall.Platform.Media;

/// <summary>The picture formats the engine reads, told apart by their first bytes.</summary>
public enum ImageKind
{
    Unknown,
    Png,
    Jpeg,
    Gif,
}
