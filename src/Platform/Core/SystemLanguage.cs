using System.Globalization;

namespace Islefall.Platform.Core;

/// <summary>The system's interface languages as the machine reports them.</summary>
public enum SystemLanguage
{
    English,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    Russian,
    Vietnamese,
    Other,
}
