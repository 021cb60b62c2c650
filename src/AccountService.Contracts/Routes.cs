namespace Islefall.AccountService.Contracts;

/// <summary>Paths of the account service's HTTP interface, relative to its base address.</summary>
public static class Routes
{
    /// <summary>Version prefix of every route.</summary>
    public const string Prefix = "/v1";

    /// <summary><c>POST</c>: creates an account.</summary>
    public const string Register = Prefix + "/register";

    /// <summary><c>POST</c>: checks credentials and opens a session.</summary>
    public const string Login = Prefix + "/login";

    /// <summary><c>GET</c>: liveness probe that touches neither the database nor the hasher.</summary>
    public const string Health = Prefix + "/health";

    /// <summary>Route parameter naming the account in the account routes.</summary>
    public const string AccountIdParameter = "accountId";

    /// <summary><c>GET</c> (any session) and <c>PUT</c> (the account's own session): the account's records.</summary>
    public const string Records = Prefix + "/accounts/{" + AccountIdParameter + "}/records";

    /// <summary><c>PUT</c> (the account's own session): the account's display name.</summary>
    public const string DisplayName = Prefix + "/accounts/{" + AccountIdParameter + "}/display-name";

    /// <summary>Authorization scheme of session tokens.</summary>
    public const string BearerScheme = "Bearer";

    /// <summary>Records path of one account, its id escaped.</summary>
    public static string RecordsOf(string accountId) =>
        Records.Replace("{" + AccountIdParameter + "}", Uri.EscapeDataString(accountId), StringComparison.Ordinal);

    /// <summary>Display-name path of one account, its id escaped.</summary>
    public static string DisplayNameOf(string accountId) =>
        DisplayName.Replace("{" + AccountIdParameter + "}", Uri.EscapeDataString(accountId), StringComparison.Ordinal);
}
