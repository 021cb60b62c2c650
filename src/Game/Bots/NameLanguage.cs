namespace Islefall.Game.Bots;

/// <summary>The four name libraries.</summary>
public enum NameLanguage
{
    China = 0,
    English = 1,
    Korea = 2,
    Japan = 3,
}
