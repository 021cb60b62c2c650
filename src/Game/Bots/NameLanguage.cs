namespace Islefall.Game;

/// <summary>The four name libraries.</summary>
public enum NameLanguage
{
    China = 0,
    English = 1,
    Korea = 2,
    Japan = 3,
}

/// <summary>Whether the machine's system language is a Chinese one.</summary>
public enum LanHomeType
{
    China = 0,
    English = 1,
}
