namespace Islefall.Platform.Navigation;

/// <summary>Where a path request stands.</summary>
public enum PathStatus
{
    /// <summary>No path can be had: no walkable ground near one end, or the ends lie in separate regions.</summary>
    Refused,

    /// <summary>The search is under way and goes on in later frames.</summary>
    Searching,

    /// <summary>The path is planned.</summary>
    Found,
}
