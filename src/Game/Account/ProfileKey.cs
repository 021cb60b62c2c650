using System.Globalization;

namespace Islefall.Game.Account;

/// <summary>One plain profile key (or, with <see cref="IndexMax"/> set, a prefix followed by a decimal index).</summary>
public sealed record ProfileKey(string Name, ProfileValueType Type, object Default, int? IndexMin = null, int? IndexMax = null)
{
    public bool IsIndexed => IndexMax != null;

    /// <summary>True when <paramref name="key"/> is this entry: the name itself, or the prefix and an index in range.</summary>
    public bool Matches(string key)
    {
        if (!IsIndexed) return key == Name;
        if (!key.StartsWith(Name, StringComparison.Ordinal)) return false;
        var suffix = key[Name.Length..];
        if (suffix.Length == 0 || (suffix.Length > 1 && suffix[0] == '0')) return false;
        return int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i >= IndexMin && i <= IndexMax;
    }
}
