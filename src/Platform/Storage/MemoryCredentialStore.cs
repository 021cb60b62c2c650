/*
 * Holds secrets in a dictionary owned by the instance, so they vanish with it; saving an existing
 * name overwrites, and loading an unknown one gives null.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Islefall.Platform.Storage;

/// <summary>Keeps secrets in memory only (tests, headless runs).</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> _items = new(StringComparer.Ordinal);

    public void Save(string name, string secret) => _items[name] = secret;

    public string? Load(string name) => _items.GetValueOrDefault(name);

    public void Delete(string name) => _items.Remove(name);
}
