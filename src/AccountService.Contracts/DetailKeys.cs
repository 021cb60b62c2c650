namespace Islefall.AccountService.Contracts;

/// <summary>Keys of an error's detail map: the field that the error is about.</summary>
public static class DetailKeys
{
    /// <summary>The user name field.</summary>
    public const string Username = "Username";

    /// <summary>The password field.</summary>
    public const string Password = "Password";

    /// <summary>The display name field.</summary>
    public const string DisplayName = "DisplayName";

    /// <summary>The request body as a whole (not JSON, or not of the expected shape).</summary>
    public const string Body = "Body";

    /// <summary>The records map.</summary>
    public const string Records = "Records";
}
