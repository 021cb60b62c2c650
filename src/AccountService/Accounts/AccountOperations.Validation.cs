/*
 * Judges the shape of registration, login and record-update input before it goes further. A check
 * returns null when the input passes and otherwise an ApiError, which RegisterAsync and LoginAsync
 * hand back at once, before any lookup or hashing. Limits live in AccountRules and wording in
 * ErrorTexts; what is decided here is the error code and the detail keys. RegisterAsync normalizes
 * the names first, so CheckRegistration sees them in their stored form.
 */
using Islefall.AccountService.Api;
using Islefall.AccountService.Contracts;

namespace Islefall.AccountService.Accounts;

internal sealed partial class AccountOperations
{
    // A missing field is "invalid parameters" naming it; a present field that breaks its rule gets the
    // field's own code at registration. Login has no codes of its own for that and names the field too.
    private static ApiError? CheckRegistration(RegisterRequest request)
    {
        var missing = new Dictionary<string, string>();
        if (string.IsNullOrEmpty(request.UserName))
            missing[DetailKeys.Username] = ErrorTexts.Required;
        if (string.IsNullOrEmpty(request.Password))
            missing[DetailKeys.Password] = ErrorTexts.Required;
        // Returning here is what makes the null-forgiving reads below hold, since the rules read
        // Length and would throw on null.
        if (missing.Count > 0)
            return new ApiError(ErrorCode.InvalidParameters, ErrorTexts.InvalidParameters, missing);
        if (!AccountRules.IsValidUserName(request.UserName!))
            return ApiError.Field(ErrorCode.InvalidUsername, ErrorTexts.InvalidUserName, DetailKeys.Username, ErrorTexts.UserNameRule);
        if (!AccountRules.IsValidPassword(request.Password!))
            return ApiError.Field(ErrorCode.InvalidPassword, ErrorTexts.InvalidPassword, DetailKeys.Password, ErrorTexts.PasswordRule);
        // An empty display name passes because RegisterAsync then uses the user name instead.
        if (!string.IsNullOrEmpty(request.DisplayName) && !AccountRules.IsValidDisplayName(request.DisplayName))
            return ApiError.Field(ErrorCode.InvalidParameters, ErrorTexts.InvalidParameters, DetailKeys.DisplayName, ErrorTexts.DisplayNameRule);
        return null;
    }

    private static ApiError? CheckLogin(LoginRequest request)
    {
        // Both fields are judged before returning: no user name with password "abc" gives two
        // entries, Required and PasswordRule.
        var details = new Dictionary<string, string>();
        if (string.IsNullOrEmpty(request.UserName))
            details[DetailKeys.Username] = ErrorTexts.Required;
        else if (!AccountRules.IsValidUserName(request.UserName))
            details[DetailKeys.Username] = ErrorTexts.UserNameRule;
        if (string.IsNullOrEmpty(request.Password))
            details[DetailKeys.Password] = ErrorTexts.Required;
        else if (!AccountRules.IsValidPassword(request.Password))
            details[DetailKeys.Password] = ErrorTexts.PasswordRule;
        return details.Count > 0 ? new ApiError(ErrorCode.InvalidParameters, ErrorTexts.InvalidParameters, details) : null;
    }

    private static ApiError? CheckRecords(IReadOnlyDictionary<string, string?>? records, out Dictionary<string, string> valid)
    {
        // Ordinal keeps keys that differ only in case apart. After an error this may hold the
        // entries that came before the bad one, so use it only when the result is null.
        valid = new Dictionary<string, string>(StringComparer.Ordinal);
        if (records == null)
            return ApiError.Field(ErrorCode.InvalidParameters, ErrorTexts.InvalidParameters, DetailKeys.Records, ErrorTexts.Required);
        // Counted before any entry is inspected: 32 records go on, 33 are refused with status 413.
        if (records.Count > AccountRules.MaxRecordsPerUpdate)
            return ApiError.Field(ErrorCode.RequestTooLarge, ErrorTexts.TooManyRecords, DetailKeys.Records, ErrorTexts.TooManyRecords);
        foreach (var (key, value) in records)
        {
            if (!AccountRules.IsValidRecordKey(key))
                return ApiError.Field(ErrorCode.InvalidParameters, ErrorTexts.InvalidParameters, DetailKeys.Records, ErrorTexts.RecordKeyRule);
            // Null is refused, while an empty string passes, as the rule only caps length and
            // wants well-formed text.
            if (value == null || !AccountRules.IsValidRecordValue(value))
                return ApiError.Field(ErrorCode.InvalidParameters, ErrorTexts.InvalidParameters, DetailKeys.Records, ErrorTexts.RecordValueRule);
            valid[key] = value;
        }
        return null;
    }
}
