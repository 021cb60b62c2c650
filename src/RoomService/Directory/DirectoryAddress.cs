using System.Globalization;

namespace Islefall.RoomService.Directory;

/// <summary>
/// Where the room directory lives: <c>redis://HOST:PORT</c>. A password never travels in the address (a
/// command line is readable by other users); it comes from <see cref="PasswordVariable"/>.
/// </summary>
public readonly record struct DirectoryAddress(string Host, int Port)
{
    /// <summary>Scheme of a directory address.</summary>
    public const string Scheme = "redis";

    /// <summary>Environment variable holding the Redis password, when the server asks for one.</summary>
    public const string PasswordVariable = "ISLEFALL_REDIS_PASSWORD";

    /// <summary>Reads <c>redis://HOST:PORT</c>; false with the reason for anything else.</summary>
    public static bool TryParse(string text, out DirectoryAddress address, out string problem)
    {
        address = default;
        problem = string.Empty;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Scheme || uri.Port <= 0 || string.IsNullOrEmpty(uri.Host))
        {
            problem = $"the directory must be given as {Scheme}://HOST:PORT, not {text}";
            return false;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            problem = $"no password in the directory address: set {PasswordVariable} instead";
            return false;
        }
        if (uri.AbsolutePath is not ("/" or "") || !string.IsNullOrEmpty(uri.Query))
        {
            problem = $"the directory address takes no path or query: {text}";
            return false;
        }
        address = new DirectoryAddress(uri.Host.Trim('[', ']'), uri.Port);
        return true;
    }

    /// <summary>HOST:PORT, as the Redis client takes it.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Host}:{Port}");
}
