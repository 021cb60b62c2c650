using Islefall.Platform.Storage;

namespace Islefall.Game.Account;

/// <summary>
/// The profile as a plain map for the state dump: every plain key of the table with its value (its default
/// when absent) and every other stored key. The remembered password lives in the credential store and is
/// never part of it, even if an old file still held one.
/// </summary>
public static class ProfileSnapshot
{
    private static readonly string Absent = new('\0', 1);

    public static SortedDictionary<string, object> Capture(SettingsStore store)
    {
        var result = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var k in ProfileKeys.All)
            if (!k.IsIndexed) result[k.Name] = k.Default;
        foreach (var key in store.Keys)
        {
            if (key == ProfileKeys.UserPassword) continue;
            if (TryRead(store, key, out var value)) result[key] = value;
        }
        return result;
    }

    /// <summary>Reads a key whatever its type: a value is of a type when two different fallbacks both lose to it.</summary>
    public static bool TryRead(SettingsStore store, string key, out object value)
    {
        var s = store.GetString(key, Absent);
        if (!ReferenceEquals(s, Absent)) { value = s; return true; }
        var i = store.GetInt(key, int.MinValue);
        if (i == store.GetInt(key, int.MaxValue)) { value = i; return true; }
        var f = store.GetFloat(key, float.NegativeInfinity);
        if (f.Equals(store.GetFloat(key, float.PositiveInfinity))) { value = f; return true; }
        value = "";
        return false;
    }
}
