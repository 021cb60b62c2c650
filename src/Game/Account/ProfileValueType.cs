using System.Globalization;

namespace Islefall.Game.Account;

/// <summary>The value type a profile entry holds.</summary>
public enum ProfileValueType
{
    Int,
    Float,
    String,
}
