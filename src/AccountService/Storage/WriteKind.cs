namespace Islefall.AccountService.Storage;

/// <summary>Which lane of the <see cref="WriterQueue"/> a write waits in.</summary>
internal enum WriteKind
{
    /// <summary>What players asked to keep: records, names, accounts.</summary>
    Data,

    /// <summary>What logins write about themselves: failure counts, sessions, pruning.</summary>
    Bookkeeping,
}
