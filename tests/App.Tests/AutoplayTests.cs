/*
 * Checks how the autoplay options are parsed and what one autoplayed headless game leaves behind.
 * The parsing tests call CommandLine.Parse directly, where a rejected command line gives null
 * options and an error text. The slow test hands parsed options to GameRunner.Run and then reads
 * the JSON state that the run dumped.
 */
using System.Text.Json.Nodes;
using Islefall.TestKit;

namespace Islefall.App.Tests;

public class AutoplayTests
{
    /// <summary>
    /// The bot watcher and the picture option each switch autoplay on without "--autoplay" being
    /// given. Rows without a fourth value expect no picture folder.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, false, false)]
    [InlineData(new[] { "--headless", "--autoplay", "--seed", "7" }, true, false)]
    [InlineData(new[] { "--autoplay-watch-bots", "--seed", "2" }, true, true)]
    [InlineData(new[] { "--autoplay-shots", "pics" }, true, false, "pics")]
    [InlineData(new[] { "--autoplay-watch-bots", "--autoplay-shots", "out/shots" }, true, true, "out/shots")]
    public void The_autopilot_is_asked_for_by_its_own_option(string[] args, bool autoplay, bool watchBots, string? shots = null)
    {
        var o = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(autoplay, o!.Autoplay);
        Assert.Equal(watchBots, o.WatchBots);
        Assert.Equal(shots, o.ShotPictures);
        Assert.Contains("--autoplay", CommandLine.Usage);
        Assert.Contains("--autoplay-watch-bots", CommandLine.Usage);
        Assert.Contains("--autoplay-shots", CommandLine.Usage);
    }

    [Fact]
    public void The_picture_folder_of_the_shots_must_be_named()
    {
        // The option comes last with no value after it, and the error has to name it.
        Assert.Null(CommandLine.Parse(new[] { "--autoplay-shots" }, out var error));
        Assert.Contains("--autoplay-shots", error);
    }

    [Fact]
    public void The_bot_watcher_and_a_scripted_ride_cannot_both_play()
    {
        Assert.Null(CommandLine.Parse(new[] { "--autoplay-watch-bots", "--autoplay-drive", "bike" }, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void An_autoplayed_run_from_the_waiting_area_takes_the_plane_and_dumps_the_bots()
    {
        using var folder = new TempFolder();
        var dir = folder.Path;
        var dump = Path.Combine(dir, "s.json");
        // 3000 frames of 0.02 seconds make 60 seconds of game time, with a fixed seed and step.
        var options = CommandLine.Parse(new[] { "--headless", "--autoplay", "--scene", "WaitScene_Offline", "--seed", "7", "--fixed-dt", "0.02", "--frames", "3000", "--dump-state", dump, "--data-dir", dir }, out _)!;
        Assert.Equal(0, GameRunner.Run(options));
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        // The run began in WaitScene_Offline, so this name shows that the scene changed within
        // those frames.
        Assert.Equal("MainScene_Offline", state["scene"]!.GetValue<string>());
        var sections = state["sections"]!;
        Assert.NotEqual("waiting", sections["autopilot"]!["activity"]!.GetValue<string>());
        Assert.Equal(100, sections["bots"]!["alive"]!.GetValue<float>());
        Assert.Equal("running", sections["bots"]!["outcome"]!.GetValue<string>());
        // Checked besides the exit code, since the dump keeps its own error count.
        Assert.Equal(0, state["errors"]!.GetValue<int>());
    }
}
