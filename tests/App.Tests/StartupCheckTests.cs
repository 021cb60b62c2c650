/*
 * Starts the built program as a child process with paths it cannot use or without a display, and
 * checks the exit code and the single line on standard error. One test calls the path checks
 * directly instead, to see that good paths pass and that missing folders are created. All tests
 * use one temporary folder per instance, which the constructor seeds with a file that is no
 * recording. Exit code 2 stands for a bad path and 1 for a missing display.
 */
using System.Diagnostics;
using Islefall.TestKit;

namespace Islefall.App.Tests;

/// <summary>The real program refuses unusable paths and a missing display before its first frame, in one line.</summary>
public sealed class StartupCheckTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string _dir => _folder.Path;

    /// <summary>
    /// Runs before each test case, so the row that replays this file finds it in its own fresh
    /// folder.
    /// </summary>
    public StartupCheckTests()
    {
        File.WriteAllText(Path.Combine(_dir, "not-a-recording.jsonl"), "hello\n");
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The setUp action sees the start info last, after the arguments, and can change the child's
    /// environment without touching that of the test process.
    /// </summary>
    private static (int Code, string Out, string Err) RunProgram(IEnumerable<string> args, Action<ProcessStartInfo>? setUp = null)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(typeof(GameRunner).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        setUp?.Invoke(info);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // On a timeout the whole process tree is killed first; a child left running could outlive
        // the test and keep using the folder that Dispose deletes.
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not stop");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows write {tmp} and the real folder is put in
    /// here. The row's options come last, which lets a second --data-dir replace the first. With a
    /// million frames to go, a path that slipped through would not end quickly.
    /// </summary>
    private string[] Args(string[] bad) => ["--headless", "--frames", "1000000", "--data-dir", _dir, .. bad.Select(a => a.Replace("{tmp}", _dir))];

    // Paths no user can write (procfs, a file taken as a folder), so the table holds when the tests run as root too.
    [Theory]
    [InlineData(new[] { "--data-dir", "/proc/x" }, "--data-dir /proc/x: cannot write in that folder")]
    [InlineData(new[] { "--log", "/proc/x/islefall.log" }, "--log /proc/x/islefall.log: cannot write in its folder")]
    [InlineData(new[] { "--dump-state", "/proc/version" }, "--dump-state /proc/version: cannot write")]
    [InlineData(new[] { "--dump-state", "{tmp}" }, ": is a folder, not a file")]
    [InlineData(new[] { "--replay-input", "{tmp}/missing.jsonl" }, "/missing.jsonl: no such file")]
    [InlineData(new[] { "--replay-input", "{tmp}/not-a-recording.jsonl" }, "/not-a-recording.jsonl: cannot be replayed")]
    [InlineData(new[] { "--record-input", "/etc/hostname/run.jsonl" }, "--record-input /etc/hostname/run.jsonl: cannot write in its folder")]
    [InlineData(new[] { "--screenshot", "/proc/x/shot.png" }, "--screenshot /proc/x/shot.png: cannot write in its folder")]
    public void A_bad_path_exits_2_with_one_line_before_the_first_frame(string[] bad, string message)
    {
        var (code, stdout, stderr) = RunProgram(Args(bad));
        Assert.Equal(2, code);
        // Dropping empty entries removes the piece after the final newline; Single then fails on
        // any second line and returns the only one.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Islefall: ", line);
        Assert.Contains(message, line);
        // Refused before the host was built: nothing was logged, no frame ran.
        Assert.DoesNotContain("starting in", stdout);
    }

    [Fact]
    public void Usable_paths_pass_and_their_folders_are_made()
    {
        var recording = Path.Combine(_dir, "run.jsonl");
        // These two lines are enough to be accepted as a recording, where the constructor's plain
        // text is refused.
        File.WriteAllText(recording, "{\"v\":1}\n{\"px\":0.5,\"py\":0.5}\n");
        var options = CommandLine.Parse(
            ["--log", Path.Combine(_dir, "logs", "a.log"), "--dump-state", Path.Combine(_dir, "s.json"), "--record-input", Path.Combine(_dir, "rec", "r.jsonl"),
             "--screenshot", Path.Combine(_dir, "pictures", "p.png"), "--replay-input", recording], out _)!;
        // Null means that no problem was found. The call also has a side effect, checked next: it
        // makes the data folder and the parent folders of the named files.
        Assert.Null(PathChecks.FirstProblem(options, Path.Combine(_dir, "data")));
        foreach (var folder in new[] { "data", "logs", "rec", "pictures" }) Assert.True(Directory.Exists(Path.Combine(_dir, folder)), folder);
        // The probe leaves nothing behind.
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "data")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void Without_a_display_the_window_run_says_how_to_run_and_exits_1(string? display)
    {
        // No --headless here, so a window is wanted. The null row has no display variable at all;
        // the other names a display that is expected not to answer, and both must end in the same
        // message.
        var (code, _, stderr) = RunProgram(["--frames", "2", "--data-dir", _dir], info =>
        {
            // Removed in both cases, else a Wayland session on the developer's machine would count
            // as a display.
            info.Environment.Remove(DisplayCheck.WaylandVariable);
            if (display == null) info.Environment.Remove(DisplayCheck.DisplayVariable);
            else info.Environment[DisplayCheck.DisplayVariable] = display;
        });
        Assert.Equal(1, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display found", line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run -a", line);
    }
}
