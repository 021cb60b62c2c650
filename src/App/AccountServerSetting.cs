using Islefall.Game.Services;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.Storage;

namespace Islefall.App;

/// <summary>
/// Where the account service is reached: the command line's address, else the setting "AccountServer" in the
/// data folder's settings, else the local default.
/// </summary>
internal static class AccountServerSetting
{
    public const string Key = "AccountServer";

    public static string Resolve(string? commandLine, SettingsStore settings, GameLog log)
    {
        if (commandLine != null) return commandLine;
        var stored = settings.GetString(Key);
        if (stored.Length == 0) return ServiceEndpoints.DefaultAccountServer;
        if (IsHttpAddress(stored)) return stored;
        log.Warn($"The setting {Key} is no http or https address; the account service is looked for at {ServiceEndpoints.DefaultAccountServer}.");
        return ServiceEndpoints.DefaultAccountServer;
    }

    public static bool IsHttpAddress(string v) =>
        Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
