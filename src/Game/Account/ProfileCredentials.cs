using Islefall.Platform.Core;

namespace Islefall.Game.Account;

/// <summary>The remembered login password, kept in the protected credential store and never in the settings.</summary>
public static class ProfileCredentials
{
    public static void SavePassword(GameHost host, string password) => host.Credentials.Save(ProfileKeys.UserPassword, password);

    /// <summary>The remembered password, or empty when none is kept.</summary>
    public static string LoadPassword(GameHost host) => host.Credentials.Load(ProfileKeys.UserPassword) ?? "";

    public static void ForgetPassword(GameHost host) => host.Credentials.Delete(ProfileKeys.UserPassword);
}
