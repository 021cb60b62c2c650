/*
 * Reads and writes an account's records and display name, answering each request with either a
 * message or an ApiError. Writes first compare the caller with the addressed account, then
 * validate the input, and only then reach the store, whose status is mapped to the contract's
 * error codes. Reading takes no caller id and so makes no ownership check.
 */
using Islefall.AccountService.Api;
using Islefall.AccountService.Contracts;
using Islefall.AccountService.Security;
using Islefall.AccountService.Storage;

namespace Islefall.AccountService.Accounts;

internal sealed partial class AccountOperations
{
    /// <summary>An account's records; any session may read them (they are public).</summary>
    public async Task<Outcome<RecordsMessage>> GetRecordsAsync(string accountId, CancellationToken cancellation)
    {
        // A malformed id gets the same answer as an unknown one, without a call to the store.
        if (!AccountIds.IsWellFormed(accountId))
            return ApiError.Of(ErrorCode.AccountNotFound, ErrorTexts.AccountNotFound);
        var records = await _store.GetRecordsAsync(accountId, cancellation);
        if (records == null)
            return ApiError.Of(ErrorCode.AccountNotFound, ErrorTexts.AccountNotFound);
        return new RecordsMessage(records.ToDictionary(r => r.Key, r => (string?)r.Value, StringComparer.Ordinal));
    }

    /// <summary>Writes records of the caller's own account and answers all of its records.</summary>
    public async Task<Outcome<RecordsMessage>> UpdateRecordsAsync(string callerId, string accountId, RecordsMessage request, CancellationToken cancellation)
    {
        if (callerId != accountId)
            return ApiError.Of(ErrorCode.Forbidden, ErrorTexts.Forbidden);
        // CheckRecords returns an error or null; on null, the out value holds the records to
        // write.
        if (CheckRecords(request.Records, out var records) is { } invalid)
            return invalid;
        // The limit applies to the account and not just to this request, so it is handed to the
        // store along with the new records.
        var status = await _store.UpdateRecordsAsync(accountId, records, AccountRules.MaxRecordsPerAccount, cancellation);
        // Any other status counts as success. The records are then read again, so the answer also
        // holds those this request did not mention.
        return status switch
        {
            RecordsUpdateStatus.AccountNotFound => ApiError.Of(ErrorCode.AccountNotFound, ErrorTexts.AccountNotFound),
            RecordsUpdateStatus.TooManyRecords => ApiError.Field(ErrorCode.RequestTooLarge, ErrorTexts.TooManyRecords, DetailKeys.Records, ErrorTexts.TooManyRecords),
            _ => await GetRecordsAsync(accountId, cancellation),
        };
    }

    /// <summary>Sets the caller's own display name and answers it.</summary>
    public async Task<Outcome<DisplayNameMessage>> SetDisplayNameAsync(string callerId, string accountId, DisplayNameMessage request, CancellationToken cancellation)
    {
        if (callerId != accountId)
            return ApiError.Of(ErrorCode.Forbidden, ErrorTexts.Forbidden);
        // Normalized before the checks, so the form that is validated is also the one stored and
        // answered.
        var name = NameText.Normalize(request.DisplayName);
        // A missing name and one that breaks the rule share a code but differ in their detail
        // text.
        if (string.IsNullOrEmpty(name))
            return ApiError.Field(ErrorCode.InvalidParameters, ErrorTexts.InvalidParameters, DetailKeys.DisplayName, ErrorTexts.Required);
        if (!AccountRules.IsValidDisplayName(name))
            return ApiError.Field(ErrorCode.InvalidParameters, ErrorTexts.InvalidParameters, DetailKeys.DisplayName, ErrorTexts.DisplayNameRule);
        // Whether the name is taken is learned from the write itself, with no separate lookup
        // beforehand.
        return await _store.SetDisplayNameAsync(accountId, name, cancellation) switch
        {
            DisplayNameStatus.AccountNotFound => ApiError.Of(ErrorCode.AccountNotFound, ErrorTexts.AccountNotFound),
            DisplayNameStatus.NameTaken => ApiError.Of(ErrorCode.NameNotAvailable, ErrorTexts.NameNotAvailable),
            _ => new DisplayNameMessage(name),
        };
    }
}
