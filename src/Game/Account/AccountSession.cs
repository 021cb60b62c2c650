using Islefall.Platform.Storage;

namespace Islefall.Game.Account;

/// <summary>
/// What the game last received from the logged-in account, kept for the whole run (the menu's controller
/// lives only as long as its scene): a wallet that differs on the way back from a match is pushed.
/// </summary>
public sealed class AccountSession
{
    public AccountSession(string accountId) => AccountId = accountId;

    public string AccountId { get; }

    /// <summary>The wallet as last applied from or pushed to the account; null before the first load.</summary>
    public float? Money { get; private set; }

    public void Remember(SettingsStore store) => Money = store.GetFloat(ProfileKeys.Money);

    /// <summary>True when the local wallet moved since the account's data was applied.</summary>
    public bool Differs(SettingsStore store) => Money is { } m && m != store.GetFloat(ProfileKeys.Money);
}
