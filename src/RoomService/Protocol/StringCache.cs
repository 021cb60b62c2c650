using System.Text;

namespace Islefall.RoomService.Protocol;

/// <summary>
/// Turns the UTF-8 bytes of names that repeat (RPC method names) into one shared string each, so a busy
/// receiver does not allocate a new string per call. Bounded: it forgets everything when full.
/// </summary>
public sealed class StringCache
{
    private readonly int _capacity;
    private readonly Dictionary<ulong, (byte[] Bytes, string Text)> _entries = new();

    /// <summary>A cache of at most <paramref name="capacity"/> strings.</summary>
    public StringCache(int capacity = 512) => _capacity = capacity;

    /// <summary>The string for <paramref name="utf8"/> (which must be valid UTF-8).</summary>
    public string Get(ReadOnlySpan<byte> utf8)
    {
        var hash = Hash(utf8);
        if (_entries.TryGetValue(hash, out var entry) && utf8.SequenceEqual(entry.Bytes)) return entry.Text;
        var text = Encoding.UTF8.GetString(utf8);
        if (_entries.Count >= _capacity) _entries.Clear();
        _entries[hash] = (utf8.ToArray(), text);
        return text;
    }

    private static ulong Hash(ReadOnlySpan<byte> bytes)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in bytes) hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }
}
