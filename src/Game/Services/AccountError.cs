namespace Islefall.Game.Services;

/// <summary>
/// A failed account request: a numeric code (<see cref="AccountErrorCodes"/>), a text for the log, and a
/// detail map whose keys name the fields at fault (<see cref="AccountErrorCodes.UsernameField"/>,
/// <see cref="AccountErrorCodes.PasswordField"/>).
/// </summary>
public sealed record AccountError(int Code, string Message, IReadOnlyDictionary<string, string> Details)
{
    /// <summary>An error without details.</summary>
    public AccountError(int code, string message) : this(code, message, new Dictionary<string, string>()) { }

    /// <summary>True when the detail map names <paramref name="field"/>.</summary>
    public bool Names(string field) => Details.ContainsKey(field);
}
