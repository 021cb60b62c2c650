/*
 * Keeps named secrets as one JSON object in a single file. Nothing is cached: each operation reads
 * the whole file through ReadAll, and changes go back whole through WriteAll, which replaces the
 * file atomically. Read and write errors of the expected kinds are logged rather than thrown.
 */
using System.Diagnostics;
using System.Text.Json;
using Islefall.Platform.Diagnostics;

namespace Islefall.Platform.Storage;

/// <summary>
/// Secrets in a file that only the user can read (mode 0600), in the data folder. Used when no keyring answers.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FileName = "credentials.json";

    private readonly string _path;
    private readonly GameLog _log;

    public FileCredentialStore(string dataDirectory, GameLog log)
    {
        _path = Path.Combine(dataDirectory, FileName);
        _log = log;
    }

    public void Save(string name, string secret)
    {
        var all = ReadAll();
        all[name] = secret;
        WriteAll(all);
    }

    public string? Load(string name) => ReadAll().GetValueOrDefault(name);

    public void Delete(string name)
    {
        var all = ReadAll();
        // Rewrites the file only when the name was present, so deleting an unknown name leaves the
        // disk untouched.
        if (all.Remove(name)) WriteAll(all);
    }

    /// <summary>
    /// Returns a dictionary, never null: a missing file, a JSON null or unreadable content all give
    /// an empty one, so Load then yields null.
    /// </summary>
    private Dictionary<string, string> ReadAll()
    {
        try
        {
            if (!File.Exists(_path)) return new Dictionary<string, string>(StringComparer.Ordinal);
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(_path)) ?? new(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Warn($"The credential file could not be read ({e.GetType().Name}); saved credentials are ignored.");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private void WriteAll(Dictionary<string, string> all)
    {
        try
        {
            // The mode is set when the temporary file is created, before any secret is written,
            // and the rename carries it to the target.
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(all), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The credential file could not be written: {e.GetType().Name}.");
        }
    }
}
