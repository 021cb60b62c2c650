/*
 * Pins down the input rules of the account service and the parsing of its command line. The first
 * class feeds AccountRules values on both sides of each limit, so moving a limit by one breaks a
 * row. The second passes CommandLine.Parse an argument list and a lookup function for variables,
 * which keeps the real environment out of the tests.
 */
using Islefall.AccountService.Accounts;
using Islefall.AccountService.Hosting;

namespace Islefall.AccountService.Tests;

/// <summary>The name, password and record rules, at their edges.</summary>
public sealed class AccountRulesTests
{
    /// <summary>
    /// The length runs from 3 to 32: the row ending in 12 has 32 characters and the one ending in
    /// 123 has 33. Letters of other scripts pass, but emoji do not.
    /// </summary>
    [Theory]
    [InlineData("abc", true)]
    [InlineData("ab", false)]
    [InlineData("aZ09xY", true)]
    [InlineData("a.b-c_d", true)]
    [InlineData("日本語の名前", true)]
    [InlineData("abcdefghijabcdefghijabcdefghij12", true)]
    [InlineData("abcdefghijabcdefghijabcdefghij123", false)]
    [InlineData("with space", false)]
    [InlineData("semi;colon", false)]
    [InlineData("new\nline", false)]
    [InlineData("emoji😀", false)]
    public void User_names(string name, bool valid) => Assert.Equal(valid, AccountRules.IsValidUserName(name));

    [Theory]
    [InlineData("123456", true)]
    [InlineData("12345", false)]
    [InlineData("spaces are fine", true)]
    [InlineData("ünïcödé😀", true)]
    [InlineData("tab\tinside", false)]
    [InlineData("nul\0inside", false)]
    public void Passwords(string password, bool valid) => Assert.Equal(valid, AccountRules.IsValidPassword(password));

    /// <summary>
    /// The lone surrogates cover three cases: a high one followed by an ordinary letter, a high one
    /// with nothing after it, and a low one with nothing before it. The whole pair in the emoji row
    /// above is accepted.
    /// </summary>
    [Fact]
    public void Password_length_ends_at_128_and_broken_surrogates_are_refused()
    {
        Assert.True(AccountRules.IsValidPassword(new string('x', 128)));
        Assert.False(AccountRules.IsValidPassword(new string('x', 129)));
        // Built here: theory data would be re-encoded on the way to the test and lose the lone surrogates.
        Assert.False(AccountRules.IsValidPassword("broken" + '\ud800' + "pair"));
        Assert.False(AccountRules.IsValidPassword("ends-high" + '\ud83d'));
        Assert.False(AccountRules.IsValidPassword('\ude00' + "starts-low"));
    }

    /// <summary>
    /// The first row is "Player" plus a 32-character name, 38 in all, so a name built that way from
    /// the longest user name still passes.
    /// </summary>
    [Theory]
    [InlineData("Playerabcdefghijabcdefghijabcdefghij12", true)]
    [InlineData("A", true)]
    [InlineData("   ", false)]
    [InlineData("bell\a", false)]
    public void Display_names(string name, bool valid) => Assert.Equal(valid, AccountRules.IsValidDisplayName(name));

    /// <summary>
    /// Narrower than user names in script, since Cyrillic letters are refused here, but a colon is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("PlayerMoney", true)]
    [InlineData("UnlockParachute.20", true)]
    [InlineData("a:b-c_d", true)]
    [InlineData("", false)]
    [InlineData("with space", false)]
    [InlineData("ключ", false)]
    public void Record_keys(string key, bool valid) => Assert.Equal(valid, AccountRules.IsValidRecordKey(key));

    [Fact]
    public void User_names_compare_without_case() => Assert.Equal(AccountRules.KeyOf("PlayerOne"), AccountRules.KeyOf("pLAYERoNE"));
}

/// <summary>The program's command line.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Urls_data_folder_and_settings_are_read()
    {
        var options = CommandLine.Parse(
            ["--urls", "http://127.0.0.1:6123", "--data-dir", "/tmp/x", "--pbkdf2-iterations", "1000", "--lockout-seconds", "30", "--logins-per-minute", "0", "--hash-nice", "3"],
            name => name == CommandLine.PostgresVariable ? "Host=127.0.0.1" : null);
        Assert.Equal("127.0.0.1", options.BindAddress);
        Assert.Equal(6123, options.Port);
        Assert.Equal("/tmp/x", options.DataDirectory);
        Assert.Equal(1000, options.Pbkdf2Iterations);
        Assert.Equal(TimeSpan.FromSeconds(30), options.LockoutDuration);
        // Zero is a legal value here, not a bad argument.
        Assert.Equal(0, options.LoginsPerMinutePerAddress);
        Assert.Equal("Host=127.0.0.1", options.PostgresConnectionString);
        // Not among the arguments, so this is the default showing through.
        Assert.Equal(5, options.LockoutThreshold);
        Assert.Equal(3, options.HashThreadNice);
    }

    [Fact]
    public void Defaults_bind_loopback_with_sqlite()
    {
        var options = CommandLine.Parse([], _ => null);
        Assert.Equal("127.0.0.1", options.BindAddress);
        Assert.Equal(AccountServiceOptions.DefaultPort, options.Port);
        Assert.Null(options.PostgresConnectionString);
    }

    [Theory]
    [InlineData("--urls", "https://127.0.0.1:1")]
    [InlineData("--urls", "http://127.0.0.1:1/path")]
    [InlineData("--pbkdf2-iterations", "many")]
    [InlineData("--pbkdf2-iterations", "-5")]
    [InlineData("--hash-nice", "-1")]
    [InlineData("--unknown", "1")]
    [InlineData("--data-dir", null)]
    public void Bad_arguments_are_refused(string name, string? value)
    {
        // A null value stands for an option given last with nothing after it. Assert.Throws wants
        // exactly FormatException; a derived type would fail.
        string[] args = value == null ? [name] : [name, value];
        Assert.Throws<FormatException>(() => CommandLine.Parse(args, _ => null));
    }
}
