/*
 * Covers the calls that a native host would make into the game, here given as text of the form
 * operation=argument. One test feeds single texts to the parser and checks the target object or
 * the reason for refusal. The other runs the whole game headless with calls from both the command
 * line and the call file, then reads the saved settings and the log. That run has to return before
 * either file is read, and both lie in a folder that belongs to one test.
 */
using System.Text.Json.Nodes;

namespace Islefall.App.Tests;

/// <summary>The desktop host's named calls from the command line and the call file: known operations only, arguments checked.</summary>
public sealed class HostCallFeedTests : IDisposable
{
    /// <summary>
    /// Only a path is made here; the folder appears when a test creates it, so Dispose looks before
    /// it deletes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "islefall-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A row with a target is one to accept; a null target means refusal, and the third value is
    /// then part of the reason. The bounds 1 and 5000 are themselves allowed, 0 and 5001 are not,
    /// and 1e9 and NaN are turned down like any text that is no whole number in range.
    /// </summary>
    [Theory]
    [InlineData("OnRewardVideoSucceeded=5000", "CoinShopPanel", null)]
    [InlineData("OnRewardVideoSucceeded=1", "CoinShopPanel", null)]
    [InlineData("OnRewardVideoSucceeded=5001", null, "from 1 to 5000")]
    [InlineData("OnRewardVideoSucceeded=0", null, "from 1 to 5000")]
    [InlineData("OnRewardVideoSucceeded=-20", null, "from 1 to 5000")]
    [InlineData("OnRewardVideoSucceeded=1e9", null, "from 1 to 5000")]
    [InlineData("OnRewardVideoSucceeded=NaN", null, "from 1 to 5000")]
    [InlineData("OnRewardVideoSucceeded", null, "from 1 to 5000")]
    [InlineData("MenuPageFailed", "CoinShopPanel", null)]
    [InlineData("MenuPageFailed=x", null, "takes no argument")]
    [InlineData("ToGetSetingMode=multiple", "LoadMain", null)]
    [InlineData("ToGetSetingMode=../../etc", null, "letters or digits")]
    [InlineData("OnGetPicLink=http://127.0.0.1/a.png;http://127.0.0.1/;3;https://127.0.0.1/b.gif;https://127.0.0.1/b;1", "PromoPictureLoader", null)]
    [InlineData("OnGetPicLink=http://127.0.0.1/a.png;http://127.0.0.1/", null, "picture;link;weight")]
    [InlineData("OnGetPicLink=file:///etc/passwd;http://127.0.0.1/;3", null, "http or https")]
    [InlineData("OnGetPicLink=http://127.0.0.1/a.png;http://127.0.0.1/;many", null, "weight")]
    [InlineData("OnGameEnd", "PromoPictureLoader", null)]
    [InlineData("Quit", null, "unknown operation 'Quit'")]
    [InlineData("onrewardvideosucceeded=10", null, "unknown operation")]
    [InlineData("", null, "unknown operation")]
    public void Known_operations_pass_with_checked_arguments_and_everything_else_is_refused(string text, string? target, string? problem)
    {
        var call = HostCallFeed.Parse(text, out var why);
        if (target == null)
        {
            Assert.Null(call);
            Assert.Contains(problem!, why);
        }
        else
        {
            Assert.Null(why);
            Assert.Equal(target, call!.Value.TargetObject);
            // The method is the text before the first equals sign, or the whole text when there is
            // none, as with MenuPageFailed.
            Assert.Equal(text.Split('=')[0], call.Value.Method);
        }
    }

    [Fact]
    public void A_grant_from_the_command_line_and_one_from_the_call_file_reach_the_wallet_once_and_bad_ones_leave_one_log_line()
    {
        Directory.CreateDirectory(_dir);
        var log = Path.Combine(_dir, "run.log");
        // The file must be in place before the run. Of its three lines one is skipped as a
        // comment, one is granted and one is refused.
        File.WriteAllLines(Path.Combine(_dir, HostCallFeed.FileName), new[] { "# a comment", "OnRewardVideoSucceeded=300", "GiveEverything=1" });
        var options = CommandLine.Parse(new[]
        {
            "--headless", "--frames", "200", "--fixed-dt", "0.0166", "--data-dir", _dir, "--log", log,
            "--host-call", "OnRewardVideoSucceeded=1200", "--host-call", "OnRewardVideoSucceeded=99999", "--host-call", "Bogus=3",
        }, out var error)!;
        Assert.Null(error);
        Assert.Equal(0, GameRunner.Run(options));
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "settings.json")))!;
        // 300 from the file and 1200 from the command line make 1500. A grant paid twice would
        // give 1800 or 2700 instead.
        Assert.Contains("1500", settings.ToJsonString());
        // The call file is gone after the run, so a later start with the same folder cannot grant
        // its coins again.
        Assert.False(File.Exists(Path.Combine(_dir, HostCallFeed.FileName)));
        var lines = File.ReadAllLines(log);
        // Single wants exactly one matching line, so a refusal that was logged again on later
        // frames would fail here.
        Assert.Single(lines, l => l.Contains("refused call from --host-call: unknown operation 'Bogus'", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("refused call from --host-call: OnRewardVideoSucceeded: takes a whole number of coins from 1 to 5000, not '99999'", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("refused call from host-calls.txt: unknown operation 'GiveEverything'", StringComparison.Ordinal));
        Assert.Equal(2, lines.Count(l => l.Contains("native host: call OnRewardVideoSucceeded on CoinShopPanel", StringComparison.Ordinal)));
    }
}
