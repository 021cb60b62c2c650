/*
 * Registers names that imitate others or hide characters and checks which are refused, with which
 * code, and which ordinary accents pass. The tests share the _service field, started before a test
 * case and stopped after it; the file mode test starts its own service instead, because it needs
 * to know the data folder. Conflicts with a taken name and names that break the rules have
 * different codes, and the assertions tell them apart.
 */
using System.Net;
using Islefall.AccountService.Hosting;
using Islefall.AccountService.Tests.Support;

namespace Islefall.AccountService.Tests;

/// <summary>Look-alike and hidden-character names over HTTP, and who may read the database files.</summary>
public sealed class NameTests : IAsyncLifetime
{
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Theory]
    [InlineData("paypal", "раураl")] // Cyrillic а, р, у
    [InlineData("paypal", "ＰａｙＰａｌ")] // full width
    [InlineData("Boxer", "Вохеr")] // Cyrillic В, о, х, е
    [InlineData("Kappa9", "ΚΑΡΡΑ9")] // Greek capitals
    [InlineData("scope", "ѕсоре")]
    public async Task A_look_alike_of_a_taken_user_name_is_taken(string taken, string lookAlike)
    {
        // The display names get different prefixes, so the second registration can only clash on
        // the user name: 1009, not the 1058 of a taken display name.
        Assert.Equal(HttpStatusCode.OK, (await _service.RegisterAsync(taken, "secret-pass", "First" + taken)).Status);
        (await _service.RegisterAsync(lookAlike, "secret-pass", "Second" + taken)).AssertError(HttpStatusCode.Conflict, 1009);
    }

    [Fact]
    public async Task A_full_width_name_is_stored_in_its_plain_form_and_logs_in_either_way()
    {
        Assert.Equal(HttpStatusCode.OK, (await _service.RegisterAsync("ｗｉｄｅ１", "secret-pass")).Status);
        Assert.Equal(HttpStatusCode.OK, (await _service.LoginAsync("wide1", "secret-pass")).Status);
        Assert.Equal(HttpStatusCode.OK, (await _service.LoginAsync("ｗｉｄｅ１", "secret-pass")).Status);
    }

    [Theory]
    [InlineData("Admin", "Аdmin")] // Cyrillic А
    [InlineData("Sniper", "Sniper\u200B")] // zero-width space
    public async Task A_look_alike_display_name_is_not_available_or_refused(string taken, string other)
    {
        await _service.RegisterAsync("owner_1", "secret-pass", taken);
        var answer = await _service.RegisterAsync("other_1", "secret-pass", other);
        // Either code keeps the second name out: 1058 says the display name is taken, 1000 that it
        // is not valid.
        Assert.Contains(answer.Code, new[] { 1058, 1000 });
    }

    /// <summary>
    /// The last case puts four combining marks on one letter; two marks on one letter are accepted
    /// in Ordinary_accents_are_kept.
    /// </summary>
    [Theory]
    [InlineData("Ann\u202Egnp")] // right-to-left override
    [InlineData("\u2066Ann")] // isolate
    [InlineData("An\u200Dn")] // zero-width joiner
    [InlineData("Ann\uFEFF")]
    [InlineData("Ze\u0301\u0301\u0301\u0301lgo")] // stacked combining marks
    public async Task Display_names_with_hidden_characters_are_refused(string displayName)
    {
        var answer = await _service.RegisterAsync("hidden_1", "secret-pass", displayName);
        answer.AssertError(HttpStatusCode.BadRequest, 1000);
        Assert.Contains("DisplayName", answer.DetailKeys);
    }

    /// <summary>
    /// Hidden characters in a user name give that field's own code, 1007, where a display name
    /// gives 1000.
    /// </summary>
    [Theory]
    [InlineData("ab\u0301\u0301\u0301c")]
    [InlineData("abc\u200B")]
    public async Task User_names_with_hidden_characters_are_refused(string userName) =>
        (await _service.RegisterAsync(userName, "secret-pass")).AssertError(HttpStatusCode.BadRequest, 1007);

    /// <summary>
    /// The user name is built from the UTF-16 length, accent_8 for the first case, so it stays
    /// plain and only the display name is being tested.
    /// </summary>
    [Theory]
    [InlineData("Nguye\u0302\u0303n")] // two marks on one letter, as Vietnamese writes it
    [InlineData("Zoë")]
    public async Task Ordinary_accents_are_kept(string displayName) =>
        Assert.Equal(HttpStatusCode.OK, (await _service.RegisterAsync("accent_" + displayName.Length, "secret-pass", displayName)).Status);

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_database_files_and_their_folder_are_the_owners_alone()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        using var parent = new TempDirectory();
        // A subfolder the test does not create itself, so the mode checked below is not simply
        // that of the temporary directory.
        var folder = Path.Combine(parent.Path, "accounts");
        await using (var service = await TestService.StartAsync(dataDirectory: folder))
        {
            await service.RegisterAsync("private_1", "secret-pass");
            // This is mode 700, and the files below must have 600. The check runs while the
            // service is open, so that files SQLite keeps beside the database during use are
            // covered too.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            var files = Directory.GetFiles(folder);
            Assert.Contains(Path.Combine(folder, AccountServiceOptions.SqliteFileName), files);
            Assert.All(files, file => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file)));
        }
    }
}
