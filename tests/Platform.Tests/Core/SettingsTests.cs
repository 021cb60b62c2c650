/*
 * Tests SettingsStore and FileCredentialStore on real files in a temporary folder. Values go in
 * through one store or host and are read back through a fresh store on the same folder, so a
 * passing read proves they reached the disk. The damaged-file and killed-writer tests go beneath
 * the store to the raw file, and so also pin its layout: a JSON object whose entries each wrap the
 * value in an object keyed by type, such as "int".
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.Storage;

namespace Islefall.Platform.Tests.Core;

public class SettingsTests
{
    [Fact]
    public void Values_round_trip_through_the_file_and_missing_or_mistyped_keys_read_the_default()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var log = new GameLog();
        var store = new SettingsStore(dir, log);
        store.SetInt("PlayerMoney", 12500);
        store.SetFloat("Volume", 0.35f);
        store.SetString("PlayerName", "Ngô Thị Lan 李");
        store.Flush();
        var again = new SettingsStore(dir, log);
        Assert.Equal(12500, again.GetInt("PlayerMoney"));
        Assert.Equal(0.35f, again.GetFloat("Volume"));
        Assert.Equal("Ngô Thị Lan 李", again.GetString("PlayerName"));
        Assert.True(again.HasKey("Volume"));
        // A prefix of a stored key is not a match; names compare whole.
        Assert.False(again.HasKey("Volum"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Equal(3, again.GetInt("Volume", 3)); // a float key read as int gives the reader's default
        Assert.Equal("", again.GetString("PlayerMoney"));
    }

    [Fact]
    public void The_host_saves_changes_at_the_end_of_the_frame()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        using (var host = HeadlessBackend.CreateHost(dataDirectory: dir))
        {
            host.Settings.SetInt("Kills", 3);
            host.Step();
            // Checked while the host is still alive, so the clean state comes from Step and not
            // from disposal.
            Assert.False(host.Settings.IsDirty);
        }
        Assert.Equal(3, new SettingsStore(dir, new GameLog()).GetInt("Kills"));
    }

    /// <summary>
    /// In order: broken JSON, a root that is not an object, a typed entry with the wrong kind of
    /// value, a bare value without its type wrapper, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Money\": {\"int\": \"lots\"}}")]
    [InlineData("{\"Money\": 5}")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_logged_and_replaced_by_defaults(string content)
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var path = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllText(path, content);
        var log = new GameLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var store = new SettingsStore(dir, log);
        // One bad entry discards the whole file, so no key survives.
        Assert.Empty(store.Keys);
        Assert.Equal(1, log.Errors);
        Assert.Equal(content, File.ReadAllText(path + ".damaged-1"));
        // The store must stay usable after the damage: a new value is saved to the normal path and
        // loads again.
        store.SetInt("Money", 1);
        store.Flush();
        Assert.Equal(1, new SettingsStore(dir, log).GetInt("Money"));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Killing_the_writer_mid_save_leaves_the_old_or_the_new_file()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var path = Path.Combine(dir, SettingsStore.FileName);
        var assembly = typeof(Program).Assembly.Location;
        var lastSeen = 0;
        // Round r waits for 100 + 37r lines, from 100 up to 359, so the kills fall at different
        // points of the writer's work.
        for (var round = 0; round < 8; round++)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add(assembly);
            info.ArgumentList.Add(Program.SettingsWriterMode);
            info.ArgumentList.Add(dir);
            using var writer = Process.Start(info)!;
            // Let it write a few hundred times, then kill it wherever it is.
            var lines = 0;
            while (lines < 100 + round * 37 && writer.StandardOutput.ReadLine() != null) lines++;
            writer.Kill();
            writer.WaitForExit(10_000);
            // Parsing is itself a check: a half-written file would throw here.
            var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            var counter = root["counter"]!["int"]!.GetValue<int>();
            var payload = root["payload"]!["string"]!.GetValue<string>();
            // The rounds share one folder, so the count carries over. An equal count passes, since
            // a kill may come before a newer save lands.
            Assert.True(counter >= lastSeen, $"counter went back from {lastSeen} to {counter}");
            // The payload's length is tied to the counter: 5012 needs 12 characters. A mix of two
            // saves would break the match.
            Assert.Equal(counter % 5000, payload.Length); // both keys come from the same save
            lastSeen = counter;
        }
        Assert.True(lastSeen > 100);
    }

    [SkippableFact]
    public void Credentials_file_is_readable_by_the_user_alone()
    {
        // Thrown rather than Skip.If so the platform analyser sees the guard.
        if (OperatingSystem.IsWindows()) throw new SkipException("Windows has no Unix file modes; the credential file's access is the user profile's there.");
        using var temp = new TempFolder();
        var dir = temp.Path;
        var store = new FileCredentialStore(dir, new GameLog());
        store.Save("UserPassword", "s3cret!");
        Assert.Equal("s3cret!", new FileCredentialStore(dir, new GameLog()).Load("UserPassword"));
        var mode = File.GetUnixFileMode(Path.Combine(dir, FileCredentialStore.FileName));
        // Compares the whole mode, so any group, other or execute bit fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
    }
}
