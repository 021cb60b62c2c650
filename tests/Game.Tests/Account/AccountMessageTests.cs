/*
 * Pins down which message the player sees for each account error code and for each mistake in the
 * login and registration forms. The error tests build an AccountError and pass it to the login or
 * the registration mapping, which treat some codes differently. The form tests call the checks
 * that work on the typed text alone, where null means that the form may be sent.
 */
using Islefall.Game.Account;
using Islefall.Game.Services;

namespace Islefall.Game.Tests.Account;

public class AccountMessageTests
{
    /// <summary>
    /// Without a field the map is empty, not null. With one it holds just that name, which is what
    /// code 1000 is told apart by.
    /// </summary>
    private static AccountError Error(int code, string? field = null) =>
        new(code, "text", field == null ? new Dictionary<string, string>() : new Dictionary<string, string> { [field] = "bad" });

    /// <summary>
    /// Code 1000 alone is not enough: the field it names decides the message, and without a field
    /// it falls back to the unknown error, as does the unlisted 4242.
    /// </summary>
    [Theory]
    [InlineData(1000, "Password", AccountMessages.PasswordInvalid)]
    [InlineData(1000, "Username", AccountMessages.UsernameInvalid)]
    [InlineData(1000, null, AccountMessages.UnknownError)]
    [InlineData(1001, null, AccountMessages.UsernameMissing)]
    [InlineData(1002, null, AccountMessages.UsernameDisabled)]
    [InlineData(1003, null, AccountMessages.PasswordError)]
    [InlineData(1058, null, AccountMessages.RoleNameExists)]
    [InlineData(1100, null, AccountMessages.TooManyRequests)]
    [InlineData(1101, null, AccountMessages.Locked)]
    [InlineData(1102, null, AccountMessages.UnknownError)]
    [InlineData(1104, null, AccountMessages.ServerError)]
    [InlineData(1105, null, AccountMessages.Busy)]
    [InlineData(1200, null, AccountMessages.TimedOut)]
    [InlineData(1201, null, AccountMessages.Unreachable)]
    [InlineData(1202, null, AccountMessages.BadAnswer)]
    [InlineData(4242, null, AccountMessages.UnknownError)]
    public void A_failed_login_shows_the_message_of_its_code(int code, string? field, string expected) =>
        Assert.Equal(expected, AccountMessages.ForLogin(Error(code, field)));

    [Fact]
    public void A_login_error_naming_both_fields_speaks_of_the_password_a_registration_error_of_the_user_name()
    {
        // With both fields named, the order in which each mapping looks at them decides: login
        // takes the password first, registration the user name.
        var both = new AccountError(1000, "text", new Dictionary<string, string> { ["Username"] = "x", ["Password"] = "y" });
        Assert.Equal(AccountMessages.PasswordInvalid, AccountMessages.ForLogin(both));
        Assert.Equal(AccountMessages.UsernameInvalid, AccountMessages.ForRegistration(both));
    }

    /// <summary>
    /// The last two rows give null: registration has no message for 1003 or for a 1000 without a
    /// field, while login has one for both.
    /// </summary>
    [Theory]
    [InlineData(1000, "Username", AccountMessages.UsernameInvalid)]
    [InlineData(1007, null, AccountMessages.UsernameInvalid)]
    [InlineData(1000, "Password", AccountMessages.PasswordInvalid)]
    [InlineData(1008, null, AccountMessages.PasswordInvalid)]
    [InlineData(1009, null, AccountMessages.RegisterUsernameExists)]
    [InlineData(1201, null, AccountMessages.Unreachable)]
    [InlineData(1003, null, null)]
    [InlineData(1000, null, null)]
    public void A_failed_registration_shows_the_message_of_its_code_or_nothing(int code, string? field, string? expected) =>
        Assert.Equal(expected, AccountMessages.ForRegistration(Error(code, field)));

    /// <summary>
    /// The pairs sit on either side of the lower limits: two characters fail and three pass for the
    /// name, five fail and six pass for the password. Empty input gets its own message and not the
    /// one for invalid text.
    /// </summary>
    [Theory]
    [InlineData("", "secret", AccountMessages.UsernameEmpty)]
    [InlineData("ab", "secret", AccountMessages.UsernameInvalid)]
    [InlineData("abc", "", AccountMessages.PasswordEmpty)]
    [InlineData("abc", "12345", AccountMessages.PasswordInvalid)]
    [InlineData("abc", "123456", null)]
    public void The_login_form_is_checked_before_it_is_sent(string user, string password, string? expected) =>
        Assert.Equal(expected, AccountMessages.CheckLogin(user, password));

    /// <summary>
    /// Each failing row breaks a single rule, so the order of the checks is not fixed here. The
    /// mismatch row differs only in the case of its last letter, so the confirmation has to match
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData("abcde", "secret", "secret", AccountMessages.RegisterUsernameShort)]
    [InlineData("abcdef", "12345", "12345", AccountMessages.RegisterPasswordShort)]
    [InlineData("abcdef", "secret", "secreT", AccountMessages.RegisterPasswordMismatch)]
    [InlineData("abcdef", "secret", "secret", null)]
    public void A_user_name_that_logs_in_with_three_characters_needs_six_to_register(string user, string password, string confirm, string? expected) =>
        Assert.Equal(expected, AccountMessages.CheckRegistration(user, password, confirm));
}
