using System.Diagnostics;
using System.Text.Json;

namespace Islefall.Platform.Storage;

/// <summary>Where secrets (a saved password) are kept: never in the plain settings file.</summary>
public interface ICredentialStore
{
    void Save(string name, string secret);

    string? Load(string name);

    void Delete(string name);
}
