using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Islefall.Platform.Diagnostics;

namespace Islefall.Platform.Storage;

/// <summary>
/// The persistent key-value settings (int, float, string) in one JSON file under the data folder. A read of
/// a missing key, or of a key holding another type, returns the reader's default. Changes are written
/// atomically at the end of the frame they were made in (and on <see cref="Flush"/>), so they survive a crash
/// of the next frame. A damaged file is logged, kept aside and replaced by defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private bool _dirty;

    /// <summary>A store backed by <c>settings.json</c> in <paramref name="dataDirectory"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? dataDirectory, GameLog log)
    {
        _log = log;
        if (dataDirectory != null) FilePath = Path.Combine(dataDirectory, FileName);
        Load();
    }

    public string? FilePath { get; }

    public bool IsDirty => _dirty;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) => _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : fallback;

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : fallback;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { _log.Warn($"Setting '{key}' refused a non-finite value."); return; }
        Put(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    private void Put(string key, Entry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        _dirty = true;
    }

    /// <summary>Writes pending changes now. A failed write is logged and retried at the next flush.</summary>
    public void Flush()
    {
        if (!_dirty || FilePath == null) { _dirty = FilePath != null && _dirty; return; }
        try
        {
            AtomicFile.WriteAllText(FilePath, Serialize());
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save settings to {FilePath}: {e.Message}");
        }
    }

    internal string Serialize()
    {
        var root = new JsonObject();
        foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
        {
            var e = _values[key];
            root[key] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = e.Int },
                Kind.Float => new JsonObject { ["float"] = e.Float },
                _ => new JsonObject { ["string"] = e.Text },
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            if (JsonNode.Parse(text) is not JsonObject root) throw new JsonException("The settings file is not a JSON object.");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject value || value.Count != 1) throw new JsonException($"Setting '{key}' is malformed.");
                var (kind, v) = value.First();
                _values[key] = kind switch
                {
                    "int" => new Entry(Kind.Int, v!.GetValue<int>(), 0f, null),
                    "float" => new Entry(Kind.Float, 0, v!.GetValue<float>(), null),
                    "string" => new Entry(Kind.String, 0, 0f, v!.GetValue<string>()),
                    _ => throw new JsonException($"Setting '{key}' has unknown type '{kind}'."),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or ArgumentException)
        {
            _values.Clear();
            var aside = SetAside(FilePath);
            _log.Error($"The settings file was damaged ({e.Message}); it was kept as {aside} and the defaults are used.");
        }
    }

    private static string SetAside(string path)
    {
        for (var i = 1; ; i++)
        {
            var candidate = $"{path}.damaged-{i.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(candidate)) continue;
            File.Move(path, candidate);
            return candidate;
        }
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
